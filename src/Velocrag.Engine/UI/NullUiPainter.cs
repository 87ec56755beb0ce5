/*
 * Lets UI code run without a screen: drawing calls have empty bodies and leave no state behind,
 * while text measuring still returns numbers that layout can use.
 */
using System.Numerics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>Draws nothing (headless hosts). Text is measured with approximate metrics: 0.55 em per character, 1.2 em per line.</summary>
public sealed class NullUiPainter : IUiPainter
{
    public void BeginFrame(Vector2 screenSize)
    {
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f, float rotation = 0f, Vector2 pivot = default)
    {
    }

    public void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint, float rotation = 0f, Vector2 pivot = default)
    {
    }

    public void DrawSliced(Texture texture, Rect dest, SliceBorder border, float borderScale, Color tint, float rotation = 0f, Vector2 pivot = default)
    {
    }

    public void DrawText(string text, Rect rect, float fontSize, Color color, TextAlignment alignment, bool wrap, bool bold)
    {
    }

    /// <summary>
    /// Passes straight to TextLayout.Approximate, so no font or texture is taken here.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => TextLayout.Approximate(text, fontSize, bold);

    /// <summary>
    /// No clip stack is kept, so PopClip has nothing to restore.
    /// </summary>
    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }
}
