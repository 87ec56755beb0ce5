using Velocrag.Game.SavedState;

namespace Velocrag.Game.Services;

/// <summary>
/// One achievement: its id, the saved-state check and the line logged when the check passes. A check is a
/// marker key that must exist, a minimum wallet, or (for the all-cars row) exactly six owned cars. The title is a
/// localisation key (the services' screens show it).
/// </summary>
public sealed record AchievementRow(string Id, string TitleKey, string LogLine, string MarkerKey = "", int MinimumCoins = 0, bool AllCars = false)
{
    /// <summary>Number of owned cars that passes the all-cars check: six, as the platform's achievement was registered.</summary>
    public const int AllCarsCount = 6;

    public bool Passes(PrefsStore prefs)
    {
        if (AllCars)
        {
            var owned = 0;
            for (var n = 1; n <= 7; n++)
            {
                if (prefs.ReadInt(CarKeys[n - 1]) == 1)
                {
                    owned++;
                }
            }

            return owned == AllCarsCount;
        }

        if (MinimumCoins > 0)
        {
            return prefs.ReadInt(PrefKeys.TotalCoin) >= MinimumCoins;
        }

        return prefs.Contains(MarkerKey);
    }

    private static readonly string[] CarKeys = ["Car_1", "Car_2", "Car_3", "Car_4", "Car_5", "Car_6", "Car_7"];
}
