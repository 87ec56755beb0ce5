using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// A text label: <see cref="text"/> in the UI font (regular or <see cref="bold"/>) at <see cref="fontSize"/> reference
/// units, aligned in its rectangle, wrapped at spaces when <see cref="wrap"/> is set; "\n" breaks lines.
/// Texts do not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string? _measuredText;
    private float _measuredSize;
    private bool _measuredBold;
    private float _measuredWidth;

    public Text()
    {
        raycastTarget = false;
    }

#pragma warning disable IDE1006
    public string text = "";

    public int fontSize = 24;

    public TextAlignment alignment = TextAlignment.UpperLeft;

    public bool bold;

    public bool wrap = true;

    /// <summary>Draws a soft drop shadow under the text.</summary>
    public bool shadow;

    public Color shadowColor = new(0f, 0f, 0f, 0.55f);

    /// <summary>Shadow offset in reference units.</summary>
    public Vector2 shadowOffset = new(1.5f, 2f);

    /// <summary>
    /// Draws a dark rim around the letters (four offset copies under the text), so light text reads over a bright
    /// background (sky, sand).
    /// </summary>
    public bool outline;

    public Color outlineColor = new(0.04f, 0.06f, 0.1f, 0.8f);

    /// <summary>Rim width in reference units.</summary>
    public float outlineWidth = 1f;
#pragma warning restore IDE1006

    /// <summary>
    /// The four diagonal directions the rim is drawn in: a copy moved by the width on both axes covers straight edges
    /// and corners alike, at half the draws of eight directions.
    /// </summary>
    private static readonly Vector2[] OutlineDirections = [new(1f, 1f), new(-1f, 1f), new(1f, -1f), new(-1f, -1f)];

    /// <summary>The rectangle and pixel font size of the last draw (window pixels).</summary>
    public Rect LastScreenRect { get; private set; }

    public float LastPixelSize { get; private set; }

    /// <summary>Width of the text on one line in reference units (measured once per text, size and weight).</summary>
    public float GetPreferredWidth()
    {
        var module = Engine.GetModule<UiModule>();
        if (module == null || string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        if (!ReferenceEquals(_measuredText, text) || _measuredSize != fontSize || _measuredBold != bold)
        {
            _measuredText = text;
            _measuredSize = fontSize;
            _measuredBold = bold;
            _measuredWidth = module.Painter.MeasureText(text, fontSize, bold).X;
        }

        return _measuredWidth;
    }

    protected internal override void Draw(in UiDrawContext context)
    {
        var size = fontSize * context.Scale;
        LastScreenRect = context.Rect;
        LastPixelSize = size;
        if (string.IsNullOrEmpty(text) || size <= 0.5f)
        {
            return;
        }

        var tint = DrawColor(context);
        if (tint.A <= 0f)
        {
            return;
        }

        if (shadow)
        {
            var sc = shadowColor with { A = shadowColor.A * tint.A };
            var offset = shadowOffset * context.Scale;
            context.Painter.DrawText(text, context.Rect with { X = context.Rect.X + offset.X, Y = context.Rect.Y + offset.Y }, size, sc, alignment, wrap, bold);
        }

        if (outline && outlineWidth > 0f)
        {
            var oc = outlineColor with { A = outlineColor.A * tint.A };
            var width = outlineWidth * context.Scale;
            foreach (var d in OutlineDirections)
            {
                context.Painter.DrawText(text, context.Rect with { X = context.Rect.X + d.X * width, Y = context.Rect.Y + d.Y * width }, size, oc, alignment, wrap, bold);
            }
        }

        context.Painter.DrawText(text, context.Rect, size, tint, alignment, wrap, bold);
    }
}
