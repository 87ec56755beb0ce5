/*
 * Puts the menu controller on the same object into a fixed garage view, in two steps counted by
 * its own updates. The second update opens the panels and picks the car; the fourth raises the
 * wheels for "garage-wheels".
 */
using Velocrag.Engine.Core;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Scenes;

/// <summary>Opens the garage view of a <see cref="GarageShowcaseSceneBuilder"/> scene on its first frame.</summary>
public sealed class GarageShowcaseOpener : Behaviour
{
    public string view = "garage";

    private int _frames;

    protected override void Update()
    {
        _frames++;
        // Both steps run once at most: if the controller is missing on that update, the step is
        // skipped, not retried.
        if ((_frames != 2 && _frames != 4) || GetComponent<MenuPanelController>() is not { } mpc)
        {
            return;
        }

        if (_frames == 4)
        {
            if (view == "garage-wheels")
            {
                for (var i = 0; i < 12; i++)
                {
                    mpc.ChangeCarHeightPositive();
                }
            }

            return;
        }

        MenuPanelController.Hide(mpc.mainMenu, mpc.background);
        MenuPanelController.Show(mpc.carGalleryPanel);
        if (view == "garage")
        {
            mpc.activeCarName = "Car_3";
            return;
        }

        mpc.activeCarName = "Car_4";
        mpc.OpenCustomizePanel();
        if (view == "garage-paint")
        {
            mpc.OpenStickerTab();
            return;
        }

        // Reached by any view name not handled above.
        mpc.OpenHeightTab();
    }
}
