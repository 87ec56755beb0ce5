/*
 * Holds the fixed list that ties each achievement id to the saved-state condition that earns it,
 * and finds a row by id. MyGameService looks up the id it is given here, runs the row's Passes
 * check against the saved state, and asks the platform to unlock only when that succeeds. Nothing
 * here reads or changes saved state.
 */
namespace Velocrag.Game.Services;

/// <summary>The thirteen achievements registered with the game service, in dispatch order.</summary>
public static class AchievementTable
{
    /// <summary>
    /// Built once per process and shared by all callers. Each row sets just one condition, since
    /// Passes tests AllCars, then MinimumCoins, then MarkerKey, and ignores the rest: the 100000
    /// row fails at 99999 coins and passes at 100000.
    /// </summary>
    public static IReadOnlyList<AchievementRow> Rows { get; } =
    [
        new("achievement_the_first_crash", "AchFirstCrashText", "[ArchievementsPlayerPrefs] FirstCrash çalıştı.", MarkerKey: "FirstCrash"),
        new("achievement_the_first_level", "AchFirstLevelText", "[ArchievementsPlayerPrefs] FirstLevelClicked çalıştı.", MarkerKey: "FirstLevelClicked"),
        new("achievement_the_first_3_stars", "AchFirst3StarsText", "[ArchievementsPlayerPrefs] FirstThreeStars çalıştı.", MarkerKey: "First3Stars"),
        new("achievement_the_first_coin", "AchFirstCoinText", "[ArchievementsPlayerPrefs] FirstCoinWin çalıştı.", MarkerKey: "FirstCoinWin"),
        new("achievement_the_first_customization", "AchFirstCustomizationText", "[ArchievementsPlayerPrefs] FirstCustomization çalıştı.", MarkerKey: "FirstCustomization"),
        new("achievement_the_first_play_for_online_mode", "AchFirstOnlineGameText", "[ArchievementsPlayerPrefs] FirstOnlineGame çalıştı.", MarkerKey: "FirstOnlineGame"),
        new("achievement_the_first_car", "AchFirstCarText", "[ArchievementsPlayerPrefs] FirstCar çalıştı.", MarkerKey: "FirstCar"),
        new("achievement_the_first_100000_coins", "Ach100000CoinsText", "[ArchievementsPlayerPrefs] FirstOneHundredThousand çalıştı.", MinimumCoins: 100000),
        new("achievement_the_first_win_for_online_mode", "AchFirstOnlineWinText", "[ArchievementsPlayerPrefs] FirstOnlineWin çalıştı.", MarkerKey: "FirstOnlineWin"),
        new("achievement_the_first_1000000_coins", "Ach1000000CoinsText", "[ArchievementsPlayerPrefs] FirstMillionCoin çalıştı.", MinimumCoins: 1000000),
        new("achievement_easy_levels_completed", "AchEasyLevelsText", "[ArchievementsPlayerPrefs] IsEasyLevelsCompleted çalıştı.", MarkerKey: "EasyScore10"),
        new("achievement_normal_levels_completed", "AchNormalLevelsText", "[ArchievementsPlayerPrefs] IsNormalLevelsCompleted çalıştı.", MarkerKey: "NormalScore10"),
        new("achievement_all_cars_completed", "AchAllCarsText", "[ArchievementsPlayerPrefs] CheckForAllCars çalıştı.", AllCars: true),
    ];

    /// <summary>The row of an id (exact match).</summary>
    public static bool TryGet(string? id, out AchievementRow row)
    {
        // A null id skips the search and ends like an unknown one.
        if (id != null)
        {
            foreach (var r in Rows)
            {
                // Ordinal comparison is case-sensitive, so "Achievement_the_first_car" finds
                // nothing.
                if (string.Equals(r.Id, id, StringComparison.Ordinal))
                {
                    row = r;
                    return true;
                }
            }
        }

        // The row is null here despite its non-nullable type, so callers must test the result
        // before using it.
        row = null!;
        return false;
    }
}
