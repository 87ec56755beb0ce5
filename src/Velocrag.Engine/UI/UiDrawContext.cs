using System.Numerics;

namespace Velocrag.Engine.UI;

/// <summary>
/// Where and how a widget draws this frame. <see cref="Rect"/> is the widget's rectangle on screen before rotation;
/// the widget is turned by <see cref="Rotation"/> degrees (clockwise) about <see cref="Pivot"/>.
/// <see cref="Scale"/> converts the widget's local units (reference units × its scale) to pixels.
/// </summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(UiModule module, IUiPainter painter, Rect rect, Rect bounds, float rotation, Vector2 pivot, float scaleX, float scale, float alpha, float spritePixelsPerUnit, float time)
    {
        Module = module;
        Painter = painter;
        Rect = rect;
        Bounds = bounds;
        Rotation = rotation;
        Pivot = pivot;
        ScaleX = scaleX;
        Scale = scale;
        Alpha = alpha;
        SpritePixelsPerUnit = spritePixelsPerUnit;
        Time = time;
    }

    public UiModule Module { get; }

    public IUiPainter Painter { get; }

    public Rect Rect { get; }

    /// <summary>Bounding box on screen (equal to <see cref="Rect"/> when not rotated).</summary>
    public Rect Bounds { get; }

    public float Rotation { get; }

    public Vector2 Pivot { get; }

    /// <summary>Horizontal pixels per local unit.</summary>
    public float ScaleX { get; }

    /// <summary>Vertical pixels per local unit (font sizes and borders use it).</summary>
    public float Scale { get; }

    /// <summary>Opacity inherited from the parents and effects (multiply it into colours).</summary>
    public float Alpha { get; }

    /// <summary>Sprite pixels per reference unit of the canvas.</summary>
    public float SpritePixelsPerUnit { get; }

    /// <summary>Unscaled time in seconds, for animations that run while the game is paused.</summary>
    public float Time { get; }
}
