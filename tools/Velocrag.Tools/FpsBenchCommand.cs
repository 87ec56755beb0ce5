using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;
using Velocrag.Game;

namespace Velocrag.Tools;

/// <summary>
/// fps-bench: frames per second of the real window at 1280 × 720 (no vsync, no cap) for the showcase and for
/// fields of 2,000 lit, shadow-casting meshes (mixed primitives, or boxes), at quality level 0, level 1 as the host picks it (no multisampling on a
/// software renderer) and level 1 with 4× multisampling forced ("1+msaa"). Each run is its own process (a fresh
/// window and GL context); without a display an Xvfb server is started for the runs and stopped afterwards.
/// "raceN" races level N with Car_1 (the car stands at the start: the frame as a race begins).
/// A scene name ending in "-slide" (e.g. "race1-slide", "testtrack-slide") hands the car to a driver that goes round in
/// handbrake circles (smoke, skid marks, dust: the effects' busiest frame); "-slide-nofx" does the same with the car's
/// effects switched off, so the two lines give their cost, and "-slide-no" + a component name (e.g.
/// "race1-slide-noTyreSmoke") switches off just that one.
/// The last column is the processor time of the whole process (every llvmpipe thread) per frame: on a busy
/// machine it moves far less than the frame rate, so it is the fairer figure for what an effect costs.
/// A quality name ending in "-aa" (e.g. "0-aa") switches the post-process anti-aliasing off, to measure its cost.
/// Usage: fps-bench [--seconds S (6)] [--warmup S (2)] [--scene showcase|meshes|boxes|all] [--quality 0|1|1+msaa|0-aa|1-aa|all]
/// </summary>
public static class FpsBenchCommand
{
    /// <summary>
    /// Marks the child's result among whatever else it writes to standard output; the parent
    /// matches on this text and strips it.
    /// </summary>
    private const string ResultPrefix = "FPS-RESULT ";
    /// <summary>
    /// These two indices are used both to register the generated scenes in the child and to select
    /// them as the first scene, so both uses have to agree.
    /// </summary>
    private const int MeshSceneIndex = 190;
    private const int BoxSceneIndex = 191;

