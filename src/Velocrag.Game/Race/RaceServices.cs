using Velocrag.Engine.Core;

namespace Velocrag.Game.Race;

/// <summary>
/// The race's calls into the ad manager, the game services, analytics and the connection flag, in one place.
/// </summary>
internal static class RaceServices
{
    /// <summary>Whether the device is online (the connectivity flag).</summary>
    public static bool IsConnected => ConnectedOverride ?? false;

    /// <summary>Tests and the quick race set the flag here while the watchdog is not running.</summary>
    public static bool? ConnectedOverride { get; set; }

    public static void LoadAdNetworks(EngineRuntime engine)
    {
    }

    public static void SendEvent(EngineRuntime engine, string category, string action, string label, long value)
    {
    }

    public static void CheckAndUnlockAchievement(EngineRuntime engine, string id)
    {
    }

    /// <summary>Whether the rewarded video of a zone is ready to show.</summary>
    public static bool IsRewardedReady(EngineRuntime engine, string zoneId) => false;

    /// <summary>Asks the ad manager for a placement (a rewarded video, an interstitial).</summary>
    public static void ShowAd(EngineRuntime engine, string placementId)
    {
    }
}
