/*
 * Puts the choose-a-car pop-up in place of other panels while no SelectedCar key is saved.
 */
using Velocrag.Game.Online;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

public partial class MenuPanelController
{
    /// <summary>Prompts for a car when none is selected.</summary>
    public void SelectCarFirstPanel()
    {
        if (Prefs.Contains(PrefKeys.SelectedCar))
        {
            return;
        }

        Show(selectCarPopUp);
        // Hide skips null entries, so CheckConnection may be absent.
        Hide(raceMode, onlineMode, nicknamePanel, GetComponent<CheckConnection>()?.online);
    }
}
