using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// Marks a pop-up: while it is shown, Tab, the arrows, the d-pad and the stick move the focus only among the
/// selectables inside it (the topmost shown scope wins), and a visible focus outside it jumps in. The pointer is
/// not affected: a full-screen image under the pop-up already keeps clicks from what lies behind.
/// </summary>
public sealed class ModalScope : Behaviour
{
    private UiModule? _module;

    private UiModule? Module => _module ??= gameObject.Engine.GetModule<UiModule>();

    protected internal override void OnEnable() => Module?.Register(this);

    protected internal override void OnDisable() => Module?.Unregister(this);
}
