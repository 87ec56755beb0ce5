using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// Base of the widgets the player presses and the keyboard can focus (button, input field, slider). A press on it makes
/// its object the event system's selected object (when interactable; a press elsewhere clears the selection).
/// Its state (normal, hovered, pressed, focused, disabled) tints <see cref="targetGraphic"/> (by default the graphic
/// on the same object) with <see cref="colors"/>.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Color _tint = Color.White;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeTime = -1f;
    private bool _snap = true;

#pragma warning disable IDE1006
    public bool interactable = true;

    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.Default;

    /// <summary>Whether Tab and the arrow keys stop on this widget.</summary>
    public bool navigable = true;
#pragma warning restore IDE1006

    internal UiModule? Module;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Whether this widget's object is the selected object.</summary>
    public bool IsSelected => Module != null && ReferenceEquals(Module.SelectedObject, gameObject);

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    protected internal override void Awake()
    {
        Module ??= Engine.GetModule<UiModule>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => _snap = true;

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (targetGraphic != null)
        {
            targetGraphic.StateTint = interactable ? colors.normalColor : colors.disabledColor;
        }

        _snap = true;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.button == MouseButton.Left)
        {
            IsPointerDown = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    /// <summary>Enter (or the pad's south button) on the focused widget.</summary>
    internal virtual void OnSubmit()
    {
    }

    internal virtual void OnSelect(bool byKeyboard)
    {
    }

    internal virtual void OnDeselect()
    {
    }

    /// <summary>An arrow key while focused; true when the widget used it (a slider takes left and right).</summary>
    internal virtual bool OnMove(Vector2 direction) => false;

    /// <summary>Makes the press tint show for a moment (keyboard presses).</summary>
    internal void Flash() => _fadeFrom = _tint = colors.pressedColor;

    internal void UpdateVisual(float deltaTime, bool focusVisible)
    {
        Color target;
        if (!IsInteractable())
        {
            target = colors.disabledColor;
        }
        else if (IsPointerDown && IsPointerInside)
        {
            target = colors.pressedColor;
        }
        else if (IsPointerInside)
        {
            target = colors.highlightedColor;
        }
        else if (focusVisible && IsSelected)
        {
            target = colors.selectedColor;
        }
        else
        {
            target = colors.normalColor;
        }

        if (_snap || colors.fadeDuration <= 0f)
        {
            _snap = false;
            _tint = target;
            _fadeTo = target;
            _fadeTime = -1f;
        }
        else
        {
            if (target != _fadeTo)
            {
                _fadeFrom = _tint;
                _fadeTo = target;
                _fadeTime = 0f;
            }

            if (_fadeTime >= 0f)
            {
                _fadeTime += deltaTime;
                var t = _fadeTime / colors.fadeDuration;
                _tint = Color.Lerp(_fadeFrom, _fadeTo, t);
                if (t >= 1f)
                {
                    _fadeTime = -1f;
                }
            }
        }

        if (targetGraphic != null)
        {
            targetGraphic.StateTint = _tint;
        }
    }
}
