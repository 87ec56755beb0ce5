using System.Globalization;

namespace Velocrag.Game.Race;

/// <summary>
/// Names of the level format (see docs/ARCHITECTURE-race.md): a level is the template "Levels/" + n + "_LEVEL"
/// whose root is named n + "_LEVEL" and whose direct children are pieces, checkpoints, fuel pick-ups named by
/// their value, the finish, obstacles and the spawn marker n + "_LevelSpawnPoint".
/// </summary>
public static class LevelFormat
{
    public const string Folder = "Levels/";
    public const string Suffix = "_LEVEL";
    public const string SpawnPointSuffix = "_LevelSpawnPoint";
    public const string FuelTag = "Fuel";
    public const string FinishTag = "Finish";
    public const string CloneSuffix = "(Clone)";

    /// <summary>"7" → "7_LEVEL".</summary>
    public static string LevelName(int level) => level.ToString(CultureInfo.InvariantCulture) + Suffix;

    /// <summary>"7" → "Levels/7_LEVEL".</summary>
    public static string TemplatePath(int level) => Folder + LevelName(level);

    /// <summary>"7" → "7_LevelSpawnPoint".</summary>
    public static string SpawnPointName(int level) => level.ToString(CultureInfo.InvariantCulture) + SpawnPointSuffix;

    /// <summary>The level number at the start of a name ("7_LEVEL(Clone)" → 7): the text up to the first "_" as a decimal integer.</summary>
    public static bool TryParseLevelNumber(string? name, out int level)
    {
        level = 0;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        var cut = name.IndexOf('_', StringComparison.Ordinal);
        var head = cut >= 0 ? name.AsSpan(0, cut) : name.AsSpan();
        return int.TryParse(head, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level);
    }
}
