using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// The root of a widget tree. Its children are laid out in reference units (default reference 1280 x 720) and drawn
/// scaled to the window: by default the scale is the smaller of window width / 1280 and window height / 720, so the
/// reference area always fits and the canvas extends along the longer side. Canvases draw in <see cref="sortingOrder"/>
/// (then in the order they were enabled); a canvas inside another canvas is just part of the outer one.
/// Screen coordinates are window pixels, origin top-left, y down; a reference point p lands at p × scale.
/// </summary>
public sealed class Canvas : Behaviour
{
#pragma warning disable IDE1006
    public Vector2 referenceResolution = new(1280f, 720f);

    public CanvasScaleMode scaleMode = CanvasScaleMode.SmallerRatio;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>: pixels per reference unit.</summary>
    public float constantScale = 1f;

    public int sortingOrder;

    /// <summary>Sprite pixels per reference unit: 2 for art drawn at double size. Scales 9-slice borders and native sizes.</summary>
    public float spritePixelsPerUnit = 1f;
#pragma warning restore IDE1006

    private UiModule? _module;

    /// <summary>Pixels per reference unit at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in reference units at the last layout (the window size / <see cref="ScaleFactor"/>).</summary>
    public Vector2 Size { get; private set; } = new(1280f, 720f);

    internal int EnableOrder;

    /// <summary>Pixels per reference unit for a window of <paramref name="screenSize"/> pixels.</summary>
    public float GetScaleFactor(Vector2 screenSize)
    {
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return 1f;
        }

        var rx = screenSize.X / referenceResolution.X;
        var ry = screenSize.Y / referenceResolution.Y;
        return scaleMode switch
        {
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
            CanvasScaleMode.ConstantPixelSize => constantScale > 0f ? constantScale : 1f,
            _ => MathF.Min(rx, ry),
        };
    }

    /// <summary>Screen pixel of a reference point (for the window size of the last layout).</summary>
    public Vector2 ReferenceToScreen(Vector2 point) => point * ScaleFactor;

    /// <summary>Reference point of a screen pixel (for the window size of the last layout).</summary>
    public Vector2 ScreenToReference(Vector2 point) => point / ScaleFactor;

    internal void UpdateScale(Vector2 screenSize)
    {
        ScaleFactor = GetScaleFactor(screenSize);
        Size = screenSize / ScaleFactor;
    }

    protected internal override void OnEnable()
    {
        _module ??= Engine.GetModule<UiModule>();
        if (_module == null)
        {
            Debug.LogWarning("Canvas on \"" + Name + "\": the engine has no UiModule, nothing will be drawn");
            return;
        }

        _module.Register(this);
        UpdateScale(Input.ScreenSize);
    }

    protected internal override void OnDisable() => _module?.Unregister(this);
}
