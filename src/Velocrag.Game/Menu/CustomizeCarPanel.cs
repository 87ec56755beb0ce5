/*
 * Polls the store each frame for the ownership flag of the gallery's active car and mirrors it
 * onto this object's button, using references resolved in Awake.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>The customize button: interactable exactly while the car shown in the gallery is owned.</summary>
public sealed class CustomizeCarPanel : Behaviour
{
    public MenuPanelController? mpc;

    private Button? _button;
    private PrefsStore? _prefs;

    protected override void Awake()
    {
        // A controller assigned beforehand wins over the lookup by canvas name.
        mpc ??= Find(MenuPanelController.CanvasName)?.GetComponent<MenuPanelController>();
        _button = GetComponent<Button>();
        _prefs = Engine.GetService<PrefsStore>();
    }

    protected override void Update()
    {
        // If any reference is missing, the button keeps its current state.
        if (_button != null && mpc != null && _prefs != null)
        {
            _button.interactable = _prefs.ReadInt(PrefKeys.CarOwned(mpc.activeCarName)) != 0;
        }
    }
}
