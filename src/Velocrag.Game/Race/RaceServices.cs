using Velocrag.Engine.Core;
using Velocrag.Game.Ads;
using Velocrag.Game.Online;
using Velocrag.Game.Services;

namespace Velocrag.Game.Race;

/// <summary>The race's calls into the ad manager, the game services, analytics and the connection flag, in one place.</summary>
internal static class RaceServices
{
    /// <summary>Whether the device is online (the watchdog's flag).</summary>
    public static bool IsConnected => TEST_Connection.isConnected;

    public static void LoadAdNetworks(EngineRuntime engine) => AdManager.instance?.LoadAdNetworks();

    public static void SendEvent(EngineRuntime engine, string category, string action, string label, long value) =>
        GameAnalytics.LogEvent(category, action, label, value);

    public static void CheckAndUnlockAchievement(EngineRuntime engine, string id) => MyGameService.CheckAndUnlockAchievement(id);

    /// <summary>Whether the rewarded video of a zone is ready to show.</summary>
    public static bool IsRewardedReady(EngineRuntime engine, string zoneId) => AdManager.instance?.isReadyVideoAdsRV(zoneId) ?? false;

    /// <summary>Asks the ad manager for a placement (a rewarded video, an interstitial).</summary>
    public static void ShowAd(EngineRuntime engine, string placementId)
    {
        var ads = AdManager.instance;
        if (ads == null)
        {
            engine.Log.LogWarning("race: no ad manager for \"" + placementId + "\"");
            return;
        }

        ads.Initialize(placementId);
    }
}
