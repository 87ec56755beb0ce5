using Velocrag.Engine.Core;
using Velocrag.Engine.Input;

namespace Velocrag.Engine.UI;

/// <summary>
/// A push button: <see cref="onClick"/> fires once per click, when the pointer is released over the button it went down
/// on, or on Enter while the button has the keyboard focus. Nothing happens while it is not interactable.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
#pragma warning disable IDE1006
    public UiEvent onClick = new();
#pragma warning restore IDE1006

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == MouseButton.Left)
        {
            Press();
        }
    }

    internal override void OnSubmit()
    {
        if (IsInteractable())
        {
            Flash();
            Press();
        }
    }

    private void Press()
    {
        if (!IsInteractable())
        {
            return;
        }

        try
        {
            onClick.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e, "exception in Button.onClick on \"" + Name + "\"");
        }
    }

    internal override void OnClonedFrom(Component source)
    {
        if (source is Button b)
        {
            onClick = b.onClick.Copy();
        }
    }
}
