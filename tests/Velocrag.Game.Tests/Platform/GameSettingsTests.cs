/*
 * Checks how GameSettings.Load builds its values in layers: the shipped file, then a user file,
 * then environment variables. Each test writes its user file with Write into a temporary folder,
 * fills a dictionary that serves as the environment, and passes both to Load. Problems are judged
 * by the errors and warnings collected in the log. The test framework makes a new instance for
 * each test, so folder, log and dictionary are not shared between tests.
 */
using System.Reflection;
using Velocrag.Engine.Core;
using Velocrag.Game.Platform;
using Velocrag.Game.Tests.SavedState;

namespace Velocrag.Game.Tests.Platform;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velocrag-settings-" + Guid.NewGuid().ToString("N"));
    private readonly DebugLog _log = new();
    /// <summary>
    /// Load reads variables through a delegate over this dictionary, so the real environment of the
    /// process neither affects the tests nor is changed by them.
    /// </summary>
    private readonly Dictionary<string, string> _environment = new(StringComparer.Ordinal);

    public GameSettingsTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheShippedFileLoadsCleanly_AndHoldsTheCodeDefaults()
    {
        Assert.True(File.Exists(GameSettings.DefaultsFile), GameSettings.DefaultsFile);
        // No user file, and a lookup that finds nothing: the result comes from the shipped file
        // alone.
        var loaded = GameSettings.Load(_log, GameSettings.DefaultsFile, null, _ => null);
        Assert.Equal(0, _log.Count(LogLevel.Error) + _log.Count(LogLevel.Warning));

        var defaults = new GameSettings();
        var shipped = File.ReadAllText(GameSettings.DefaultsFile);
        // Going through the properties by reflection makes a new setting fail here until the file
        // has it too. Comparing values is not enough, since a missing entry would load as its
        // default and look equal; hence the search for the name in the raw text.
        foreach (var property in typeof(GameSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert.Equal(property.GetValue(defaults), property.GetValue(loaded));
            Assert.Contains("\"" + property.Name + "\"", shipped, StringComparison.Ordinal);
        }

        Assert.Equal("schema.org/WebPage", loaded.PageProbeMarker);
        Assert.Equal(Platforms.GooglePlay, loaded.CurrentPlatform);
        Assert.Equal(Bundles.QuorinStudios, loaded.CurrentState);
    }

    [Fact]
    public void User_file_then_environment_override_the_shipped_values()
    {
        // AdGameId is set in both layers and the environment's 1112223 wins over 7654321. The
        // time-out is set only here and stays 2.5, and WatchdogProbeUrl is set in neither, so it
        // keeps its default.
        var user = Write("""{ "PageProbeUrl": "http://127.0.0.1:9000/page", "AdGameId": "7654321", "ProbeTimeoutSeconds": 2.5 }""");
        // A variable's name is VELOCRAG_ followed by the property name in capitals.
        _environment["VELOCRAG_ADGAMEID"] = "1112223";
        _environment["VELOCRAG_CURRENTPLATFORM"] = "Steam";
        _environment["VELOCRAG_ADTESTMODE"] = "true";

        var settings = PrefsStoreTests.WithTurkishCultureResult(() => GameSettings.Load(_log, GameSettings.DefaultsFile, user, Lookup));

        Assert.Equal("http://127.0.0.1:9000/page", settings.PageProbeUrl);
        Assert.Equal("1112223", settings.AdGameId);
        Assert.Equal(2.5f, settings.ProbeTimeoutSeconds);
        Assert.Equal(Platforms.Steam, settings.CurrentPlatform);
        Assert.True(settings.AdTestMode);
        Assert.Equal(new GameSettings().WatchdogProbeUrl, settings.WatchdogProbeUrl);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_bad_user_file_keeps_the_shipped_values()
    {
        // One unacceptable value discards the whole file: the AdGameId beside it is well formed
        // and is still not taken over.
        var user = Write("""{ "AdGameId": "7654321", "CurrentPlatform": "Android" }""");

        var settings = GameSettings.Load(_log, GameSettings.DefaultsFile, user, Lookup);

        Assert.Equal("1234567", settings.AdGameId);
        Assert.Equal(Platforms.GooglePlay, settings.CurrentPlatform);
        Assert.True(_log.Contains(user, LogLevel.Error));
    }

    [Fact]
    public void Addresses_that_are_not_web_addresses_fall_back_to_their_defaults()
    {
        // Here bad values fall back one by one and the good one survives. The first address has no
        // http scheme, the second is ftp and the time-out is zero, which makes the three errors
        // counted below; PageProbeUrl is kept.
        var user = Write("""{ "WatchdogProbeUrl": "127.0.0.1:8080", "WebSiteURL": "ftp://example.org", "PageProbeUrl": "https://127.0.0.1/ok", "ProbeTimeoutSeconds": 0 }""");

        var settings = GameSettings.Load(_log, GameSettings.DefaultsFile, user, Lookup);

        var defaults = new GameSettings();
        Assert.Equal(defaults.WatchdogProbeUrl, settings.WatchdogProbeUrl);
        Assert.Equal(defaults.WebSiteURL, settings.WebSiteURL);
        Assert.Equal("https://127.0.0.1/ok", settings.PageProbeUrl);
        Assert.Equal(defaults.ProbeTimeoutSeconds, settings.ProbeTimeoutSeconds);
        Assert.Equal(3, _log.Count(LogLevel.Error));
        Assert.True(_log.Contains(nameof(GameSettings.WatchdogProbeUrl), LogLevel.Error));
    }

    /// <summary>
    /// Null stands for a variable that is not set, so the layer below keeps its value.
    /// </summary>
    private string? Lookup(string name) => _environment.GetValueOrDefault(name);

    private string Write(string json)
    {
        var path = Path.Combine(_folder, GameSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }
}
