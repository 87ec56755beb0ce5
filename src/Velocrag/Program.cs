/*
 * Starts the game from the command line and returns the process exit code. Main parses the
 * options, checks for a display, resolves the data folders and creates the engine. It then turns
 * the requested race or scene into a scene index and hands it to a headless or a window host.
 * Engine creation needs the folders, and both hosts need the engine with its services already set.
 * Messages logged before the engine exists wait in a memory log and are replayed into the engine's
 * own. The variables code and reason carry the outcome of the chosen branch to the log's closing
 * line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Game;
using Velocrag.Game.Platform;

namespace Velocrag;

/// <summary>Starts the game: reads the command line and settings, sets up the engine and runs a host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // A null result means the arguments could not be used, and error then says why. Exit code
        // 2 marks a start that was refused: bad arguments, an unusable data folder or an unknown
        // scene.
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

        // Checked before any folder is resolved or engine created, so a machine without a display
        // gets a plain message and its own exit code. A headless run skips the check because it
        // opens no window.
        if (!options.Headless && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("Velocrag needs a display to open its window (no X or Wayland display can be opened: DISPLAY and WAYLAND_DISPLAY are unset or name no working display). Run it on a desktop, or pass --headless.");
            return WindowHost.ExitNoDisplay;
        }

        // The engine's log cannot exist until the data folder is known, yet resolving that folder
        // may itself have something to report. This log has no file and prints nothing; it only
        // holds the entries for the replay below.
        var bootLog = new DebugLog(null, writeToConsole: false);
        DataFolders folders;
        try
        {
            folders = DataFolders.Resolve(GameSettings.AppName, bootLog, options.DataDir, GameSettings.DataDirVariable);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine("Velocrag: " + e.Message);
            return 2;
        }

        // The using covers a failure between here and the try. On a normal run the finally block
        // has already disposed the engine, so Dispose is called twice and must stay harmless to
        // repeat.
        using var engine = GameSetup.CreateEngine(new GameSetupOptions
        {
            DataDirectory = folders.DataDirectory,
            CacheDirectory = folders.CacheDirectory,
            ConsoleLog = true,
            RunHeader = RunHeader(args, folders),
        });
        foreach (var line in bootLog.Entries)
        {
            engine.Log.Write(line.Level, line.Message);
        }

        // These start as the result of a failed run. A branch that finishes overwrites both, while
        // the catch block changes only the reason and leaves the code at 1.
        var code = 1;
        var reason = "ended by an unexpected error";
        try
        {
            // Settings and start options become services before the engine goes to
            // QuickRace.Prepare or to a host, so that code run from there can look them up.
            var settings = GameSettings.Load(engine.Log, GameSettings.DefaultsFile, folders.DataPath(GameSettings.FileName));
            engine.SetService(settings);
            if (options.Car != null)
            {
                engine.SetService(new StartOptions(options.Car));
            }

            // A race level takes precedence over a scene name: when Race is set, requested is not
            // used to pick the scene. With neither given, the default scene is used.
            var requested = options.Scene ?? CommandLine.DefaultScene;
            var scene = options.Race is { } level ? Game.Race.QuickRace.Prepare(engine, level, options.Car) : PickScene(engine, requested);
            // A negative index means that no scene was found. The message lists the registered
            // scenes so that the user can correct the name.
            if (scene < 0)
            {
                reason = "there is no scene \"" + CommandLine.Excerpt(requested) + "\"; the scenes are " + SceneList(engine);
                Console.Error.WriteLine("Velocrag: " + reason);
                code = 2;
            }
            else if (options.Headless)
            {
                code = RunHeadless(engine, scene, options);
                reason = "the headless run finished";
            }
            else
            {
                // WindowRun only builds the host. ExitReason is read after Run has returned,
                // because only then is the outcome known.
                var host = WindowRun(engine, scene, options, folders);
                code = host.Run();
                reason = host.ExitReason;
            }
        }
        catch (Exception e)
        {
            engine.Log.LogException(e, "the game stopped");
            reason = "ended by " + e.GetType().Name + ": " + e.Message;
            throw;
        }
        finally
        {
            // Shut down first (the store saves its last changes), so that what it reports still reaches the file.
            engine.Dispose();
            engine.Log.Close("exit " + code.ToString(CultureInfo.InvariantCulture) + ": " + reason);
        }

        return code;
    }

    /// <summary>The first line of a run's log: what a bug report needs to know about the build and the machine.</summary>
    internal static string RunHeader(IReadOnlyList<string> args, DataFolders folders)
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        // The part after the first plus sign is shown as the commit: "1.2.0+abc" becomes "1.2.0
        // (commit abc)", and "1.2.0" alone becomes "1.2.0 (commit unknown)".
        var shown = plus < 0 ? version + " (commit unknown)" : version[..plus] + " (commit " + version[(plus + 1)..] + ")";
        var line = new StringBuilder("Velocrag ").Append(shown)
            .Append(" on ").Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.OSArchitecture)
            .Append(", ").Append(RuntimeInformation.FrameworkDescription)
            .Append("; command line:");
        foreach (var a in args)
        {
            // An argument over 200 characters is cut to 200 plus an ellipsis, which keeps the
            // header line readable. Empty arguments and those with spaces are then quoted, so that
            // it stays visible where each begins and ends.
            var part = a.Length <= 200 ? a : a[..200] + "…";
            line.Append(' ').Append(part.Length == 0 || part.Contains(' ', StringComparison.Ordinal) ? "\"" + part + "\"" : part);
        }

        return line.Append("; data folder ").Append(folders.DataDirectory).ToString();
    }

    /// <summary>
    /// Resolves a scene given by index or name, with -1 for an index that has no name. A number is
    /// tried first, so a scene called "3" could not be reached by that name. Digits too large for
    /// an int fail to parse and are looked up as a name.
    /// </summary>
    private static int PickScene(EngineRuntime engine, string requested)
    {
        if (int.TryParse(requested, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            return engine.Scenes.NameOf(index).Length > 0 ? index : -1;
        }

        return engine.Scenes.IndexOf(requested);
    }

    private static string SceneList(EngineRuntime engine) =>
        string.Join(", ", engine.Scenes.BuildIndices.Select(i => engine.Scenes.NameOf(i) + " (" + i.ToString(CultureInfo.InvariantCulture) + ")"));

    /// <summary>
    /// Loads the scene, runs it for the given game time, or 5 seconds by default, and prints a
    /// summary. Logged errors appear in the printed count but do not change the exit code, which is
    /// 0 whenever the run completes.
    /// </summary>
    private static int RunHeadless(EngineRuntime engine, int scene, CommandLine options)
    {
        var seconds = options.Seconds ?? 5f;
        Console.WriteLine("Velocrag: headless run of scene \"" + engine.Scenes.NameOf(scene) + "\" for " +
                          seconds.ToString("0.##", CultureInfo.InvariantCulture) + " s of game time (no window, no sound)");
        var host = new HeadlessHost(engine);
        engine.Scenes.LoadSceneNow(scene);
        // Started after the scene has loaded, so the printed time covers the frames alone. It is
        // real time, and can differ widely from the game seconds asked for.
        var watch = Stopwatch.StartNew();
        host.RunSeconds(seconds);
        watch.Stop();
        Console.WriteLine("Velocrag: " + host.FramesRun.ToString(CultureInfo.InvariantCulture) + " frames in " +
                          watch.Elapsed.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s; scene now \"" +
                          engine.Scenes.ActiveScene.Name + "\"; " + engine.Objects.Count.ToString(CultureInfo.InvariantCulture) + " objects; " +
                          engine.Log.Count(LogLevel.Error).ToString(CultureInfo.InvariantCulture) + " errors");
        return 0;
    }

    /// <summary>
    /// Translates the options for a window run. Seconds means something else here than in a
    /// headless run: it is the delay before the screenshot, 3 by default, and not the length of the
    /// run. A relative screenshot path is resolved against the current directory.
    /// </summary>
    private static WindowHost WindowRun(EngineRuntime engine, int scene, CommandLine options, DataFolders folders)
    {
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
        return new WindowHost(engine, window);
    }
}
