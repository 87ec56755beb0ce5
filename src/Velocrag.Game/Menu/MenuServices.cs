using Velocrag.Engine.Core;

namespace Velocrag.Game.Menu;

/// <summary>The menu's calls into analytics, the game service and the ad manager, in one place.</summary>
public static class MenuServices
{
    /// <summary>The connectivity watchdog's flag.</summary>
    public static bool IsOnline => false;

    public static void StartTracking(EngineRuntime engine)
    {
    }

    public static void InitGameService(EngineRuntime engine)
    {
    }

    public static void LoadAdNetworks(EngineRuntime engine)
    {
    }

    public static void SendEvent(EngineRuntime engine, string category, string action, string label)
    {
        engine.Log.Log("analytics " + category + "/" + action + "/" + label);
    }

    public static void CheckAchievement(EngineRuntime engine, string id)
    {
        engine.Log.Log("achievement check " + id);
    }

    public static void ShowLeaderboards(EngineRuntime engine)
    {
        engine.Log.Log("leaderboards");
    }

    public static void ShowAchievements(EngineRuntime engine)
    {
        engine.Log.Log("achievements");
    }

    public static void RequestAd(EngineRuntime engine, string placement)
    {
        engine.Log.Log("ad request " + placement);
    }
}
