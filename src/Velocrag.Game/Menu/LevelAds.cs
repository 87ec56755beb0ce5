using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Menu;

/// <summary>
/// On a level button: opens the first levels of three blocks when the map starts, and starts the race of its level
/// (the number after the first "_" of its object's name) when pressed.
/// </summary>
public sealed class LevelAds : Behaviour
{
    public const string NotOpenWarning = "BÖLÜM ŞU AN AÇILMAMIŞ.";
    public const string Win5000Placement = "Win5000CoinButton";

    protected override void Start()
    {
        var prefs = Engine.RequireService<PrefsStore>();
        foreach (var key in (ReadOnlySpan<string>)["1", "21", "31"])
        {
            if (prefs.ReadInt(key) == 0)
            {
                prefs.WriteInt(key, 1);
            }
        }
    }

    /// <summary>Starts the race of this button's level, when the level is open.</summary>
    public void StartAppVideo()
    {
        var name = gameObject.Name;
        var cut = name.IndexOf('_', StringComparison.Ordinal);
        var key = cut < 0 ? "" : name[(cut + 1)..];
        var prefs = Engine.RequireService<PrefsStore>();
        if (prefs.ReadInt(key) != 1 || !int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            Debug.LogWarning(NotOpenWarning);
            return;
        }

        prefs.WriteString(PrefKeys.ActivePanel, MenuPanelController.ActivePanelNormal);
        prefs.WriteInt(PrefKeys.SelectedLevel, level);
        Scenes.LoadScene(GameScenes.Race);
    }

    /// <summary>The win-5000-coins button: asks for the rewarded video; offline, the no-internet panel instead of the map.</summary>
    public void ReklamA()
    {
        MenuServices.RequestAd(Engine, Win5000Placement);
        if (!MenuServices.IsOnline)
        {
            Online.CheckConnection.noInternet?.SetActive(true);
            var race = Find("RaceMode");
            race?.SetActive(false);
        }
    }
}
