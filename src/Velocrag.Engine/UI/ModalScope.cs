using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// Marks a pop-up: while it is shown, Tab, the arrows, the d-pad and the stick move the focus only among the
/// selectables inside it (the topmost shown scope wins), a visible focus outside it jumps in, and the arrows move
/// the focus even where the event system keeps them for driving until Tab is pressed. The pointer is
/// not affected: a full-screen image under the pop-up already keeps clicks from what lies behind.
/// </summary>
public sealed class ModalScope : Behaviour
{
    private UiModule? _module;

    private UiModule? Module => _module ??= gameObject.Engine.GetModule<UiModule>();

    protected internal override void OnEnable() => Module?.Register(this);

    protected internal override void OnDisable() => Module?.Unregister(this);
}
