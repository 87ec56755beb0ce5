using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Storage;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game;

/// <summary>
/// Builds the engine the game runs on, the same for the window, the headless host, tools and tests:
/// the log, the game's component types and content, the saved state and the game's scenes.
/// </summary>
public static class GameSetup
{
    public const string LogFileName = "velocrag.log";
    public const string StoreFileName = "prefs.db";

    public static EngineRuntime CreateEngine(GameSetupOptions options)
    {
        var log = new DebugLog(null, options.ConsoleLog);
        if (options.DataDirectory != null)
        {
            log.OpenFile(Path.Combine(options.DataDirectory, LogFileName));
        }

        if (options.RunHeader != null)
        {
            log.Log(options.RunHeader);
        }

        // Opening the store (SQLite's first use costs 50–90 ms) overlaps with setting up the rest of the engine.
        var storeOpening = options.InMemoryStore || options.DataDirectory == null
            ? null
            : Task.Run(() => new KeyValueStore(Path.Combine(options.DataDirectory, StoreFileName), log));
        var engine = EngineComposition.Create(log);
        engine.Components.RegisterAssembly(typeof(GameSetup).Assembly);
        engine.Resources.AddRoot(options.ResourcesDirectory ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        Menu.XLocalization.Use(engine.Resources, log);

        // Engine subsystems every host runs.
        AddModules(engine);
        var store = storeOpening?.GetAwaiter().GetResult() ?? KeyValueStore.InMemory(log);
        engine.SetService(new PrefsStore(store));
        engine.SetService(new GamePaths(
            options.DataDirectory ?? Path.GetTempPath(),
            options.CacheDirectory ?? (options.DataDirectory != null ? Path.Combine(options.DataDirectory, "cache") : Path.GetTempPath())));

        engine.AddModule(new KeyValueStoreModule(store));

        GameScenes.Register(engine.Scenes);
        return engine;
    }

    private static void AddModules(EngineRuntime engine)
    {
        engine.AddModule(new PhysicsModule(engine));
        engine.AddModule(new UiModule(engine));
    }
}
