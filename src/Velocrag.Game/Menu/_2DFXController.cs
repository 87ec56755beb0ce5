using System.Collections;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Online;

namespace Velocrag.Game.Menu;

/// <summary>
/// A main-menu button with a hologram effect: a press switches the effect on, waits one second of game time,
/// performs the button's transition, and switches the effect off. Presses during the wait start their own transition.
/// </summary>
#pragma warning disable IDE1006 // the game's own class name
public sealed class _2DFXController : Behaviour
#pragma warning restore IDE1006
{
    public const float Delay = 1f;

    public MenuPanelController? mpc;

    /// <summary>Scene object hidden when the gallery opens (the menu background).</summary>
    public GameObject? background;

    /// <summary>Race mode, unless the choose-a-car pop-up shows.</summary>
    public void MainMenuEffects() => Run(() =>
    {
        if (mpc == null || MenuPanelController.IsActive(mpc.selectCarPopUp))
        {
            return;
        }

        MenuPanelController.Hide(mpc.mainMenu);
        MenuPanelController.Show(mpc.raceMode, mpc.levelPanel);
        mpc.ActivePanel();
    });

    public void OtherGame() => Run(() => mpc?.GoToDevLink());

    public void CarGallery() => Run(() =>
    {
        if (mpc == null)
        {
            return;
        }

        MenuPanelController.Hide(mpc.marketPanel, mpc.raceMode, mpc.onlineMode, mpc.settingsPanel);
        MenuPanelController.Show(mpc.carGalleryPanel);
        MenuPanelController.Hide(background, mpc.mainMenu);
        mpc.ActivePanel();
    });

    public void OnlineModeEffect() => Run(() =>
    {
        CheckConnection.instance?.Connection();
        if (mpc == null)
        {
            return;
        }

        mpc.NickName();
        mpc.SelectCarFirstPanel();
        mpc.ActivePanel();
    });

    private void Run(Action transition) => StartCoroutine(Transition(transition));

    private IEnumerator Transition(Action transition)
    {
        SetEffect(true);
        yield return new WaitForSeconds(Delay);
        transition();
        SetEffect(false);
    }

    private void SetEffect(bool on)
    {
        var effect = GetComponent<HologramEffect>();
        if (effect != null)
        {
            effect.enabled = on;
        }
    }
}
