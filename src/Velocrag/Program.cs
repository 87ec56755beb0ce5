/*
 * Turns a command line into one run of the game and a process exit code. Main parses the options,
 * answers help or usage errors early, then resolves the data folders, creates the engine, loads
 * the settings and picks a first scene. The engine and the scene index then go to RunHeadless,
 * which steps the game without a window, or to RunWindow, which hands over to the window host. The
 * engine belongs to Main and is disposed when it returns, after either run has ended.
 */
using System.Diagnostics;
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Game;
using Velocrag.Game.Platform;
using Velocrag.Game.Scenes;

namespace Velocrag;

/// <summary>Starts the game: reads the command line and settings, sets up the engine and runs a host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A null result means the arguments were rejected and error holds the reason; it ends the
        // run with exit code 2.
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Velocrag: " + error);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Checked before folders or engine are set up, so a machine without a display gets a plain
        // message and exit code 3. Headless runs skip the check.
        if (!options.Headless && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("Velocrag needs a display to open its window (DISPLAY is not set or its display cannot be opened). Run it on a desktop, or pass --headless.");
            return 3;
        }

        // Folder resolution needs a log, but the engine's own log needs the resolved folders
        // first. This one collects the messages silently, and they are replayed with their levels
        // once the engine exists.
        var bootLog = new DebugLog(null, writeToConsole: false);
        var folders = DataFolders.Resolve(GameSettings.AppName, bootLog, options.DataDir, GameSettings.DataDirVariable);
        using var engine = GameSetup.CreateEngine(new GameSetupOptions
        {
            DataDirectory = folders.DataDirectory,
            CacheDirectory = folders.CacheDirectory,
            ConsoleLog = true,
        });
        foreach (var line in bootLog.Entries)
        {
            engine.Log.Write(line.Level, line.Message);
        }

        var settings = GameSettings.Load(engine.Log, GameSettings.DefaultsFile, folders.DataPath(GameSettings.FileName));
        engine.SetService(settings);
        if (options.Car != null)
        {
            engine.SetService(new StartOptions(options.Car));
        }

        // A negative index is the failure signal from PickScene and gives exit code 2.
        var scene = PickScene(engine, options.Scene);
        if (scene < 0)
        {
            Console.Error.WriteLine("Velocrag: there is no scene \"" + options.Scene + "\"");
            return 2;
        }

        return options.Headless ? RunHeadless(engine, scene, options) : RunWindow(engine, scene, options, folders);
    }

    private static int PickScene(EngineRuntime engine, string? requested)
    {
        if (requested == null)
        {
            if (engine.Scenes.NameOf(GameScenes.Splash).Length > 0)
            {
                return GameScenes.Splash;
            }

            // Until the front end is built, the widget and 3D showcase is what there is to see.
            engine.Log.LogWarning("the splash scene is not in this build; starting the showcase");
            return engine.Scenes.IndexOf("showcase");
        }

        // Numbers are tried before names, so "2" means index 2 even if a scene had that name. An
        // index whose scene name is empty counts as unknown and becomes -1.
        if (int.TryParse(requested, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            return engine.Scenes.NameOf(index).Length > 0 ? index : -1;
        }

        return engine.Scenes.IndexOf(requested);
    }

    private static int RunHeadless(EngineRuntime engine, int scene, CommandLine options)
    {
        // The same option sets the length of a headless run (5 s by default) and the screenshot
        // delay in a window (3 s by default).
        var seconds = options.Seconds ?? 5f;
        Console.WriteLine("Velocrag: headless run of scene \"" + engine.Scenes.NameOf(scene) + "\" for " +
                          seconds.ToString("0.##", CultureInfo.InvariantCulture) + " s of game time (no window, no sound)");
        var host = new HeadlessHost(engine);
        // The scene is loaded before the stopwatch starts, so the printed time covers the frames
        // and not the load.
        engine.Scenes.LoadSceneNow(scene);
        var watch = Stopwatch.StartNew();
        host.RunSeconds(seconds);
        watch.Stop();
        Console.WriteLine("Velocrag: " + host.FramesRun.ToString(CultureInfo.InvariantCulture) + " frames in " +
                          watch.Elapsed.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s; scene now \"" +
                          engine.Scenes.ActiveScene.Name + "\"; " + engine.Objects.Count.ToString(CultureInfo.InvariantCulture) + " objects; " +
                          engine.Log.Count(LogLevel.Error).ToString(CultureInfo.InvariantCulture) + " errors");
        return 0;
    }

    private static int RunWindow(EngineRuntime engine, int scene, CommandLine options, DataFolders folders)
    {
        // A missing frame cap is passed as 0, and a relative screenshot path is made absolute
        // against the current directory.
        var window = new WindowOptions
        {
            Fullscreen = options.Fullscreen,
            VSync = !options.NoVsync,
            FpsCap = options.Fps ?? 0,
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
            ScreenshotAfterSeconds = options.Seconds ?? 3f,
            FirstScene = scene,
            CacheDirectory = folders.CacheDirectory,
        };
        return WindowHost.Run(engine, window);
    }
}
