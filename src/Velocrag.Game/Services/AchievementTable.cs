namespace Velocrag.Game.Services;

/// <summary>The thirteen achievements registered with the game service, in dispatch order.</summary>
public static class AchievementTable
{
    public static IReadOnlyList<AchievementRow> Rows { get; } =
    [
        new("achievement_the_first_crash", "First crash", "[ArchievementsPlayerPrefs] FirstCrash çalıştı.", MarkerKey: "FirstCrash"),
        new("achievement_the_first_level", "First level", "[ArchievementsPlayerPrefs] FirstLevelClicked çalıştı.", MarkerKey: "FirstLevelClicked"),
        new("achievement_the_first_3_stars", "Three stars", "[ArchievementsPlayerPrefs] FirstThreeStars çalıştı.", MarkerKey: "First3Stars"),
        new("achievement_the_first_coin", "First coins", "[ArchievementsPlayerPrefs] FirstCoinWin çalıştı.", MarkerKey: "FirstCoinWin"),
        new("achievement_the_first_customization", "First customization", "[ArchievementsPlayerPrefs] FirstCustomization çalıştı.", MarkerKey: "FirstCustomization"),
        new("achievement_the_first_play_for_online_mode", "First online race", "[ArchievementsPlayerPrefs] FirstOnlineGame çalıştı.", MarkerKey: "FirstOnlineGame"),
        new("achievement_the_first_car", "First car", "[ArchievementsPlayerPrefs] FirstCar çalıştı.", MarkerKey: "FirstCar"),
        new("achievement_the_first_100000_coins", "100,000 coins", "[ArchievementsPlayerPrefs] FirstOneHundredThousand çalıştı.", MinimumCoins: 100000),
        new("achievement_the_first_win_for_online_mode", "First online win", "[ArchievementsPlayerPrefs] FirstOnlineWin çalıştı.", MarkerKey: "FirstOnlineWin"),
        new("achievement_the_first_1000000_coins", "1,000,000 coins", "[ArchievementsPlayerPrefs] FirstMillionCoin çalıştı.", MinimumCoins: 1000000),
        new("achievement_easy_levels_completed", "Easy levels completed", "[ArchievementsPlayerPrefs] IsEasyLevelsCompleted çalıştı.", MarkerKey: "EasyScore10"),
        new("achievement_normal_levels_completed", "Normal levels completed", "[ArchievementsPlayerPrefs] IsNormalLevelsCompleted çalıştı.", MarkerKey: "NormalScore10"),
        new("achievement_all_cars_completed", "All cars", "[ArchievementsPlayerPrefs] CheckForAllCars çalıştı.", AllCars: true),
    ];

    /// <summary>The row of an id (exact match).</summary>
    public static bool TryGet(string? id, out AchievementRow row)
    {
        if (id != null)
        {
            foreach (var r in Rows)
            {
                if (string.Equals(r.Id, id, StringComparison.Ordinal))
                {
                    row = r;
                    return true;
                }
            }
        }

        row = null!;
        return false;
    }
}
