using System.Diagnostics;
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;

namespace Velocrag.Game.Tests.Window;

/// <summary>
/// A new player's first session in the real window (under Xvfb when there is no display), with real mouse and key
/// events through xdotool: the splash, the race button with no car (the choose-a-car pop-up), the garage, buying
/// the first car, the level map, level 1 driven to the finish with the up arrow, the result screen, back to the
/// menu and quitting with the confirmation; then the saved store is read. Every step waits for the game's own log
/// line (never for a time), and a click that a busy machine lost is made again, so only what the game does counts.
/// The house ads are left unfilled here: they come at random moments and are tested on their own.
/// </summary>
public sealed class NewPlayerWindowTests : IDisposable
{
    private static readonly TimeSpan StepWait = TimeSpan.FromSeconds(20);
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-new-player-").FullName;
    private string _display = "";
    private string _window = "";

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public async Task A_new_player_buys_a_car_races_level_one_and_quits()
    {
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "velocrag.log");
        using var display = new VirtualDisplay();
        _display = display.Name;

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velocrag.dll"), "--data-dir", data })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["LANG"] = "en_US.UTF-8";
        psi.Environment["VELOCRAG_ADFILLRATE"] = "0";
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        string Report() => "\n--- log ---\n" + Tail(log) + "\n" + display.Diagnostics;

        try
        {
            // Splash, then the menu.
            Assert.True(await Until(() => Count(log, "scene loaded: UI (1)") == 1, TimeSpan.FromMinutes(2)), "the menu never loaded" + Report());
            _window = FindWindow(game.Id);

            // The race button with no car shows the choose-a-car pop-up; its button opens the garage.
            Assert.True(await Repeat(
                async () =>
                {
                    Click(270, 303);
                    await Task.Delay(1500);
                    Click(640, 437);
                },
                () => Count(log, "active panel: CarGallery") > 0), "the choose-a-car pop-up did not lead to the garage" + Report());

            // Buy the first car (it is selected with the purchase), then back to the main menu.
            Assert.True(await Repeat(() => Click(640, 643), () => Count(log, "bought Car_1 for 30000") > 0), "the car was not bought" + Report());
            // Escape goes back to the main menu (the back button there would be the quit button, so it is not
            // clicked twice); then the level map: the race button, the first group, level 1.
            Press("Escape");
            Assert.True(await Repeat(() => Click(270, 303), () => Count(log, "active panel: RaceMode") > 0), "the race button did not open the level map" + Report());
            Assert.True(await Repeat(
                async () =>
                {
                    Click(196, 308);
                    await Task.Delay(1500);
                    Click(240, 300);
                },
                () => Count(log, "scene loaded: Scene_1 (2)") > 0), "level 1 did not load" + Report());

            // Drive: the up arrow held on the window (pressed again twice a second, as a keyboard repeats it).
            var driving = Stopwatch.StartNew();
            try
            {
                while (Count(log, "Oyun bitti") == 0 && !game.HasExited && driving.Elapsed < TimeSpan.FromMinutes(4))
                {
                    XDoTool("mousemove", "--window", _window, "640", "200");
                    XDoTool("keydown", "Up");
                    await Task.Delay(500);
                }
            }
            finally
            {
                XDoTool("keyup", "Up");
            }

            Assert.True(Count(log, "Oyun bitti") > 0, "the finish was not reached" + Report());

            // The result: decline the double-coin offer, then the menu button.
            Assert.True(await Repeat(
                async () =>
                {
                    Click(765, 623);
                    await Task.Delay(1500);
                    Click(425, 533);
                },
                () => Count(log, "scene loaded: UI (1)") == 2), "the result screen's menu button did not load the menu" + Report());

            // Quit with the confirmation.
            Assert.True(await Repeat(
                async () =>
                {
                    Click(52, 47);
                    await Task.Delay(1500);
                    Click(510, 439);
                },
                () => game.HasExited), "the game did not quit" + Report());
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }
        }

        await game.WaitForExitAsync();
        var output = await stdout + await stderr;
        Assert.True(game.ExitCode == 0, "exit code " + game.ExitCode + "\n" + output + Report());
        Assert.Contains("quit from the main menu", File.ReadAllText(log), StringComparison.Ordinal);

        using var store = new KeyValueStore(Path.Combine(data, "prefs.db"), new DebugLog());
        Assert.Equal("Car_1", store.ReadString("SelectedCar"));
        Assert.Equal(1, store.ReadInt("Car_1"));
        var stars = store.ReadInt("Level_1_Star");
        Assert.InRange(stars, 1, 3);
        Assert.Equal(1, store.ReadInt("2"));
        // 40000 to start, 30000 for the car, and level 1 pays 717 per heart left (the stars count the hearts).
        Assert.Equal(10000 + (717 * stars), store.ReadInt("TotalCoin"));
        Assert.Equal(717 * stars, store.ReadInt("NormalScore1"));
    }

    /// <summary>Does the action, then waits for the condition; does the action again if it did not come.</summary>
    private static async Task<bool> Repeat(Func<Task> action, Func<bool> done, int attempts = 6)
    {
        for (var i = 0; i < attempts; i++)
        {
            await action();
            if (await Until(done, StepWait))
            {
                return true;
            }
        }

        return false;
    }

    private static Task<bool> Repeat(Action action, Func<bool> done) => Repeat(() =>
    {
        action();
        return Task.CompletedTask;
    }, done);

    private static async Task<bool> Until(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
            {
                return true;
            }

            await Task.Delay(250);
        }

        return condition();
    }

    /// <summary>A press and release at a point of the window, held long enough for a slow frame to see it.</summary>
    private void Click(int x, int y)
    {
        XDoTool("mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        XDoTool("mousedown", "1");
        Thread.Sleep(300);
        XDoTool("mouseup", "1");
    }

    private void Press(string key)
    {
        XDoTool("mousemove", "--window", _window, "640", "200");
        XDoTool("keydown", key);
        Thread.Sleep(300);
        XDoTool("keyup", key);
    }

    private string FindWindow(int pid)
    {
        for (var i = 0; i < 40; i++)
        {
            var id = XDoTool("search", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "Velocrag").Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (id != null)
            {
                return id.Trim();
            }

            Thread.Sleep(250);
        }

        throw new InvalidOperationException("no game window on " + _display);
    }

    private static int Count(string log, string line)
    {
        if (!File.Exists(log))
        {
            return 0;
        }

        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var count = 0;
        while (reader.ReadLine() is { } l)
        {
            if (l.EndsWith(line, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    private static string Tail(string log)
    {
        if (!File.Exists(log))
        {
            return "(no log)";
        }

        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var lines = new StreamReader(stream).ReadToEnd().Split('\n');
        return string.Join("\n", lines.Skip(Math.Max(0, lines.Length - 40)));
    }

    private string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (apt-get install -y xdotool)");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }
}
