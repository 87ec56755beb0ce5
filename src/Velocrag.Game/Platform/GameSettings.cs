using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Game.Platform;

/// <summary>
/// The addresses and ids the game treats as settings. Loaded in layers: <c>settings.json</c> beside the
/// executable, then <c>settings.json</c> in the data folder, then environment variables
/// <c>VELOCRAG_&lt;NAME&gt;</c> (name upper-cased, e.g. VELOCRAG_ADGAMEID). The property initialisers are the
/// defaults of the shipped file, so a missing file changes nothing.
/// </summary>
/// <remarks>
/// This machine has no internet, so the probe and web-service defaults are loopback addresses: with nothing
/// listening there, the game starts offline (the online panel stays closed and ad buttons show the
/// no-internet panel). Point the probes at a public page to play online: the page-content probe's page must
/// carry <see cref="PageProbeMarker"/> in its first 80 characters.
/// </remarks>
public sealed class GameSettings
{
    /// <summary>Folder name of the game under the platform's per-user folders.</summary>
    public const string AppName = "Velocrag";

    /// <summary>Name of the defaults file beside the executable and of the user file in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Prefix of the environment variables that override settings.</summary>
    public const string EnvironmentPrefix = "VELOCRAG_";

    /// <summary>Environment variable that names the data folder (a --data-dir option wins over it).</summary>
    public const string DataDirVariable = "VELOCRAG_DATA_DIR";

    /// <summary>The application id on the stores, part of the store and web-service addresses.</summary>
    public const string BundleId = "com.quorinstudios.velocrag";

    // Connectivity.

    /// <summary>Page the connectivity watchdog requests every few seconds; any successful answer means online.</summary>
    public string WatchdogProbeUrl { get; set; } = "http://127.0.0.1:8080/";

    /// <summary>Page the menu's page-content probe fetches (blocking) to decide whether the device is online.</summary>
    public string PageProbeUrl { get; set; } = "http://127.0.0.1:8080/";

    /// <summary>Text the page-content probe looks for in the first 80 characters of its page.</summary>
    public string PageProbeMarker { get; set; } = "schema.org/WebPage";

    /// <summary>Time-out of every probe request, in seconds.</summary>
    public float ProbeTimeoutSeconds { get; set; } = 5f;

    // Advertising.

    /// <summary>The video network's game id (seven decimal digits).</summary>
    public string AdGameId { get; set; } = "1234567";

    /// <summary>Whether the video network runs in test mode.</summary>
    public bool AdTestMode { get; set; }

    /// <summary>Seconds the local ad network takes to have an ad ready after it was asked for one.</summary>
    public float AdLoadDelaySeconds { get; set; } = 1.5f;

    /// <summary>Share of ad requests the local ad network fills, 0 to 1 (test mode always fills).</summary>
    public float AdFillRate { get; set; } = 1f;

    // Game services.

    /// <summary>Seconds the local game services take to connect.</summary>
    public float GameServicesConnectSeconds { get; set; } = 2f;

    /// <summary>Keep the local game services disconnected (to try the game without them).</summary>
    public bool GameServicesOffline { get; set; }

    /// <summary>Zone of the rewarded video that pays 5000 coins.</summary>
    public string ZoneIdRewardedVideo { get; set; } = "rewardedVideo";

    /// <summary>Zone of the rewarded video that doubles a race award.</summary>
    public string ZoneIdRewardedVideoDouble { get; set; } = "rewardedvideo2x";

    /// <summary>Zone of the rewarded video that gives an extra heart.</summary>
    public string ZoneIdRewardedVideoHP { get; set; } = "rewardedvideoHP";

    /// <summary>Zone of the combo rewarded video (pays nothing).</summary>
    public string ZoneIdRewardedVideoCombo { get; set; } = "rewardedvideoCombo";

    // Store and web links.

    /// <summary>
    /// The game's listing page on the Android app store (path "/store/apps/details", query id = the bundle
    /// id): the rating page of the GooglePlay build and the address in the share text.
    /// </summary>
    public string StoreListingUrl { get; set; } = "https://play.google.com/store/apps/details?id=" + BundleId;

    /// <summary>The game's App Store listing page (rating page of the AppStore build); a placeholder until one exists.</summary>
    public string AppStoreListingUrl { get; set; } = "https://apps.apple.com/app/velocrag";

    /// <summary>Base address of the maker's web services; the menu appends "/Services/Market/...".</summary>
    public string WebSiteURL { get; set; } = "http://127.0.0.1:8080";

    // Build settings.

    /// <summary>The store the build is made for.</summary>
    public Platforms CurrentPlatform { get; set; } = Platforms.GooglePlay;

    /// <summary>The build variant.</summary>
    public Bundles CurrentState { get; set; } = Bundles.QuorinStudios;

    /// <summary>The defaults file beside the executable.</summary>
    public static string DefaultsFile => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>
    /// Loads the three layers. <paramref name="userFile"/> is normally <c>settings.json</c> in the data folder;
    /// <paramref name="getVariable"/> defaults to the process environment. Addresses that are not absolute
    /// http or https addresses, and a time-out that is not positive, are logged and replaced by their defaults.
    /// </summary>
    public static GameSettings Load(DebugLog log, string defaultsFile, string? userFile, Func<string, string?>? getVariable = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var settings = new SettingsLoader(log).Load(new GameSettings(), defaultsFile, userFile, EnvironmentPrefix, getVariable);
        settings.Validate(log);
        return settings;
    }

    private void Validate(DebugLog log)
    {
        var defaults = new GameSettings();
        WatchdogProbeUrl = CheckAddress(log, nameof(WatchdogProbeUrl), WatchdogProbeUrl, defaults.WatchdogProbeUrl);
        PageProbeUrl = CheckAddress(log, nameof(PageProbeUrl), PageProbeUrl, defaults.PageProbeUrl);
        StoreListingUrl = CheckAddress(log, nameof(StoreListingUrl), StoreListingUrl, defaults.StoreListingUrl);
        AppStoreListingUrl = CheckAddress(log, nameof(AppStoreListingUrl), AppStoreListingUrl, defaults.AppStoreListingUrl);
        WebSiteURL = CheckAddress(log, nameof(WebSiteURL), WebSiteURL, defaults.WebSiteURL);
        if (!(AdLoadDelaySeconds >= 0f) || !(GameServicesConnectSeconds >= 0f))
        {
            log.LogError("settings " + nameof(AdLoadDelaySeconds) + " and " + nameof(GameServicesConnectSeconds) + " must be 0 or more; the defaults are used");
            AdLoadDelaySeconds = defaults.AdLoadDelaySeconds;
            GameServicesConnectSeconds = defaults.GameServicesConnectSeconds;
        }

        if (!(AdFillRate >= 0f && AdFillRate <= 1f))
        {
            log.LogError("setting " + nameof(AdFillRate) + " must be between 0 and 1; the default is used");
            AdFillRate = defaults.AdFillRate;
        }

        if (!(ProbeTimeoutSeconds > 0f))
        {
            log.LogError("setting " + nameof(ProbeTimeoutSeconds) + " must be above 0; the default is used");
            ProbeTimeoutSeconds = defaults.ProbeTimeoutSeconds;
        }
    }

    private static string CheckAddress(DebugLog log, string name, string value, string fallback)
    {
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return value;
        }

        log.LogError("setting " + name + " is not an http or https address; the default is used");
        return fallback;
    }
}
