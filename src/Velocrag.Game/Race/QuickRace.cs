using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Race;

/// <summary>
/// A race straight from the command line: writes the keys the menu would hand over ("SelectedCar",
/// "SelectedLevel", for level 51 "SelectedOnlineMode") and the settings the menu's start fills when absent, and
/// names the race scene to load (3 for level 51, else 2).
/// </summary>
public static class QuickRace
{
    public const string DefaultCar = "Car_1";
    public const int OnlineLevel = 51;

    public static int Prepare(EngineRuntime engine, int level, string? car)
    {
        var prefs = engine.GetService<PrefsStore>() ?? throw new InvalidOperationException("no saved state");
        prefs.WriteString(PrefKeys.SelectedCar, car ?? DefaultCar);
        prefs.WriteInt(PrefKeys.SelectedLevel, level);
        if (!prefs.Contains(PrefKeys.Controller))
        {
            prefs.WriteString(PrefKeys.Controller, PanelController.SchemeButtons);
        }

        if (!prefs.Contains(PrefKeys.GameSound))
        {
            prefs.WriteInt(PrefKeys.GameSound, 1);
        }

        if (level == OnlineLevel)
        {
            if (prefs.ReadString(PrefKeys.SelectedOnlineMode).Length == 0)
            {
                prefs.WriteString(PrefKeys.SelectedOnlineMode, "OnlineMode1");
            }

            return 3;
        }

        return 2;
    }
}
