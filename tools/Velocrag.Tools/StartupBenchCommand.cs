/*
 * Measures the game's startup from outside, by running the built executable as a child process on
 * an X display. Run settles the executable and the display, then repeats FirstFrameSeconds, which
 * polls the screen through XScreen until its pixels differ, and finally calls
 * MenuResidentMegabytes once, which reads the process's memory from /proc. Both launch the game
 * through Start with a temporary data directory of its own and clean up with Stop and TryDelete.
 * The display must exist before the first launch, and a server started here must outlive the last
 * one, so Run stops it at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Velocrag.Tools;

/// <summary>
/// startup-bench: starts the built game executable on an X display and reports (1) the time from exec to the first
/// non-blank frame on the screen (the splash), found by reading the screen through libX11 every few milliseconds,
/// and (2) the resident memory (VmRSS) after 5 s at the menu (a run started with --scene 1). Without a DISPLAY an
/// Xvfb server is started for the runs and stopped afterwards.
/// Usage: startup-bench [--exe PATH (the Release build, else the Debug build)] [--runs N (5)] [--menu-seconds S (5)]
/// </summary>
public static partial class StartupBenchCommand
{
    public static int Run(string[] args)
    {
        string? exe = null;
        var runs = 5;
        var menuSeconds = 5f;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--exe":
                    exe = args[++i];
                    break;
                case "--runs":
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--menu-seconds":
                    menuSeconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("startup-bench: unknown option " + args[i]);
                    return 2;
            }
        }

        exe ??= FindExecutable();
        if (exe == null || !File.Exists(exe))
        {
            Console.Error.WriteLine("startup-bench: no built executable; build src/Velocrag (Release) or pass --exe");
            return 2;
        }

        // The server is null when DISPLAY was already set; only a server started here is stopped
        // in the finally block.
        var (display, server) = EnsureDisplay();
        try
        {
            Console.WriteLine("executable " + exe + ", display " + display + (server != null ? " (Xvfb started for the runs)" : ""));
            var times = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                var t = FirstFrameSeconds(exe, display);
                Console.WriteLine("run " + (r + 1).ToString(CultureInfo.InvariantCulture) + ": first non-blank frame " +
                                  (t is { } s ? s.ToString("0.000", CultureInfo.InvariantCulture) + " s" : "not seen within 10 s"));
                if (t is { } v)
                {
                    times.Add(v);
                }
            }

            if (times.Count > 0)
            {
                // Sorted so that index 0 is the best and the middle index the median; for an even
                // count it is the upper of the two middle values, such as the third of four.
                times.Sort();
                Console.WriteLine("first frame: median " + times[times.Count / 2].ToString("0.000", CultureInfo.InvariantCulture) + " s, best " +
                                  times[0].ToString("0.000", CultureInfo.InvariantCulture) + " s (goal 0.4 s)");
            }

            var rss = MenuResidentMegabytes(exe, display, menuSeconds);
            Console.WriteLine("resident memory after " + menuSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s at the menu: " +
                              (rss is { } m ? m.ToString("0.0", CultureInfo.InvariantCulture) + " MB" : "unknown") + " (goal 150 MB)");
            // Success needs a time from each run and a memory reading; the goals are only printed
            // and do not affect the exit code.
            return times.Count == runs && rss != null ? 0 : 1;
        }
        finally
        {
            if (server is { HasExited: false })
            {
                server.Kill();
                server.WaitForExit(5000);
            }

            server?.Dispose();
        }
    }

    /// <summary>
    /// Gives the seconds from launch to the first sample where the screen is not uniform, or null
    /// when the game exits first or 10 s pass.
    /// </summary>
    private static double? FirstFrameSeconds(string exe, string display)
    {
        // The connection is opened before the clock starts, so its cost is not part of the result.
        var screen = XScreen.Open(display) ?? throw new InvalidOperationException("cannot open display " + display);
        using (screen)
        {
            // The window must not be there yet: the screen starts uniform.
            if (!screen.IsUniform())
            {
                Console.WriteLine("  (the screen is not blank before the start; the time may be early)");
            }

            // A fresh path per run keeps data saved by an earlier run from influencing this one.
            // The clock below starts before the process does, so process creation counts too.
            var data = Path.Combine(Path.GetTempPath(), "velocrag-startup-" + Guid.NewGuid().ToString("N"));
            var watch = Stopwatch.StartNew();
            using var game = Start(exe, display, data, []);
            try
            {
                while (watch.Elapsed.TotalSeconds < 10)
                {
                    // Checked before HasExited, so a frame still on the screen is counted even if
                    // the game has just ended.
                    if (!screen.IsUniform())
                    {
                        return watch.Elapsed.TotalSeconds;
                    }

                    if (game.HasExited)
                    {
                        return null;
                    }

                    Thread.Sleep(2);
                }

                return null;
            }
            finally
            {
                // The game must be gone before its data directory is deleted; the finally block
                // covers the early returns as well.
                Stop(game);
                TryDelete(data);
                // Let the screen go blank again before the next run.
                Thread.Sleep(300);
            }
        }
    }

    /// <summary>
    /// Starts the game with --scene 1, waits, and reads its resident set from /proc, so it needs
    /// Linux. Null means the game ended early or no VmRSS line was found.
    /// </summary>
    private static double? MenuResidentMegabytes(string exe, string display, float seconds)
    {
        var data = Path.Combine(Path.GetTempPath(), "velocrag-startup-" + Guid.NewGuid().ToString("N"));
        using var game = Start(exe, display, data, ["--scene", "1"]);
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            if (game.HasExited)
            {
                return null;
            }

            foreach (var line in File.ReadLines("/proc/" + game.Id.ToString(CultureInfo.InvariantCulture) + "/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    // For a line such as "VmRSS: 123456 kB" the label is cut, the first word
                    // parsed, and 123456 / 1024 gives 120.5625.
                    var kb = long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    return kb / 1024.0;
                }
            }

            return null;
        }
        finally
        {
            Stop(game);
            TryDelete(data);
        }
    }

    private static Process Start(string exe, string display, string dataDir, string[] extra)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in extra)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + exe);
        // The output is discarded, but it must still be read: a full pipe would block the game and
        // distort the measurement.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void Stop(Process game)
    {
        if (!game.HasExited)
        {
            game.Kill();
            game.WaitForExit(5000);
        }
    }

    /// <summary>
    /// Best effort: the directory may not exist, and an IOException leaves it behind without
    /// failing the benchmark.
    /// </summary>
    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Climbs from the tool's own directory to the one holding Velocrag.slnx, then prefers the
    /// Release build over Debug. Null when that directory or a build is missing.
    /// </summary>
    private static string? FindExecutable()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Velocrag.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir == null)
        {
            return null;
        }

        foreach (var config in new[] { "Release", "Debug" })
        {
            var path = Path.Combine(dir.FullName, "src", "Velocrag", "bin", config, "net10.0", "Velocrag");
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    /// <summary>
    /// Reuses the display of the environment, or starts Xvfb and returns its process, which the
    /// caller must then stop.
    /// </summary>
    private static (string Display, Process? Server) EnsureDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return (current, null);
        }

        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd 1 lets Xvfb pick a free display and write its number to standard output;
        // -noreset keeps the server from resetting when its last client leaves between runs.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }

        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Blocks until the server writes its number, which it does once it is ready for clients;
        // 99 becomes the display name ":99".
        var number = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not report its display");
        return (":" + number.Trim(), server);
    }

    /// <summary>Reads the root window's pixels on a coarse grid through libX11.</summary>
    private sealed partial class XScreen : IDisposable
    {
        private const int ZPixmap = 2;
        /// <summary>
        /// Samples per axis, so a full check reads 24 x 24 = 576 points.
        /// </summary>
        private const int Grid = 24;
        private readonly IntPtr _display;
        private readonly IntPtr _root;
        private readonly int _width;
        private readonly int _height;

        private XScreen(IntPtr display)
        {
            _display = display;
            _root = XDefaultRootWindow(display);
            var screen = XDefaultScreen(display);
            _width = XDisplayWidth(display, screen);
            _height = XDisplayHeight(display, screen);
        }

        public static XScreen? Open(string name)
        {
            var d = XOpenDisplay(name);
            return d == IntPtr.Zero ? null : new XScreen(d);
        }

        /// <summary>Whether every sampled pixel has the same colour (a blank screen).</summary>
        public bool IsUniform()
        {
            // Copies the whole screen into this process once, so the pixel reads below need no
            // server round trips. A mask with all bits set selects all planes.
            var image = XGetImage(_display, _root, 0, 0, (uint)_width, (uint)_height, ulong.MaxValue, ZPixmap);
            // A failed capture counts as blank, so the poll goes on instead of reporting a false
            // first frame.
            if (image == IntPtr.Zero)
            {
                return true;
            }

            try
            {
                var first = XGetPixel(image, 0, 0);
                for (var gy = 0; gy < Grid; gy++)
                {
                    for (var gx = 0; gx < Grid; gx++)
                    {
                        // Takes the centre of each grid cell: at width 1280, gx 0 gives 26 and gx
                        // 23 gives 1253, both inside the image. Something smaller than a cell can
                        // fall between the samples.
                        var x = (int)((gx + 0.5f) * _width / Grid);
                        var y = (int)((gy + 0.5f) * _height / Grid);
                        if (XGetPixel(image, x, y) != first)
                        {
                            return false;
                        }
                    }
                }

                return true;
            }
            finally
            {
                // The image is unmanaged memory allocated per call; without this, each poll would
                // leak a full screen.
                XDestroyImage(image);
            }
        }

        public void Dispose() => XCloseDisplay(_display);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XDefaultRootWindow(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XDefaultScreen(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XDisplayWidth(IntPtr display, int screen);

        [LibraryImport("libX11.so.6")]
        private static partial int XDisplayHeight(IntPtr display, int screen);

        [LibraryImport("libX11.so.6")]
        private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XGetPixel(IntPtr image, int x, int y);

        [LibraryImport("libX11.so.6")]
        private static partial int XDestroyImage(IntPtr image);
    }
}
