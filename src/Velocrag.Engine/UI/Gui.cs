using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// Immediate-mode drawing for a behaviour's GUI pass (<c>OnGUI</c>), in window pixels (origin top-left), drawn over the
/// widgets. Reach it through the UI module: <c>Engine.GetModule&lt;UiModule&gt;()!.Gui.Label(rect, text)</c>.
/// Calls outside the GUI pass are drawn with the next frame's first draws cleared away, so make them there only.
/// </summary>
public sealed class Gui
{
    private static readonly Color ButtonFace = new(0.10f, 0.13f, 0.19f, 0.88f);
    private static readonly Color ButtonHover = new(0.17f, 0.22f, 0.31f, 0.92f);
    private static readonly Color ButtonDown = new(0.06f, 0.08f, 0.12f, 0.95f);
    private readonly UiModule _module;
    private readonly GuiStyle _buttonStyle = new() { alignment = TextAlignment.MiddleCenter, fontSize = 16, bold = true };

    internal Gui(UiModule module)
    {
        _module = module;
    }

#pragma warning disable IDE1006
    /// <summary>Tint multiplied into everything the GUI draws.</summary>
    public Color color { get; set; } = Color.White;
#pragma warning restore IDE1006

    /// <summary>The style of <see cref="Label(Rect, string)"/>: 16 px white text, top left.</summary>
    public GuiStyle LabelStyle { get; } = new();

    public void Label(Rect position, string text) => Label(position, text, LabelStyle);

    public void Label(Rect position, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        _module.Painter.DrawText(text, position, style.fontSize, style.textColor * color, style.alignment, style.wordWrap, style.bold);
    }

    public void Box(Rect position, Color fill, float cornerRadius = 0f) => _module.Painter.FillRect(position, fill * color, cornerRadius);

    public void DrawTexture(Rect position, Texture? texture)
    {
        if (texture == null)
        {
            _module.Painter.FillRect(position, new Color(1f, 0f, 1f, 0.8f) * color);
            return;
        }

        _module.Painter.DrawTexture(texture, position, Rect.Unit, color);
    }

    /// <summary>A push button; true in the frame the mouse is released over it after going down over it.</summary>
    public bool Button(Rect position, string text)
    {
        var input = _module.Engine.Input;
        var over = position.Contains(input.MousePosition);
        var pressedHere = position.Contains(_module.PointerPressPosition);
        var face = over && pressedHere && input.GetMouseButton(MouseButton.Left) ? ButtonDown : over ? ButtonHover : ButtonFace;
        _module.Painter.FillRect(position, face * color, MathF.Min(8f, position.Height * 0.25f));
        Label(position, text, _buttonStyle);
        return over && pressedHere && input.GetMouseButtonUp(MouseButton.Left);
    }
}
