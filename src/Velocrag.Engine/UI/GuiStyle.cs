using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>How an immediate-mode label draws: font size in pixels, colour, alignment, wrapping, weight.</summary>
public sealed class GuiStyle
{
#pragma warning disable IDE1006
    public int fontSize = 16;

    public Color textColor = Color.White;

    public TextAlignment alignment = TextAlignment.UpperLeft;

    public bool wordWrap;

    public bool bold;
#pragma warning restore IDE1006
}