    public static int Run(string[] args)
    {
        var seconds = 6f;
        var warmup = 2f;
        var scenes = new List<string> { "showcase", "meshes", "boxes" };
        var qualities = new List<string> { "0", "1", "1+msaa" };
        string? child = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--warmup":
                    warmup = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--scene":
                    var s = args[++i];
                    scenes = s == "all" ? scenes : [s];
                    break;
                case "--quality":
                    var q = args[++i];
                    qualities = q == "all" ? qualities : [q];
                    break;
                case "--child":
                    child = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("fps-bench: unknown option " + args[i]);
                    return 2;
            }
        }

        if (child != null)
        {
            return RunChild(child, qualities[0], warmup, seconds);
        }

        using var display = XDisplay.Ensure();
        Console.WriteLine("window 1280x720, no vsync, no frame cap, display " + display.Name + (display.Started ? " (Xvfb started for the runs)" : ""));
        Console.WriteLine("scene      quality   fps    mean ms   p95 ms   draw calls  visible  shadow casters  triangles  bytes/frame  cpu ms/frame");
        var failed = 0;
        foreach (var scene in scenes)
        {
            foreach (var quality in qualities)
            {
                var line = RunInChildProcess(display.Name, scene, quality, warmup, seconds);
                if (line == null)
                {
                    failed++;
                    Console.WriteLine(scene.PadRight(10) + " " + quality.PadRight(7) + "   (run failed)");
                    continue;
                }

                Console.WriteLine(line);
            }
        }

        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs one combination in a fresh process and returns its result line without the prefix, or
    /// null if none was printed. The child's exit code is not consulted: a missing result line is
    /// what counts as failure.
    /// </summary>
    private static string? RunInChildProcess(string display, string scene, string quality, float warmup, float seconds)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // When the program was started through the dotnet host, the process path is the host
        // itself, so the assembly has to be its first argument. A native executable needs only the
        // command's own arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(FpsBenchCommand).Assembly.Location);
        }

        // Numbers are formatted with the invariant culture because the child parses them that way;
        // a decimal comma would not survive the trip.
        foreach (var a in new[] { "fps-bench", "--child", scene, "--quality", quality,
                     "--warmup", warmup.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while the loop below reads standard output.
        // Reading them one after the other could block both processes once the unread pipe fills
        // up.
        var err = p.StandardError.ReadToEndAsync();
        string? result = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal))
            {
                result = line[ResultPrefix.Length..];
            }
        }

        p.WaitForExit();
        if (result == null)
        {
            // The child's error text is shown only when there is no result, for instance after it
            // rejected an unknown scene name.
            Console.Error.WriteLine(err.Result);
        }

        return result;
    }

    private static int RunChild(string scene, string qualityName, float warmup, float seconds)
    {
        var quality = qualityName.StartsWith('1') ? 1 : 0;
        bool? msaa = qualityName.Contains("+msaa", StringComparison.Ordinal) ? true : null;
        QualitySettings.AntiAliasing = !qualityName.EndsWith("-aa", StringComparison.Ordinal);
        var slide = scene.Contains("-slide", StringComparison.Ordinal);
        var off = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in scene.Split('-'))
        {
            if (part == "nofx")
            {
                off.Add(nameof(Engine.Effects.VehicleEffects));
                off.Add(nameof(Engine.Vehicles.TyreSmoke));
            }
            else if (part.StartsWith("no", StringComparison.Ordinal))
            {
                off.Add(part[2..]);
            }
        }

        var sceneName = slide ? scene[..scene.IndexOf("-slide", StringComparison.Ordinal)] : scene;
        using var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        engine.Scenes.Register(MeshSceneIndex, "fps-meshes", () => new MeshFieldScene(boxesOnly: false));
        engine.Scenes.Register(BoxSceneIndex, "fps-boxes", () => new MeshFieldScene(boxesOnly: true));
        var index = sceneName switch
        {
            "meshes" => MeshSceneIndex,
            "boxes" => BoxSceneIndex,
            _ when sceneName.StartsWith("race", StringComparison.Ordinal) &&
                   int.TryParse(sceneName.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var level) =>
                Game.Race.QuickRace.Prepare(engine, level, "Car_1"),
            _ => engine.Scenes.IndexOf(sceneName),
        };
        if (index < 0)
        {
            Console.Error.WriteLine("fps-bench: no scene \"" + scene + "\"");
            return 2;
        }

        // VELOCRAG_BENCH_SHOT=file.png saves a frame halfway through the measured run (the run then ends there) (to see what was measured).
        var shot = Environment.GetEnvironmentVariable("VELOCRAG_BENCH_SHOT");
        var host = new WindowHost(engine, new WindowOptions
        {
            VSync = false, FpsCap = 0, QualityLevel = quality, Multisampling = msaa, FirstScene = index,
            ScreenshotPath = string.IsNullOrEmpty(shot) ? null : Path.GetFullPath(shot), ScreenshotAfterSeconds = warmup + seconds * 0.5f,
        });
        var clock = Stopwatch.StartNew();
        // One Process object for the run: asking for a new one every frame would itself allocate.
        using var self = Process.GetCurrentProcess();
        var times = new List<double>(4096);
        var last = 0.0;
        var measuring = false;
        var measureStart = 0.0;
        var allocStart = 0L;
        var cpuStart = TimeSpan.Zero;
        var cpu = TimeSpan.Zero;
        RenderStats stats = default;
        var driven = !slide;
        host.AfterFrame = h =>
        {
            if (!driven && engine.FindWithTag("Player")?.GetComponent<Game.Vehicle.DriveInputBase>() is { } input)
            {
                driven = true;
                input.SetDriver(new DonutDriver());
                foreach (var b in input.gameObject.GetComponents<Behaviour>())
                {
                    if (off.Contains(b.GetType().Name))
                    {
                        b.enabled = false;
                    }
                }
            }

            var now = clock.Elapsed.TotalSeconds;
            if (!measuring && now >= warmup)
            {
                measuring = true;
                measureStart = now;
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                self.Refresh();
                cpuStart = self.TotalProcessorTime;
            }
            else if (measuring)
            {
                times.Add((now - last) * 1000.0);
                stats = h.Renderer?.Stats ?? default;
                if (now - measureStart >= seconds)
                {
                    h.Stop();
                }
            }

            last = now;
        };

        var allocated = 0L;
        host.AfterFrame += h =>
        {
            if (measuring)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                self.Refresh();
                cpu = self.TotalProcessorTime - cpuStart;
            }
        };
        var code = host.Run();
        if (code != 0 || times.Count == 0)
        {
            return code == 0 ? 1 : code;
        }

        var total = 0.0;
        foreach (var t in times)
        {
            total += t;
        }

        times.Sort();
        var mean = total / times.Count;
        var p95 = times[(int)(times.Count * 0.95)];
        var fps = times.Count / (total / 1000.0);
        Console.WriteLine(ResultPrefix + scene.PadRight(10) + " " + qualityName.PadRight(7) + " " +
                          fps.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(6) + "   " +
                          mean.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(7) + "   " +
                          p95.ToString("0.00", CultureInfo.InvariantCulture).PadLeft(6) + "   " +
                          stats.DrawCalls.ToString(CultureInfo.InvariantCulture).PadLeft(9) + "   " +
                          stats.Visible.ToString(CultureInfo.InvariantCulture).PadLeft(6) + "   " +
                          stats.ShadowCasters.ToString(CultureInfo.InvariantCulture).PadLeft(6) + "   " +
                          stats.Triangles.ToString(CultureInfo.InvariantCulture).PadLeft(12) + "   " +
                          (allocated / (double)times.Count).ToString("0", CultureInfo.InvariantCulture).PadLeft(8) + "   " +
                          (cpu.TotalMilliseconds / times.Count).ToString("0.00", CultureInfo.InvariantCulture).PadLeft(9));
        return 0;
    }

    /// <summary>Full throttle and full right lock, the handbrake pulled for 0.5 s of every 1.5 s: tight sliding circles.</summary>
    private sealed class DonutDriver : Game.Vehicle.Drivers.ICarDriver
    {
        public Game.Vehicle.Drivers.DriveControls Drive(int step) => new(1f, 1f, step % 75 < 25 ? 1f : 0f);
    }

    /// <summary>
    /// 2,000 lit, shadow-casting meshes in eight materials on a ground, seen by a slowly circling camera: cubes,
    /// spheres (768 triangles) and cylinders in turn, or only boxes (the blocks levels are made of).
    /// </summary>
    private sealed class MeshFieldScene(bool boxesOnly) : ISceneBuilder
    {
        public void Build(EngineRuntime engine, Scene scene)
        {
            var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
            var camera = cam.AddComponent<Camera>();
            camera.farClipPlane = 800f;
            cam.AddComponent<Skybox>().material = engine.Resources.Load<Material>("Skyboxes/sunnydesert");
            var orbit = cam.AddComponent<Game.Menu.BackdropOrbit>();
            orbit.target = Vector3.Zero;
            orbit.radius = 80f;
            orbit.height = 45f;
            orbit.speed = 4f;
            var fog = RenderSettings.For(engine);
            fog.Fog = true;
            fog.FogStartDistance = 120f;
            fog.FogEndDistance = 600f;

            var sun = new GameObject(engine, "Sun");
            sun.transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f + MathF.PI, 0.75f, 0f);
            var light = sun.AddComponent<Light>();
            light.shadowDistance = 120f;

            var ground = new GameObject(engine, "Ground");
            ground.transform.LocalScale = new Vector3(20f, 1f, 16f);
            ground.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Plane;
            ground.AddComponent<MeshRenderer>().sharedMaterials =
                [new Material("Ground") { MainTexture = engine.Resources.Load<Texture>("Materials/Sand"), TextureScale = new Vector2(12f, 10f) }];

            var materials = new Material[8];
            for (var i = 0; i < materials.Length; i++)
            {
                var hue = i / (float)materials.Length;
                materials[i] = new Material("Paint" + i)
                {
                    Color = new Color(0.5f + 0.45f * MathF.Cos(6.283f * hue), 0.5f + 0.45f * MathF.Cos(6.283f * (hue - 0.33f)), 0.5f + 0.45f * MathF.Cos(6.283f * (hue - 0.66f))),
                    Smoothness = 0.2f + 0.1f * i,
                };
            }

            Mesh[] meshes = boxesOnly ? [PrimitiveMeshes.Cube] : [PrimitiveMeshes.Cube, PrimitiveMeshes.Sphere, PrimitiveMeshes.Cylinder];
            var n = 0;
            for (var z = 0; z < 40; z++)
            {
                for (var x = 0; x < 50; x++)
                {
                    var go = new GameObject(engine, "M" + n.ToString(CultureInfo.InvariantCulture));
                    var h = 0.8f + (n * 7 % 5) * 0.5f;
                    go.transform.LocalPosition = new Vector3((x - 24.5f) * 3.6f, h * 0.5f, (z - 19.5f) * 3.6f);
                    go.transform.LocalScale = new Vector3(1.4f, h, 1.4f);
                    go.transform.LocalEulerAngles = new Vector3(0f, n * 37 % 90, 0f);
                    go.AddComponent<MeshFilter>().mesh = meshes[n % meshes.Length];
                    go.AddComponent<MeshRenderer>().sharedMaterials = [materials[n * 5 % materials.Length]];
                    n++;
                }
            }
        }
    }

    /// <summary>The display for the runs: the current one, or an Xvfb server started (and stopped) here.</summary>
    private sealed class XDisplay : IDisposable
    {
        /// <summary>
        /// Null when an existing display is used; then there is nothing to stop, and Dispose leaves
        /// that display alone.
        /// </summary>
        private readonly Process? _server;

        private XDisplay(string name, Process? server)
        {
            Name = name;
            _server = server;
        }

        public string Name { get; }

        public bool Started => _server != null;

        /// <summary>
        /// Prefers the display named in the environment and starts a server only when that is unset
        /// or empty. The caller owns the result and has to dispose it, or a started server would
        /// keep running.
        /// </summary>
        public static XDisplay Ensure()
        {
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current))
            {
                return new XDisplay(current, null);
            }

            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 the server picks a free display number itself and writes it to
            // standard output, so no number has to be guessed here.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }

            var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            // The empty handler discards the server's messages, but reading them is still
            // necessary: a full error pipe would stall the server in the middle of the runs.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Blocks until the server reports its number, which also serves as the wait for it to
            // be ready. If it exits first, the read returns null and the branch below throws.
            var number = server.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                server.Kill();
                throw new InvalidOperationException("Xvfb did not report its display");
            }

            // A reported number such as 99 becomes the display name ":99".
            return new XDisplay(":" + number.Trim(), server);
        }

        public void Dispose()
        {
            if (_server is { HasExited: false })
            {
                // Process.Kill ends a process forcibly on Unix, so a TERM signal is sent through
                // the kill command first, giving the server the chance to remove its lock file and
                // socket. Only if it is still running after five seconds is it killed outright.
                using var term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", _server.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
                term?.WaitForExit();
                if (!_server.WaitForExit(5000))
                {
                    _server.Kill();
                }
            }

            _server?.Dispose();
        }
    }
}
