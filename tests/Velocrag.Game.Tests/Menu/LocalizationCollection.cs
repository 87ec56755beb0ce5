using Velocrag.Engine.Core;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Tests.Menu;

/// <summary>Tests that switch the run-wide language table, or read texts through it, run in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalizationCollection
{
    public const string Name = "Localization";

    public static string ReadFile(string language) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Localization", language + ".txt"));

    /// <summary>Points the table back at the game's own files and loads a language.</summary>
    public static void UseGameFiles(string language)
    {
        XLocalization.Use(p => p.StartsWith("Localization/", StringComparison.Ordinal) && File.Exists(Path.Combine(AppContext.BaseDirectory, "Resources", p + ".txt"))
            ? File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", p + ".txt"))
            : null, new DebugLog());
        XLocalization.language = language;
    }
}
