/*
 * Tests how settings are layered: a defaults file first, then the user's file, then environment
 * variables with a prefix, each overriding only what it names. Helpers write the files to a
 * temporary folder and run the loader on a fresh settings object, with a dictionary in place of
 * the real environment. Tests then compare the resulting properties and the log, since bad input
 * is reported there rather than thrown. A bad file is dropped whole, whereas a bad variable loses
 * only itself.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Tests.Storage;

namespace Velocrag.Engine.Tests.Hosting;

public sealed class SettingsLoaderTests : IDisposable
{
    private const string Prefix = "SAMPLE_";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so folder, log and variables are
    /// not shared between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new();
    /// <summary>
    /// Ordinal keys are case-sensitive, so the loader has to ask for the exact upper-case name.
    /// </summary>
    private readonly Dictionary<string, string> _environment = new(StringComparer.Ordinal);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The numeric values matter: a file may give 2 for Fast, while 7 matches no member and is
    /// refused.
    /// </summary>
    public enum SampleMode
    {
        Off,
        Slow,
        Fast,
    }

    [Fact]
    public void LayersApplyInOrder_DefaultsThenUserFileThenEnvironment()
    {
        // The comment and the trailing comma are not strict JSON, but a settings file may contain
        // them.
        var defaults = Write("defaults.json", """
            // shipped beside the program
            { "Name": "shipped", "Count": 1, "Scale": 0.5, "Mode": "slow", "Enabled": true, }
            """);
        // Names match whatever their case, and a mode may be a number as well as a name.
        var user = Write("user.json", """{ "count": 2, "MODE": 2, "Ratio": 1e-3 }""");
        _environment[Prefix + "SCALE"] = "1.25";
        // Nine billion doesn't fit in 32 bits, so this fails if the value passes through an int.
        _environment[Prefix + "BIG"] = "9000000000";
        _environment[Prefix + "ENABLED"] = "0";

        var settings = Load(defaults, user);

        // Name comes from the defaults alone. Count goes from 1 to 2 and Mode from slow to Fast
        // through the user file, and Scale goes from 0.5 to 1.25 through the environment.
        Assert.Equal("shipped", settings.Name);
        Assert.Equal(2, settings.Count);
        Assert.Equal(1.25f, settings.Scale);
        Assert.Equal(SampleMode.Fast, settings.Mode);
        Assert.False(settings.Enabled);
        Assert.Equal(9_000_000_000L, settings.Big);
        Assert.Equal(0.001, settings.Ratio);
        Assert.Equal("untouched", settings.Untouched);
        Assert.Equal(0, _log.Count(LogLevel.Error) + _log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Each row pairs a file's content with a part of the expected message. Several put a valid
    /// Name before the bad value, so a loader that applied settings while reading would leave
    /// "user" behind. A fraction such as 2.5 is refused for an integer, not rounded.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "Name": "user", "Count": 2,, }""", "not valid JSON" },
        { """{ "Name": "user", "Count": "two" }""", "\"Count\" must be an integer, found a string" },
        { """{ "Name": "user", "Count": 2.5 }""", "\"Count\" must be an integer" },
        { """{ "Name": "user", "Scale": "1,5" }""", "\"Scale\" must be a finite number" },
        { """{ "Name": "user", "Mode": "Turbo" }""", "\"Mode\" must be one of Off, Slow, Fast" },
        { """{ "Name": "user", "Mode": 7 }""", "\"Mode\" must be one of" },
        { """{ "Name": "user", "Enabled": "yes" }""", "\"Enabled\" must be true or false" },
        { """{ "Name": null }""", "\"Name\" must be a string, found null" },
        { """[ { "Name": "user" } ]""", "expected a JSON object, found an array" },
        { "", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_with_its_path_and_skipped_whole(string content, string problem)
    {
        var defaults = Write("defaults.json", """{ "Name": "shipped", "Count": 1 }""");
        var user = Write("user.json", content);

        var settings = Load(defaults, user);

        // The defaults layer is still in force, which shows that nothing from the bad file was
        // applied.
        Assert.Equal("shipped", settings.Name);
        Assert.Equal(1, settings.Count);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(user, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFilesAreFine_UnknownSettingsOnlyWarn()
    {
        var user = Write("user.json", """{ "Count": 4, "Colour": "red" }""");

        var settings = Load(_folder.File("absent.json"), user);

        Assert.Equal(4, settings.Count);
        Assert.Equal("default", settings.Name);
        Assert.Equal(0, _log.Count(LogLevel.Error));
        Assert.True(_log.Contains("\"Colour\"", LogLevel.Warning));
    }

    [Fact]
    public void AFloodOfUnknownNamesIsCounted_AndAHugeNameIsQuotedAsAnExcerpt()
    {
        // The huge name comes first so that it lands in warnings[0], and the valid Count comes
        // last so that it must still be reached after the flood.
        var json = new System.Text.StringBuilder("{ \"").Append('g', 200_000).Append("\": 1");
        for (var i = 0; i < 20_000; i++)
        {
            json.Append(", \"k").Append(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("\": 1");
        }

        var user = Write("user.json", json.Append(", \"Count\": 3 }").ToString());

        var settings = Load(_folder.File("absent.json"), user);

        Assert.Equal(3, settings.Count);
        var warnings = _log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // There are 20,001 unknown names: the long one and 20,000 short ones. The summary counts
        // 19,996 of them, so five are named one by one and the sixth warning is the summary.
        Assert.Equal(SettingsLoader.WarningsPerFile + 1, warnings.Count);
        // A message may be at most 200 characters longer than the file's path, which the
        // 200,000-character name would break if quoted whole.
        Assert.All(warnings, w => Assert.InRange(w.Message.Length, 1, user.Length + 200));
        Assert.Contains("(200000 characters)", warnings[0].Message, StringComparison.Ordinal);
        Assert.EndsWith(": 19996 more unknown settings ignored", warnings[^1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_beyond_any_settings_size_is_refused_unread()
    {
        // The filler alone is as long as the limit, so the JSON around it pushes the file just
        // past it. Count would be 3 if the file were read after all.
        var user = Write("user.json", "{ \"Count\": 3, \"Name\": \"" + new string('n', (int)SettingsLoader.MaxFileBytes) + "\" }");

        var settings = Load(_folder.File("absent.json"), user);

        Assert.Equal(0, settings.Count);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(user + " holds " + new FileInfo(user).Length + " bytes", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_reported_as_a_folder()
    {
        var folder = _folder.File("settings.json");
        // A folder under the file's name is a different case from a missing file, which is
        // accepted silently.
        Directory.CreateDirectory(folder);

        Load(folder, null);

        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(folder + " is a folder, not a file", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadVariableIsLoggedByName_OthersStillApply()
    {
        _environment[Prefix + "COUNT"] = "many";
        _environment[Prefix + "MODE"] = "FAST";
        // An empty variable leaves the default in place and is not an error, so the single logged
        // error below belongs to COUNT.
        _environment[Prefix + "NAME"] = string.Empty;

        var settings = Load(_folder.File("absent.json"), null);

        Assert.Equal(0, settings.Count);
        Assert.Equal(SampleMode.Fast, settings.Mode);
        Assert.Equal("default", settings.Name);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(Prefix + "COUNT", error.Message, StringComparison.Ordinal);
        // The message names the variable but must not repeat its value.
        Assert.DoesNotContain("many", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnderTurkishCulture_NamesAndNumbersStayInvariant()
    {
        // Turkish upper-cases i to a dotted capital, so a culture-aware ToUpper would turn Ratio
        // into a name that misses SAMPLE_RATIO. It also writes decimals with a comma, so 2.5 could
        // be misread.
        KeyValueStoreContractTests.WithCulture("tr-TR", () =>
        {
            var user = Write("user.json", """{ "scale": 0.75, "ADGAMEID": "1234567" }""");
            _environment[Prefix + "RATIO"] = "2.5";

            var settings = Load(_folder.File("absent.json"), user);

            Assert.Equal("SAMPLE_ADGAMEID", SettingsLoader.VariableName(Prefix, nameof(SampleSettings.AdGameId)));
            Assert.Equal(0.75f, settings.Scale);
            Assert.Equal(2.5, settings.Ratio);
            Assert.Equal("1234567", settings.AdGameId);
            Assert.Equal(0, _log.Count(LogLevel.Error) + _log.Count(LogLevel.Warning));
        });
    }

    [Fact]
    public void Values_never_reach_the_log()
    {
        // The marker sits in accepted and refused values, in files and in variables, so both the
        // normal and the error paths are checked for leaks.
        var user = Write("user.json", """{ "AdGameId": "s3cr3t-file", "Count": "s3cr3t-bad" }""");
        var defaults = Write("defaults.json", """{ "AdGameId": "s3cr3t-defaults" }""");
        _environment[Prefix + "NAME"] = "s3cr3t-env";
        _environment[Prefix + "BIG"] = "s3cr3t-env-bad";

        Load(defaults, user);

        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("s3cr3t", StringComparison.Ordinal));
        // One error is for the user file, whose Count is not a number, and one for BIG. This
        // proves that the error messages were really written and searched.
        Assert.True(_log.Count(LogLevel.Error) == 2);
    }

    /// <summary>
    /// Returns null for a name not in the dictionary, so variables set on the machine cannot affect
    /// a test.
    /// </summary>
    private SampleSettings Load(string defaults, string? user) =>
        new SettingsLoader(_log).Load(new SampleSettings(), defaults, user, Prefix, k => _environment.GetValueOrDefault(k));

    private string Write(string name, string content)
    {
        var path = _folder.File(name);
        File.WriteAllText(path, content);
        return path;
    }

    /// <summary>
    /// Offers a property for each kind of value under test. The non-empty initial texts let a test
    /// tell a setting left alone from one that was set.
    /// </summary>
    private sealed class SampleSettings
    {
        public string Name { get; set; } = "default";

        public int Count { get; set; }

        public float Scale { get; set; }

        public bool Enabled { get; set; }

        public SampleMode Mode { get; set; }

        public long Big { get; set; }

        public double Ratio { get; set; }

        public string AdGameId { get; set; } = string.Empty;

        public string Untouched { get; set; } = "untouched";

        /// <summary>Read-only: never a setting.</summary>
        public string Computed => Name + "!";
    }
}
