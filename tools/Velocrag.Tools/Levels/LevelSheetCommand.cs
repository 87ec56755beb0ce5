/*
 * Draws a contact sheet in two passes. Run reads the arguments and, without a display, starts an
 * Xvfb and runs the same command again as a child process under it. With a display, Render opens a
 * window whose View scene loads the levels one after another and saves a picture of each in a
 * temporary folder; Compose then pastes those pictures beside maps that Map draws from
 * LevelDesigns. The two halves of a cell have different sources, the stored level template and the
 * design in code, so they agree only while the template matches the design.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;
using Velocrag.Game;
using Velocrag.Game.Race.Pieces;
using Material = Velocrag.Engine.Rendering.Material;

namespace Velocrag.Tools.Levels;

/// <summary>
/// level-sheet FILE [N…] [--width W]: one contact sheet of every level (or those given), four levels a row, each
/// with its number: a map from straight above drawn from the level's data (road, start, checkpoints, fuel, finish)
/// beside a picture rendered in the window from behind the spawn marker; downscaled to the width given (default
/// 1600). Without a display it starts its own Xvfb.
/// </summary>
public static class LevelSheetCommand
{
    private const int SceneIndex = 195;
    /// <summary>
    /// Width in pixels of one picture; at 16:9 it is 180 high. A level takes two side by side, so
    /// its cell is 640 by 184 with the 4 pixel margin.
    /// </summary>
    private const int Cell = 320;

    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? file = null;
        var levels = new List<int>();
        var width = 1600;
        for (var i = 0; i < args.Length; i++)
        {
            // A trailing --width without a value fails this test and the two after it, and so ends
            // in the usage message.
            if (args[i] == "--width" && i + 1 < args.Length)
            {
                width = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            {
                // Numbers are tried before the file name, so a file called just 12 would be read
                // as level 12.
                levels.Add(n);
            }
            else if (file == null && !args[i].StartsWith("--", StringComparison.Ordinal))
            {
                // Only the first plain argument is taken as the file; a second one falls through
                // to the usage message.
                file = Path.GetFullPath(args[i]);
            }
            else
            {
                Console.Error.WriteLine("usage: level-sheet FILE [N…] [--width W]");
                return 2;
            }
        }

        if (file == null)
        {
            Console.Error.WriteLine("usage: level-sheet FILE [N…] [--width W]");
            return 2;
        }

        if (levels.Count == 0)
        {
            levels.AddRange(LevelDesigns.Numbers);
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // raylib reads the display from the process environment: run again with one
            using var xvfb = StartXvfb(out var display);
            try
            {
                // Under the dotnet host the process path is dotnet itself, so the assembly has to
                // be its first argument; a standalone executable takes the command directly.
                var self = Environment.ProcessPath ?? "dotnet";
                var psi = new ProcessStartInfo(self) { UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(self) == "dotnet")
                {
                    psi.ArgumentList.Add(typeof(LevelSheetCommand).Assembly.Location);
                }

                psi.ArgumentList.Add("level-sheet");
                foreach (var a in args)
                {
                    psi.ArgumentList.Add(a);
                }

                // With DISPLAY set, the child skips this branch and does the drawing, so the
                // relaunch happens once. Its exit code becomes this command's.
                psi.Environment["DISPLAY"] = display;
                using var child = Process.Start(psi)!;
                child.WaitForExit();
                return child.ExitCode;
            }
            finally
            {
                // Runs on failure as well, so the display server does not outlive the command.
                if (!xvfb.HasExited)
                {
                    xvfb.Kill();
                    xvfb.WaitForExit(5000);
                }
            }
        }

        {
            // The process id keeps sheets made at the same time from sharing a folder.
            var shots = Path.Combine(Path.GetTempPath(), "velocrag-sheet-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(shots);
            var code = Render(levels, shots);
            if (code != 0)
            {
                return code;
            }

            Compose(levels, shots, file, width);
            Directory.Delete(shots, true);
            Console.WriteLine("level sheet: " + file);
            return 0;
        }
    }

    private static int Render(List<int> levels, string folder)
    {
        using var engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true, ResourcesDirectory = LevelPaths.ResourcesDir() });
        // The same View is both the scene's builder and the object stepped after each frame, so
        // the camera, water and level made in Build are the ones Step works with.
        var view = new View(levels, folder);
        engine.Scenes.Register(SceneIndex, "level-sheet", () => view);
        var host = new WindowHost(engine, new WindowOptions { VSync = false, FpsCap = 0, QualityLevel = 1, FirstScene = SceneIndex, Title = "level sheet" });
        host.AfterFrame = h =>
        {
            // Step returns true once the last level is done, which ends the Run call below.
            if (view.Step(engine))
            {
                h.Stop();
            }
        };
        var code = host.Run();
        if (code != 0)
        {
            // A window that ends badly is reported together with the errors from the engine's log;
            // the code goes back to Run, which then skips Compose.
            Console.Error.WriteLine("level-sheet: the window run ended with " + code.ToString(CultureInfo.InvariantCulture) + ": " + host.ExitReason);
            foreach (var e in engine.Log.Entries)
            {
                if (e.Level == LogLevel.Error)
                {
                    Console.Error.WriteLine("  " + e.Message);
                }
            }
        }

        return code;
    }

    private static void Compose(List<int> levels, string folder, string file, int width)
    {
        const int perRow = 4;
        // Rounds up: 41 levels need (41 + 3) / 4 = 11 rows.
        var rows = (levels.Count + perRow - 1) / perRow;
        var cellW = Cell * 2;
        var cellH = Cell * 9 / 16 + 4;
        var sheet = Raylib.GenImageColor(cellW * perRow, cellH * rows, new Raylib_cs.Color(20, 20, 24, 255));
        for (var i = 0; i < levels.Count; i++)
        {
            // Both expressions work from left to right: level index 5 lands in column 1, row 1, at
            // x = 640 and y = 184.
            var x = i % perRow * cellW;
            var y = i / perRow * cellH;
            Map(ref sheet, levels[i], x + 1, y + 2, Cell - 2, Cell * 9 / 16);
            // The name must match the one View.Step saves under. If the picture is missing, its
            // half of the cell keeps the background.
            var path = Path.Combine(folder, levels[i].ToString(CultureInfo.InvariantCulture) + "_start.png");
            if (File.Exists(path))
            {
                var img = Raylib.LoadImage(path);
                Raylib.ImageResize(ref img, Cell - 2, Cell * 9 / 16);
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, img.Width, img.Height), new Rectangle(x + Cell + 1, y + 2, img.Width, img.Height), new Raylib_cs.Color(255, 255, 255, 255));
                Raylib.UnloadImage(img);
            }

            Raylib.ImageDrawRectangle(ref sheet, x + 4, y + 6, 40, 24, new Raylib_cs.Color(0, 0, 0, 170));
            Raylib.ImageDrawText(ref sheet, levels[i].ToString(CultureInfo.InvariantCulture), x + 10, y + 8, 20, new Raylib_cs.Color(255, 255, 255, 255));
        }

        // The sheet is only ever shrunk. All 41 levels make 2560 by 2024, which at a width of 1600
        // becomes 1265 high; a single level still fills a full row's width.
        if (width < sheet.Width)
        {
            Raylib.ImageResize(ref sheet, width, sheet.Height * width / sheet.Width);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Raylib.ExportImage(sheet, file);
        Raylib.UnloadImage(sheet);
    }

    /// <summary>
    /// The level seen from straight above as a map: the sea, the road's centre line (lighter where it runs higher),
    /// the start (white), checkpoints (green), fuel cans (yellow) and the finish (chequered), fitted into the box.
    /// </summary>
    private static void Map(ref Image sheet, int n, int x0, int y0, int w, int h)
    {
        // Composes the level afresh; the seed depends on the number alone, so the result is the
        // same at each call.
        var b = LevelDesigns.Design(n);
        Raylib.ImageDrawRectangle(ref sheet, x0, y0, w, h, new Raylib_cs.Color(24, 70, 96, 255));
        var pts = b.Surface;
        // Without two points there is no line and no extent to scale by, so the box shows only the
        // sea.
        if (pts.Count < 2)
        {
            return;
        }

        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var (p, _) in pts)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }

        // +Z runs left to right, +X downward
        var scale = MathF.Min((w - 16f) / MathF.Max(1f, maxZ - minZ), (h - 16f) / MathF.Max(1f, maxX - minX));
        // One scale serves both axes, and the spare room is split evenly. A level 3000 long and
        // 300 wide in a box 318 by 180 gets min(302 / 3000, 164 / 300) = 0.1; its 30 pixels of
        // height are then moved down by 67 to sit in the middle.
        Vector2 At(Vector3 p) => new(x0 + 8f + (p.Z - minZ) * scale + ((w - 16f) - (maxZ - minZ) * scale) / 2f,
            y0 + 8f + (p.X - minX) * scale + ((h - 16f) - (maxX - minX) * scale) / 2f);
        for (var i = 1; i < pts.Count; i++)
        {
            var a = At(pts[i - 1].At);
            var c = At(pts[i].At);
            if (Vector2.Distance(a, c) > 30f)
            {
                continue; // a jump's gap
            }

            // Gives 0 at the lowest point and 1 at the highest, so grey runs from 150 to 250. The
            // lower bound of 1 avoids dividing by zero on a flat road, which comes out at 150.
            var lift = (pts[i].At.Y - minY) / MathF.Max(1f, maxY - minY);
            var grey = (int)(150 + 100 * lift);
            Raylib.ImageDrawLineEx(ref sheet, a, c, 3, new Raylib_cs.Color(grey, grey, grey, 255));
        }

        var root = b.Build();
        foreach (var node in root.Children)
        {
            // Only direct children of the root are looked at, and their positions are used as they
            // stand, in the same coordinates as the surface points.
            var p = At(node.Position);
            if (node.Name.EndsWith("_LevelSpawnPoint", StringComparison.Ordinal))
            {
                Raylib.ImageDrawCircleV(ref sheet, p, 4, new Raylib_cs.Color(255, 255, 255, 255));
            }
            else if (node.Name.StartsWith("CheckPoint", StringComparison.Ordinal))
            {
                Raylib.ImageDrawCircleV(ref sheet, p, 4, new Raylib_cs.Color(60, 220, 90, 255));
            }
            else if (node.Tag == "Fuel")
            {
                Raylib.ImageDrawCircleV(ref sheet, p, 3, new Raylib_cs.Color(255, 200, 30, 255));
            }
            else if (node.Tag == "Finish")
            {
                // A black square with two white quarters at opposite corners makes the chequer.
                Raylib.ImageDrawRectangle(ref sheet, (int)p.X - 5, (int)p.Y - 5, 10, 10, new Raylib_cs.Color(0, 0, 0, 255));
                Raylib.ImageDrawRectangle(ref sheet, (int)p.X - 5, (int)p.Y - 5, 5, 5, new Raylib_cs.Color(255, 255, 255, 255));
                Raylib.ImageDrawRectangle(ref sheet, (int)p.X, (int)p.Y, 5, 5, new Raylib_cs.Color(255, 255, 255, 255));
            }
        }
    }

    /// <summary>
    /// Starts a virtual display server on a free number and hands back the running process, which
    /// the caller must stop. Up to eight numbers are tried before it gives up with an exception.
    /// </summary>
    private static Process StartXvfb(out string display)
    {
        var random = new Random();
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var number = random.Next(300, 900).ToString(CultureInfo.InvariantCulture);
            // A socket or lock file means the number is in use or left over from another server.
            // Skipping it uses up one of the attempts.
            if (File.Exists("/tmp/.X11-unix/X" + number) || File.Exists("/tmp/.X" + number + "-lock"))
            {
                continue;
            }

            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ":" + number, "-screen", "0", "1280x720x24", "-noreset" })
            {
                psi.ArgumentList.Add(a);
            }

            var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            // The empty handlers throw the output away, but it has to be read: a redirected pipe
            // that nobody empties fills up and can block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.OutputDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Waits up to 50 * 100 ms = 5 s for the socket to appear, and stops early if the
            // server exits, for instance because another one took the number first.
            for (var wait = 0; wait < 50 && !server.HasExited && !File.Exists("/tmp/.X11-unix/X" + number); wait++)
            {
                Thread.Sleep(100);
            }

            if (!server.HasExited)
            {
                Thread.Sleep(200);
                display = ":" + number;
                return server;
            }

            // The server has exited by now, so only its handle is released before another number
            // is tried.
            server.Dispose();
        }

        throw new InvalidOperationException("no Xvfb display could be started");
    }

    /// <summary>The scene: sun, sky, sea and camera; levels are put in one after another and photographed twice.</summary>
    private sealed class View(List<int> levels, string folder) : ISceneBuilder
    {
        private GameObject? _camera;
        private GameObject? _water;
        private GameObject? _level;
        /// <summary>
        /// Counts two views per level: index / 2 picks the level and an odd index means the view
        /// from the start. It begins at -1 so that the first Step places a level.
        /// </summary>
        private int _index = -1;
        /// <summary>
        /// Frames since the current view was placed; it stands still while a screenshot is pending.
        /// </summary>
        private int _frame;
        private CaptureRequest? _shot;

        /// <summary>
        /// Has to run before the first Place, which uses the camera and water without checking them
        /// for null.
        /// </summary>
        public void Build(EngineRuntime engine, Scene scene)
        {
            _camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
            var camera = _camera.AddComponent<Camera>();
            camera.farClipPlane = 4000f;
            camera.fieldOfView = 50f;
            _camera.AddComponent<Skybox>().material = engine.Resources.Load<Material>("Skyboxes/sunnydesert");
            var sun = new GameObject(engine, "Sun");
            sun.transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f + MathF.PI, 0.9f, 0f);
            sun.AddComponent<Light>().shadowDistance = 150f;
            _water = new GameObject(engine, "Water");
            _water.transform.LocalScale = new Vector3(600f, 1f, 600f);
            _water.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Plane;
            _water.AddComponent<MeshRenderer>().sharedMaterials = [engine.Resources.Load<Material>("Materials/Water")];
        }

        /// <summary>One frame of the photo session; true when every level is done.</summary>
        public bool Step(EngineRuntime engine)
        {
            // Holds the level and camera in place until the screenshot is done; moving on earlier
            // could put the next level in the picture.
            if (_shot is { IsDone: false })
            {
                return false;
            }

            _shot = null;
            _frame++;
            // A start view is placed at frame 0, photographed at frame 6 and left at frame 9, so
            // the new level has a few frames on screen before its picture is taken.
            if (_index < 0 || _frame > (_index == 0 ? 40 : 8))
            {
                _index++;
                _frame = 0;
                if (_index % 2 == 0)
                {
                    _index++; // the view from above is drawn as a map from the level data
                }

                // With 41 levels the last view is index 81; the next step goes to 82, is bumped to
                // 83 and ends the session.
                if (_index >= 2 * levels.Count)
                {
                    return true;
                }

                Place(engine, levels[_index / 2], _index % 2 == 0);
                return false;
            }

            if (_frame == (_index == 0 ? 38 : 6))
            {
                var n = levels[_index / 2].ToString(CultureInfo.InvariantCulture);
                _shot = ScreenCapture.For(engine).CaptureScreenshot(Path.Combine(folder, n + (_index % 2 == 0 ? "_top.png" : "_start.png")));
            }

            return false;
        }

        /// <summary>
        /// Number of the level now in the scene, so asking for the same one again keeps it instead
        /// of loading it anew.
        /// </summary>
        private int _shown = -1;

        private void Place(EngineRuntime engine, int n, bool top)
        {
            if (_shown != n)
            {
                _shown = n;
                if (_level != null)
                {
                    // The old level has to go first, since the levels are all placed at the origin
                    // and would overlap.
                    engine.Destroy(_level);
                }

                var template = engine.Resources.Load<Template>("Levels/" + n.ToString(CultureInfo.InvariantCulture) + "_LEVEL");
                _level = template == null ? null : engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            }

            var line = _level?.GetComponentInChildren<TrackLine>();
            if (line == null || line.Count < 2)
            {
                // Without a usable track line there is nothing to aim at, so the camera and water
                // stay where they were.
                return;
            }

            // Starting from the extreme values lets the first point set both bounds.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < line.Count; i++)
            {
                min = Vector3.Min(min, line.World(i));
                max = Vector3.Max(max, line.World(i));
            }

            var spawn = line.World(0);
            // Where the design gives no fixed height, the water is set 12 below the first track
            // point, which stands in for the respawn marker.
            var water = LevelDesigns.WaterHeight(n) ?? spawn.Y - 12f;
            if (n == 51)
            {
                // Replaces the 0 that WaterHeight gives for this level by a height 6 below the
                // start.
                water = spawn.Y - 6f;
            }

            var centre = (min + max) / 2f;
            // The plane is moved under the middle of each level in turn, since one plane serves
            // them all.
            _water!.transform.Position = new Vector3(centre.X, water, centre.Z);
            var cam = _camera!.transform;
            if (top)
            {
                // high above and behind the start, looking down the whole level
                var length = MathF.Max(max.Z - min.Z, max.X - min.X);
                cam.Position = new Vector3(centre.X, max.Y + 0.3f * length, min.Z - 0.25f * length);
                cam.Rotation = EulerMath.LookRotation(new Vector3(centre.X, min.Y, centre.Z + 0.1f * length) - cam.Position, Vector3.UnitY);
            }
            else
            {
                // Stands 12 behind and 4 above the start, looking along +Z and about 8.5° down.
                // Both are fixed in world axes, so this relies on the level setting off toward +Z.
                cam.Position = spawn + new Vector3(0f, 4f, -12f);
                cam.Rotation = EulerMath.LookRotation(new Vector3(0f, -0.15f, 1f), Vector3.UnitY);
            }

        }
    }
}
