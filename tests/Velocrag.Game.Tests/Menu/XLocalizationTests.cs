/*
 * Tests the language table: how lines are parsed, how a lookup behaves without a file or key, and
 * whether the two shipped files agree. Parse returns a table of its own and takes an optional log,
 * so those tests leave the static state alone. Use, language and Get work on the shared static
 * table, so the lookup test has to restore the game's files when it ends.
 */
using Velocrag.Engine.Core;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Tests.Menu;

/// <summary>The language table is one for the run: tests that switch it run one at a time.</summary>
[Collection(LocalizationCollection.Name)]
public sealed class XLocalizationTests
{
    /// <summary>
    /// The separator is an equals sign with a space on both sides. Further separators stay in the
    /// value, but a later part that repeats an earlier one is dropped, so "Key = first = Key" gives
    /// "first". A written backslash-n becomes a line break, a carriage return at the end goes, and
    /// a space at the end stays.
    /// </summary>
    [Theory]
    [InlineData("Key = Value", "Key", "Value")]
    [InlineData("Key = first = second", "Key", "first = second")]
    [InlineData("Key = first = Key", "Key", "first")]
    [InlineData("Key = first = first", "Key", "first")]
    [InlineData("Key = two\\nlines", "Key", "two\nlines")]
    [InlineData("Key = crlf\r", "Key", "crlf")]
    [InlineData("Key = Coins: ", "Key", "Coins: ")]
    public void Lines_parse_to_key_and_value(string line, string key, string value)
    {
        // The second line shows that the tested line ends where it should and does not swallow or
        // spoil the next one.
        var table = XLocalization.Parse(line + "\nOther = x", null);
        Assert.Equal(value, table[key]);
        Assert.Equal("x", table["Other"]);
    }

    [Fact]
    public void Lines_without_the_separator_are_skipped_and_the_first_of_a_key_wins()
    {
        var log = new DebugLog();
        // The heading, the blank line and "Key=NoSpaces" lack the spaced separator and add no key.
        // The second A is dropped with a warning and does not overwrite the first.
        var table = XLocalization.Parse("# heading\n\nKey=NoSpaces\nA = 1\nA = 2\n", log);
        Assert.Equal(["A"], table.Keys);
        Assert.Equal("1", table["A"]);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "[Localization] Identical keys (A) found while loading localization");
    }

    [Fact]
    public void Lookups_fall_back_to_the_key_with_a_warning()
    {
        var log = new DebugLog();
        // The reader is asked for folder plus language name and returns null for an unknown path,
        // which is how a missing file is reported.
        var files = new Dictionary<string, string> { ["Localization/English"] = "Hello = Hi" };
        XLocalization.Use(p => files.GetValueOrDefault(p), log);
        try
        {
            // Assigning the language loads its file at once. After a failed load Get still
            // answers, with the key itself, and warns that nothing is loaded.
            XLocalization.language = "Klingon";
            Assert.False(XLocalization.localizationLoaded);
            Assert.Equal("Hello", XLocalization.Get("Hello"));
            Assert.Contains(log.Entries, e => e.Message == "[Localization] Localization not found: Localization/Klingon");
            Assert.Contains(log.Entries, e => e.Message == "[Localization] Localization hasn't been loaded yet.");

            // A failed load is not final: the next language that has a file loads normally, and an
            // unknown key then gets a different warning.
            XLocalization.language = "English";
            Assert.Equal("Hi", XLocalization.Get("Hello"));
            Assert.Equal("Nope", XLocalization.Get("Nope"));
            Assert.Contains(log.Entries, e => e.Message == "[Localization] Could not find the key Nope");
        }
        finally
        {
            LocalizationCollection.UseGameFiles("English");
        }
    }

    [Fact]
    public void Both_language_files_hold_the_same_keys_and_no_duplicates()
    {
        var log = new DebugLog();
        var english = XLocalization.Parse(LocalizationCollection.ReadFile("English"), log);
        var turkish = XLocalization.Parse(LocalizationCollection.ReadFile("Turkish"), log);
        // Both parses write to the same log, so one empty log rules out duplicate keys in either
        // file.
        Assert.Empty(log.Entries);
        // Sorting first makes the order of lines in the files irrelevant; ordinal sorting keeps
        // the result independent of the machine's culture.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), turkish.Keys.Order(StringComparer.Ordinal));
        Assert.Contains("TotalCoinText", english.Keys);
        Assert.Contains("NewCoinText", english.Keys);
    }
}
