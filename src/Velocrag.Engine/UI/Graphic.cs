using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// A widget that draws: image, raw image, text. Drawn while enabled and its object active, in hierarchy order
/// (parents before children, children in order). With <see cref="raycastTarget"/> it also catches the pointer,
/// which the handlers on it or its parents receive.
/// </summary>
public abstract class Graphic : Behaviour
{
#pragma warning disable IDE1006
    public Color color = Color.White;

    public bool raycastTarget = true;
#pragma warning restore IDE1006

    /// <summary>Tint of the button state (hover, pressed, disabled) set by the selectable driving this graphic.</summary>
    internal Color StateTint = Color.White;

    internal bool DrawFaulted;

    /// <summary>The colour to draw with: own colour × state tint × inherited opacity.</summary>
    protected Color DrawColor(in UiDrawContext context)
    {
        var c = color * StateTint;
        return c with { A = c.A * context.Alpha };
    }

    protected internal abstract void Draw(in UiDrawContext context);
}
