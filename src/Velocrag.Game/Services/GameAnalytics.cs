using Velocrag.Engine.Core;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;

namespace Velocrag.Game.Services;

/// <summary>
/// The game's one way to the analytics client: <see cref="LogEvent"/> with category, action, label and value
/// (the game always sends -1). Before <see cref="StartTracking"/> (or <see cref="Use"/>) events are dropped.
/// </summary>
public static class GameAnalytics
{
    [ThreadStatic]
    private static IAnalyticsClient? _client;

    [ThreadStatic]
    private static EngineRuntime? _engine;

    /// <summary>The client of the engine running on this thread, if one was set up and that engine still runs.</summary>
    public static IAnalyticsClient? Client => _engine is { IsShutDown: false } ? _client : null;

    /// <summary>Sends events of this thread's game to <paramref name="client"/>.</summary>
    public static void Use(EngineRuntime engine, IAnalyticsClient client)
    {
        _engine = engine;
        _client = client;
    }

    /// <summary>Starts the analytics client's tracking (installs the desktop client when the engine has none).</summary>
    public static void StartTracking(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        DesktopPlatform.EnsureInstalled(engine);
        var client = engine.GetService<IAnalyticsClient>();
        if (client != null)
        {
            Use(engine, client);
            client.StartTracking();
        }
    }

    /// <summary>Sends one event; never blocks the frame.</summary>
    public static void LogEvent(string category, string action, string label, long value) =>
        Client?.LogEvent(category, action, label, value);
}
