using System.Diagnostics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;
using Velocrag.Game.Tests.Race;

namespace Velocrag.Game.Tests.Window;

/// <summary>
/// Races a fixture level in the real window (under Xvfb when there is no display) with real key events: holds the
/// up arrow through xdotool until the finish, then reads the saved state the race wrote and looks at the picture.
/// </summary>
public sealed class RaceWindowTests : IDisposable
{
    // A level number no shipped level uses; its file goes into the test run's own resources for the run.
    private const int Level = 97;
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-race-window-").FullName;
    private readonly string _levelFile = Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", Level + "_LEVEL.json");

    public void Dispose()
    {
        File.Delete(_levelFile);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public async Task A_fixture_level_is_raced_to_the_finish_with_the_arrow_key()
    {
        new FixtureLevel(Level).Road(-20f, 260f).Fuel("20", 50f).CheckPoint(100f).Finish(180f).WriteTo(Path.Combine(AppContext.BaseDirectory, "Resources"));
        var shot = Path.Combine(_dir, "race.png");
        var data = Path.Combine(_dir, "data");
        using var display = new VirtualDisplay();

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velocrag.dll"), "--race", Level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--car", "Car_6", "--data-dir", data, "--screenshot", shot, "--seconds", "35" })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();

        // Hold the throttle from the start with real key presses on the window under the pointer, pressed again
        // every half second (as a keyboard's auto-repeat would) so the key counts as held whenever the window takes
        // the focus, until the game saves its picture and exits.
        var driving = Stopwatch.StartNew();
        try
        {
            while (!game.HasExited && driving.Elapsed < TimeSpan.FromMinutes(2))
            {
                XDoTool(display.Name, "mousemove", "640", "200");
                XDoTool(display.Name, "keydown", "Up");
                await Task.Delay(500);
            }
        }
        finally
        {
            XDoTool(display.Name, "keyup", "Up");
        }

        using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
        {
            await game.WaitForExitAsync(timeout.Token);
        }

        var output = await stdout + await stderr;
        Assert.True(game.ExitCode == 0, "exit code " + game.ExitCode + "\n" + output + display.Diagnostics);

        using (var store = new KeyValueStore(Path.Combine(data, "prefs.db"), new DebugLog()))
        {
            Assert.True(store.ReadInt("Level_" + Level + "_Star") == 3, "the race was not finished with three hearts\n" + output);
            Assert.Equal(1, store.ReadInt((Level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        // The result screen shows: a dark overlay with a bright card in the middle, not a blank frame.
        var png = PngImage.Read(shot);
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 3)
        {
            for (var x = 0; x < png.Width; x += 3)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count > 1000, "only " + colours.Count + " colours");
    }

    private static void XDoTool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (apt-get install -y xdotool)");
        p.WaitForExit(10_000);
    }
}
