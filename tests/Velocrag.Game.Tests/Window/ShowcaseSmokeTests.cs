using System.Diagnostics;
using Velocrag.Game.Scenes;
using Velocrag.Game.Scenes.Development;

namespace Velocrag.Game.Tests.Window;

/// <summary>
/// Opens the real window (under Xvfb when there is no display), lets the showcase run two seconds, saves the
/// screenshot the executable's --screenshot option takes, and looks at the picture.
/// </summary>
public sealed class ShowcaseSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_showcase_draws_the_world_the_widgets_and_the_Turkish_sample()
    {
        var shot = Path.Combine(_dir, "shot with space.png");
        var (code, output) = RunShowcase(shot);
        if (code != 0 && output.Contains("GLFW", StringComparison.Ordinal))
        {
            // The X server itself failed us (seen once on a loaded shared machine): one more try on a fresh server,
            // with both reports in the message if that fails too.
            var (again, secondOutput) = RunShowcase(shot);
            (code, output) = (again, "first try:\n" + output + "\nsecond try:\n" + secondOutput);
        }

        Assert.True(code == 0, "exit code " + code + "\n" + output);
        Assert.True(File.Exists(shot), "no screenshot\n" + output);

        var png = PngImage.Read(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.Equal(3, png.Channels); // RGB, no alpha

        // Not blank: a lit, textured, anti-aliased scene has a great many colours.
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 2)
        {
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count > 3000, "only " + colours.Count + " colours");

        // The Turkish sample: light glyph pixels on the dark strip, covering part of the text box but not all of it.
        var box = ShowcaseWidgets.TurkishTextRect;
        int ink = 0, total = 0;
        var inkColumns = new HashSet<int>();
        for (var y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (var x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                total++;
                var (r, g, b) = png[x, y];
                if (r + g + b > 3 * 170)
                {
                    ink++;
                    inkColumns.Add(x);
                }
            }
        }

        Assert.True(ink > 600, "the Turkish sample area holds " + ink + " light pixels of " + total);
        Assert.True(ink < total / 3, "the Turkish sample area is a block, not text (" + ink + " of " + total + ")");
        Assert.True(inkColumns.Count > 250, "the text covers only " + inkColumns.Count + " columns");

        // The sky shows above the panels: blue over red.
        var (sr, _, sb) = png[640, 12];
        Assert.True(sb > sr + 30, "no sky at the top of the picture: " + sr + "," + sb);
    }

    private (int Code, string Output) RunShowcase(string shot)
    {
        using var display = new VirtualDisplay();
        var (code, output) = RunExecutable(display.Name, "--scene", "showcase", "--screenshot", shot, "--seconds", "2", "--data-dir", Path.Combine(_dir, "data"));
        return (code, code == 0 ? output : output + "\n" + display.Diagnostics);
    }

    private static (int Code, string Output) RunExecutable(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velocrag.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the window did not close within two minutes");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
