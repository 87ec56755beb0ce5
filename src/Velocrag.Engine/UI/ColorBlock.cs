using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>The tints a selectable multiplies into its target graphic per state, and how long a change fades (seconds).</summary>
public struct ColorBlock
{
#pragma warning disable IDE1006
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float fadeDuration;
#pragma warning restore IDE1006

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        fadeDuration = 0.1f,
    };
}
