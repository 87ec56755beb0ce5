using Velocrag.Game.Online;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>The online lobby's mode buttons: the entry fee, then the fake matchmaking.</summary>
public partial class MenuPanelController
{
    public const string VideoEntryPlacement = "ReklamC";

    /// <summary>The matchmaking on the wait panel's opponent-name text.</summary>
    public NameChanger? nameChanger;

    public void playOnlineMode1() => PayEntry("OnlineMode1", 1000);

    public void playOnlineMode2() => PayEntry("OnlineMode2", 2500);

    public void playOnlineMode3() => PayEntry("OnlineMode3", 5000);

    /// <summary>Mode 3 paid with a rewarded video: 5000 now (the wallet may go below zero), 5000 back when watched.</summary>
    public void playVideo()
    {
        var prefs = Prefs;
        if (prefs.ReadInt(PrefKeys.TotalCoin) < 0)
        {
            Refuse();
            return;
        }

        prefs.WriteString(PrefKeys.SelectedOnlineMode, "OnlineMode3");
        prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) - 5000);
        MenuServices.RequestAd(Engine, VideoEntryPlacement);
        StartMatchmaking();
    }

    private void PayEntry(string mode, int fee)
    {
        var prefs = Prefs;
        if (prefs.ReadInt(PrefKeys.TotalCoin) < fee)
        {
            Refuse();
            return;
        }

        prefs.WriteString(PrefKeys.SelectedOnlineMode, mode);
        prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) - fee);
        prefs.WriteInt(PrefKeys.SelectedLevel, NameChanger.OnlineLevel);
        StartMatchmaking();
    }

    private void Refuse()
    {
        Hide(waitingPlayersPanel);
        Show(moneyPopUpPanel);
    }

    private void StartMatchmaking()
    {
        Show(waitingPlayersPanel);
        if (nameChanger != null)
        {
            nameChanger.ResetCounters();
            nameChanger.ChangeName();
            nameChanger.IsPlayClicked();
        }
    }
}
