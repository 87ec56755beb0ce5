namespace Velocrag.Engine.UI;

/// <summary>How a canvas maps its reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Scale by the smaller of the two ratios window / reference: the whole reference area always fits, and the
    /// canvas grows in the other direction (a 4:3 window gives a 1280 x 960 canvas for a 1280 x 720 reference).
    /// </summary>
    SmallerRatio,

    /// <summary>Blend the width and height ratios geometrically by <see cref="Canvas.matchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,

    /// <summary>One reference unit is <see cref="Canvas.constantScale"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
}
