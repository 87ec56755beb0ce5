using System.Numerics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// Draws the widget UI and the immediate-mode GUI in screen pixels (origin top-left, y down). The UI module calls
/// <see cref="BeginFrame"/> before its first draw of a frame; GUI passes draw after the widgets in the same frame.
/// Rotations are in degrees, clockwise on screen, about <c>pivot</c> (a screen point).
/// </summary>
public interface IUiPainter
{
    /// <summary>A new frame starts; <paramref name="screenSize"/> is the window size in pixels.</summary>
    void BeginFrame(Vector2 screenSize);

    /// <summary>A solid rectangle, optionally with rounded corners (radius in pixels).</summary>
    void FillRect(Rect rect, Color color, float cornerRadius = 0f, float rotation = 0f, Vector2 pivot = default);

    /// <summary>A texture (or the part <paramref name="uv"/> of it, 0..1) stretched into <paramref name="dest"/>.</summary>
    void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint, float rotation = 0f, Vector2 pivot = default);

    /// <summary>
    /// A 9-slice texture: corners keep their size (<paramref name="border"/> in texture pixels × <paramref name="borderScale"/>),
    /// edges and centre stretch to fill <paramref name="dest"/>.
    /// </summary>
    void DrawSliced(Texture texture, Rect dest, SliceBorder border, float borderScale, Color tint, float rotation = 0f, Vector2 pivot = default);

    /// <summary>Text inside a rectangle: aligned, optionally wrapped at word boundaries; "\n" breaks lines.</summary>
    void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment, bool wrap, bool bold);

    /// <summary>Width and line height of one line of text (line breaks are not interpreted).</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Clips every later draw to the rectangle (intersected with the clip already pushed).</summary>
    void PushClip(Rect rect);

    void PopClip();
}
