using System.Globalization;

namespace Velocrag.Game.Race;

/// <summary>The race's tables: coin factors by level group, online prizes, stars, high-score keys, water heights, skies.</summary>
public static class RaceRules
{
    public const float FullTank = 50f;
    public const int StartHearts = 3;

    /// <summary>Coins per level and heart, shown (and used as the score) and credited to the wallet; false outside 1..40.</summary>
    public static bool TryCoinFactors(int level, out int shown, out int credited)
    {
        (shown, credited) = level switch
        {
            >= 1 and <= 10 => (717, 717),
            >= 11 and <= 20 => (45, 45),
            >= 21 and <= 30 => (147, 147),
            >= 31 and <= 40 => (147, 196),
            _ => (0, 0),
        };
        return shown != 0;
    }

    /// <summary>The prize of an online mode, or 0 for none.</summary>
    public static int OnlinePrize(string mode) => mode switch
    {
        "OnlineMode1" => 2000,
        "OnlineMode2" => 5000,
        "OnlineMode3" => 10000,
        _ => 0,
    };

    /// <summary>Stars for the hearts left at a finish: 1 for 1, 2 for 2, 3 for any other count.</summary>
    public static int Stars(int hearts) => hearts switch
    {
        1 => 1,
        2 => 2,
        _ => 3,
    };

    /// <summary>The high-score key of a level name ("3_LEVEL" → "NormalScore3"), or null; the group achievement checked after storing it.</summary>
    public static string? HighScoreKey(string? activeLevelName, out string? achievement)
    {
        achievement = null;
        if (activeLevelName == null || !activeLevelName.EndsWith(LevelFormat.Suffix, StringComparison.Ordinal) ||
            !int.TryParse(activeLevelName.AsSpan(0, activeLevelName.Length - LevelFormat.Suffix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ||
            !string.Equals(LevelFormat.LevelName(k), activeLevelName, StringComparison.Ordinal))
        {
            return null;
        }

        switch (k)
        {
            case >= 1 and <= 10:
                achievement = k == 10 ? "achievement_normal_levels_completed" : null;
                return "NormalScore" + k.ToString(CultureInfo.InvariantCulture);
            case >= 11 and <= 20:
                achievement = k == 20 ? "achievement_easy_levels_completed" : null;
                return "EasyScore" + (k - 10).ToString(CultureInfo.InvariantCulture);
            case >= 21 and <= 40:
                return "NewNormalScore" + (k - 20).ToString(CultureInfo.InvariantCulture);
            default:
                return null;
        }
    }

    /// <summary>Whether a level closes a run of ten (no next level after it).</summary>
    public static bool ClosesRun(string? activeLevelName) =>
        activeLevelName is "10_LEVEL" or "20_LEVEL" or "30_LEVEL" or "40_LEVEL";

    /// <summary>How the water is placed for level k in "Scene_1".</summary>
    public enum WaterRule
    {
        /// <summary>At (0, y, 0).</summary>
        Fixed,

        /// <summary>12 below "SpawnPoint".</summary>
        FollowSpawnPoint,

        /// <summary>Left where it is.</summary>
        Unchanged,
    }

    public const float WaterBelowSpawnPoint = 12f;

    public static WaterRule WaterHeight(int level, out float y)
    {
        y = level switch
        {
            < 1 or 1 or 3 or 4 => -1f,
            2 or 6 or 7 or 9 => -2f,
            5 => -8f,
            8 => -3f,
            10 => -20f,
            (>= 11 and <= 15) or 18 or 19 => 40f,
            16 => 38f,
            17 => 39f,
            20 => 35f,
            21 => 260f,
            22 or 27 => 256f,
            23 or 24 or 25 => 255f,
            26 => 253f,
            28 => 259f,
            29 or 30 => 258f,
            _ => float.NaN,
        };
        if (!float.IsNaN(y))
        {
            return WaterRule.Fixed;
        }

        y = 0f;
        return level is >= 31 and <= 40 ? WaterRule.FollowSpawnPoint : WaterRule.Unchanged;
    }

    /// <summary>The sky material of a level, or null to keep the scene's.</summary>
    public static string? Sky(string? activeLevelName) => activeLevelName switch
    {
        "1_LEVEL" or "2_LEVEL" => "Skyboxes/sunnydesert",
        "3_LEVEL" or "4_LEVEL" => "Skyboxes/hotdunes",
        "5_LEVEL" or "6_LEVEL" => "Skyboxes/sandstonelakes",
        _ => null,
    };

    /// <summary>The race timer's text: whole minutes and seconds, two digits at least ("01:05").</summary>
    public static string TimerText(float timer)
    {
        var m = (int)MathF.Floor(timer / 60f);
        var s = (int)MathF.Floor(timer - 60f * m);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s);
    }
}
