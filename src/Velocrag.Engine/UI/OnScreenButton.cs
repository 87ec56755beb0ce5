using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>
/// An on-screen control that drives the virtual axis <see cref="axisName"/>: a pointer down sets it to
/// <see cref="multiplier"/>, a pointer up sets it back to 0. Code may deliver both itself (pointer id −1) to press and
/// release it. Turning the control off releases a held axis. While held it tints <see cref="targetGraphic"/>.
/// </summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
#pragma warning disable IDE1006
    public string axisName = "Vertical";

    /// <summary>The axis value while held (for example +1 gas, −1 brake).</summary>
    public float multiplier = 1f;

    public Graphic? targetGraphic;

    public Color pressedTint = new(0.72f, 0.72f, 0.72f);
#pragma warning restore IDE1006

    public bool IsHeld { get; private set; }

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData eventData)
    {
        IsHeld = true;
        Input.SetVirtualAxis(axisName, multiplier);
        if (targetGraphic != null)
        {
            targetGraphic.StateTint = pressedTint;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsHeld = false;
        Input.SetVirtualAxis(axisName, 0f);
        if (targetGraphic != null)
        {
            targetGraphic.StateTint = Color.White;
        }
    }

    protected internal override void OnDisable()
    {
        if (IsHeld)
        {
            OnPointerUp(new PointerEventData { pointerId = -1 });
        }
    }
}
