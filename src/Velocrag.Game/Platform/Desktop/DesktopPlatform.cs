using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// Installs the desktop's stand-ins for the phone services an engine has not been given: the local ad network
/// (both ad roles), the local game services, the share sheet and the analytics file. Their files sit beside the
/// saved state; with an in-memory saved state they keep everything in memory. Tests and hosts that register
/// their own implementations first keep them.
/// </summary>
public static class DesktopPlatform
{
    public const string AdNetworkObject = "LocalAdNetwork";
    public const string GameServicesObject = "LocalGameServices";
    public const string ShareSheetObject = "ShareSheet";

    public static void EnsureInstalled(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var settings = engine.GetService<GameSettings>() ?? new GameSettings();
        var folder = DataFolder(engine);
        if (engine.GetService<IBannerInterstitialAds>() == null || engine.GetService<IVideoAds>() == null)
        {
            var go = new GameObject(engine, AdNetworkObject);
            engine.DontDestroyOnLoad(go);
            var network = go.AddComponent<LocalAdNetwork>();
            network.Configure(settings);
            go.AddComponent<LocalAdView>();
            if (engine.GetService<IBannerInterstitialAds>() == null)
            {
                engine.SetService<IBannerInterstitialAds>(network);
            }

            if (engine.GetService<IVideoAds>() == null)
            {
                engine.SetService<IVideoAds>(network);
            }
        }

        if (engine.GetService<IGameServices>() == null)
        {
            var go = new GameObject(engine, GameServicesObject);
            engine.DontDestroyOnLoad(go);
            var services = go.AddComponent<LocalGameServices>();
            services.Configure(settings);
            services.Store = new GameServicesStore(folder == null ? null : Path.Combine(folder, GameServicesStore.FileName), engine.Log);
            go.AddComponent<GameServicesView>();
            engine.SetService<IGameServices>(services);
        }

        if (engine.GetService<IShareSheet>() == null)
        {
            var go = new GameObject(engine, ShareSheetObject);
            engine.DontDestroyOnLoad(go);
            engine.SetService<IShareSheet>(go.AddComponent<DesktopShareSheet>());
        }

        if (engine.GetService<IAnalyticsClient>() == null)
        {
            var analytics = new JsonLinesAnalytics(folder == null ? null : Path.Combine(folder, JsonLinesAnalytics.FileName), engine.Log);
            engine.AddModule(analytics);
            engine.SetService<IAnalyticsClient>(analytics);
        }
    }

    /// <summary>The folder of the saved-state file, or null when the saved state is kept in memory.</summary>
    private static string? DataFolder(EngineRuntime engine)
    {
        var file = engine.GetService<PrefsStore>()?.Backing.FilePath;
        return file == null ? null : Path.GetDirectoryName(file);
    }
}
