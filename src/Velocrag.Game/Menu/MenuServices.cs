/*
 * Forwards the menu's calls to the static analytics and game services and to the shared ad manager
 * instance, keeping no state of its own. MenuPanelController.Awake starts tracking, the game
 * service and ad loading, in that order. Its Start then checks the coin achievements, and its
 * ActivePanel sends the panel events.
 */
using Velocrag.Engine.Core;
using Velocrag.Game.Ads;
using Velocrag.Game.Online;
using Velocrag.Game.Services;

namespace Velocrag.Game.Menu;

/// <summary>The menu's calls into analytics, the game service, the ad manager and the connectivity flag, in one place.</summary>
public static class MenuServices
{
    /// <summary>The value every menu analytics event carries.</summary>
    public const long EventValue = -1;

    /// <summary>The connectivity watchdog's flag.</summary>
    public static bool IsOnline => TEST_Connection.isConnected;

    public static void StartTracking(EngineRuntime engine) => GameAnalytics.StartTracking(engine);

    public static void InitGameService(EngineRuntime engine) => MyGameService.Init();

    /// <summary>
    /// Without an AdManager instance this does nothing and, unlike RequestAd, logs no warning.
    /// </summary>
    public static void LoadAdNetworks(EngineRuntime engine) => AdManager.instance?.LoadAdNetworks();

    public static void SendEvent(EngineRuntime engine, string category, string action, string label)
    {
        // EventValue goes to analytics only; the log line below leaves it out.
        GameAnalytics.LogEvent(category, action, label, EventValue);
        engine.Log.Log("analytics event " + category + " / " + action + " / " + label);
    }

    public static void CheckAchievement(EngineRuntime engine, string id) => MyGameService.CheckAndUnlockAchievement(id);

    public static void ShowLeaderboards(EngineRuntime engine) => MyGameService.ShowLeaderboardsScreen();

    public static void ShowAchievements(EngineRuntime engine) => MyGameService.ShowAchievementsScreen();

    public static void RequestAd(EngineRuntime engine, string placement)
    {
        // Read once, so the null check and Initialize use the same instance.
        var ads = AdManager.instance;
        if (ads == null)
        {
            engine.Log.LogWarning("no ad manager; placement " + placement + " not requested");
            return;
        }

        ads.Initialize(placement);
    }
}
