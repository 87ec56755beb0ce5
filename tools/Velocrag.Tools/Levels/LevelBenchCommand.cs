/*
 * Times how long levels take to load and how fast a race runs, and prints the results. Run picks
 * one of two paths: by default it loads each level headless, remembers the slowest one and the
 * largest file, and passes the largest to RaceFrame, which races it on a second engine; with
 * --fps, Fps opens a window for each level asked for. Both racing paths hand over the level and
 * car through the prefs store before the race scene loads, and call Drive only once that scene's
 * objects can be found.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Game;
using Velocrag.Game.Race;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Tools.Levels;

/// <summary>
/// level-bench [--fps N…]: the time to load and instantiate every level (the median of five, after one warm-up load
/// of the shared resources), the headless racing frame on the largest level with the bot driving (median time and
/// managed bytes per frame over 3,000 frames), and how many times real time one headless race runs. With
/// --fps N… [--quality0] [--shots DIR] the levels given are raced by the bot in the window at 1280x720 (quality 1 or
/// 0) and the frames per second are printed; --shots saves a picture of each run 100 frames in.
/// </summary>
public static class LevelBenchCommand
{
    /// <summary>
    /// The --fps switch counts only as the first argument; with anything else there the headless
    /// bench runs, and it returns 0 whatever times it measures.
    /// </summary>
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0 && args[0] == "--fps")
        {
            var quality = args.Contains("--quality0") ? 0 : 1;
            // IndexOf gives -1 when --shots is absent, and the second test covers --shots as the
            // last word with no folder after it; both leave null, which means no pictures.
            var shots = Array.IndexOf(args, "--shots") is var k and >= 0 && k + 1 < args.Length ? Path.GetFullPath(args[k + 1]) : null;
            // Words that don't parse as integers are dropped, so the other switches can stand
            // anywhere among the level numbers.
            var numbers = args.Skip(1).Where(a => int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)).Select(a => int.Parse(a, CultureInfo.InvariantCulture));
            return Fps([.. numbers], quality, shots);
        }

        var resources = LevelPaths.ResourcesDir();
        using var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true, ResourcesDirectory = resources });
        using var host = new HeadlessHost(engine, 1f / 50f);
        var worst = (Level: 0, Ms: 0.0);
        var largest = (Level: 0, Bytes: 0L);
        // This load is timed apart because it also pays for the shared textures and meshes, which
        // would distort the figure of whichever level came first.
        var cold = Stopwatch.StartNew();
        engine.Destroy(Load(engine, 1));
        var coldMs = cold.Elapsed.TotalMilliseconds;
        host.Step();
        foreach (var n in LevelDesigns.Numbers)
        {
            var times = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                // Without this the later rounds could get the template from the cache and would
                // not time the reading and parsing again.
                engine.Resources.ClearCache();
                var watch = Stopwatch.StartNew();
                var root = Load(engine, n);
                times.Add(watch.Elapsed.TotalMilliseconds);
                // Destroying and stepping come after the time is read, so clean-up isn't counted
                // as loading.
                engine.Destroy(root);
                host.Step();
            }

            times.Sort();
            // After the sort, index 2 of five is the median: 9, 4, 5, 4, 6 ms gives 5, so one slow
            // round doesn't decide the worst level. On a tie the earlier level stays.
            if (times[2] > worst.Ms)
            {
                worst = (n, times[2]);
            }

            var size = new FileInfo(Path.Combine(resources, "Levels", n.ToString(CultureInfo.InvariantCulture) + "_LEVEL.json")).Length;
            if (size > largest.Bytes)
            {
                largest = (n, size);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level load (read, parse, build, median of 5): worst level {worst.Level} at {worst.Ms:0.0} ms; the first load of a run (textures and shared meshes too) {coldMs:0.0} ms"));
        RaceFrame(resources, largest.Level);
        return 0;
    }

    /// <summary>
    /// The caller owns the returned root and must destroy it, or levels pile up in the engine.
    /// </summary>
    private static GameObject Load(EngineRuntime engine, int n)
    {
        var template = engine.Resources.Load<Template>("Levels/" + n.ToString(CultureInfo.InvariantCulture) + "_LEVEL")!;
        return engine.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
    }

    private static void RaceFrame(string resources, int level)
    {
        using var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true, ResourcesDirectory = resources });
        using var host = new HeadlessHost(engine, 1f / 50f);
        Prepare(engine, level);
        // Two simulated seconds (100 steps at 50 Hz) pass unmeasured, keeping the start of the
        // race out of the figures.
        host.Step(100);
        var times = new double[3000];
        // Read after the times array is allocated, so the array isn't counted. Only this thread's
        // allocations show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var all = Stopwatch.StartNew();
        for (var i = 0; i < times.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var wall = all.Elapsed.TotalSeconds;
        Array.Sort(times);
        // With 3,000 sorted samples the median is index 1500 and p95 index 2850. The steps cover
        // 60 simulated seconds, so 0.5 s of wall time prints as 120x.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"racing frame on level {level} (headless, bot driving, 50 Hz): median {times[times.Length / 2]:0.000} ms, p95 {times[times.Length * 95 / 100]:0.000} ms, {bytes / (double)times.Length:0} bytes per frame; one race runs at {times.Length / 50.0 / wall:0}x real time"));
    }

    /// <summary>Hand-over keys for a race of <paramref name="level"/>, the scene loaded and the bot at the wheel.</summary>
    private static void Prepare(EngineRuntime engine, int level)
    {
        LevelRun.HandOver(engine.GetService<PrefsStore>()!, level, "Car_1");
        engine.Scenes.LoadSceneNow(GameScenes.Race);
        Drive(engine);
    }

    /// <summary>
    /// Puts the bot at the wheel. The car is looked up by the same name that was handed over, so
    /// the two must change together; if the car, its input or the track line is missing, nothing
    /// happens and the run goes on without a bot.
    /// </summary>
    private static void Drive(EngineRuntime engine)
    {
        var state = engine.Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();
        var car = engine.Find("Car_1");
        var line = state?.activeLevel?.GetComponentInChildren<TrackLine>();
        if (car?.GetComponent<DriveInputBase>() is { } input && line != null)
        {
            input.SetDriver(new BotDriver(car.GetComponent<Velocrag.Engine.Vehicles.VehicleController>()!, line));
        }
    }

    /// <summary>
    /// Returns 1 if any window run failed; a failed level is reported and the next still runs.
    /// </summary>
    private static int Fps(List<int> levels, int quality, string? shots)
    {
        var failed = 0;
        foreach (var level in levels)
        {
            using var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true, ResourcesDirectory = LevelPaths.ResourcesDir() });
            LevelRun.HandOver(engine.GetService<PrefsStore>()!, level, "Car_1");
            // VSync is off so that the display's refresh rate doesn't limit the result.
            var host = new WindowHost(engine, new WindowOptions { VSync = false, FpsCap = 0, QualityLevel = quality, FirstScene = GameScenes.Race });
            var clock = Stopwatch.StartNew();
            var frames = 0;
            var started = false;
            var from = 0.0;
            Velocrag.Engine.Rendering.RenderStats stats = default;
            host.AfterFrame = h =>
            {
                stats = h.Renderer?.Stats ?? default;
                // The bot can only be attached once the window has loaded its first scene, so this
                // waits for the first finished frame and then runs once.
                if (!started)
                {
                    started = true;
                    Drive(engine);
                }

                var now = clock.Elapsed.TotalSeconds;
                // Frames in the first two seconds on the clock aren't counted. The start mark
                // moves along with them, so it ends just under 2.0 and the run stops at about 10
                // s.
                if (now < 2.0)
                {
                    from = now;
                    return;
                }

                frames++;
                if (shots != null && frames == 100)
                {
                    Directory.CreateDirectory(shots);
                    Velocrag.Engine.Rendering.ScreenCapture.For(engine).CaptureScreenshot(Path.Combine(shots, "level" + level.ToString(CultureInfo.InvariantCulture) + ".png"));
                }

                if (now - from >= 8.0)
                {
                    h.Stop();
                }
            };
            if (host.Run() != 0)
            {
                failed++;
                Console.WriteLine("level " + level.ToString(CultureInfo.InvariantCulture) + ": the window run failed: " + host.ExitReason);
                continue;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: {frames / (clock.Elapsed.TotalSeconds - from):0} fps at 1280x720, quality {quality}, the bot driving ({stats.DrawCalls} draw calls, {stats.Visible} visible, {stats.Triangles} triangles)"));
        }

        return failed == 0 ? 0 : 1;
    }
}
