using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// The scene's handle on widget input: the currently selected object (set by the last press on a widget, cleared by a
/// press elsewhere; handlers shared by several buttons read its name) and keyboard navigation. The state lives in the
/// engine's <see cref="UiModule"/>, so every event system of a run sees the same selection.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private UiModule? _module;
    private GameObject? _fallbackSelection;

#pragma warning disable IDE1006
    /// <summary>Whether Tab, the arrow keys and Enter move between and press widgets while this event system is active.</summary>
    public bool sendNavigationEvents = true;

    /// <summary>
    /// Whether the arrow keys move the focus before Tab has shown it. Off by default, because the arrows also drive;
    /// screens with nothing to drive (menus) switch it on.
    /// </summary>
    public bool arrowsStartNavigation;
#pragma warning restore IDE1006

    public GameObject? CurrentSelectedGameObject => Module?.SelectedObject ?? _fallbackSelection;

    /// <summary>Whether the pointer is over a widget that catches it.</summary>
    public bool IsPointerOverGameObject() => Module?.ObjectUnderPointer != null;

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (Module != null)
        {
            Module.SetSelectedGameObject(selected);
        }
        else
        {
            _fallbackSelection = selected;
        }
    }

    private UiModule? Module => _module ??= gameObject.Engine.GetModule<UiModule>();

    protected internal override void OnEnable() => Module?.Register(this);

    protected internal override void OnDisable() => Module?.Unregister(this);
}
