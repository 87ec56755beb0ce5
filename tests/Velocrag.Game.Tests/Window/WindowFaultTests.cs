using System.Diagnostics;

namespace Velocrag.Game.Tests.Window;

/// <summary>The real window when things around it go wrong.</summary>
public sealed class WindowFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-window-fault-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A Wayland name that serves nothing beside a working X display: the window opens on X. The screenshot goes to
    /// a full disk (a link to /dev/full): raylib's write failure reaches the log, and the run fails with exit 5.
    /// </summary>
    [Fact]
    public async Task AScreenshotOnAFullDiskFails_AndABadWaylandNameFallsBackToX()
    {
        var shot = Path.Combine(_dir, "shot.png");
        File.CreateSymbolicLink(shot, "/dev/full");
        var data = Path.Combine(_dir, "data");
        using var display = new VirtualDisplay();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Velocrag.dll"), "--scene", "showcase", "--screenshot", shot, "--seconds", "0.3", "--data-dir", data })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["WAYLAND_DISPLAY"] = "wayland-velocrag-none";
        psi.Environment["XDG_RUNTIME_DIR"] = _dir;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the window did not close");
        var log = File.ReadAllLines(Path.Combine(data, "velocrag.log"));
        var all = string.Join("\n", log) + "\n" + await output + await errors + "\n" + display.Diagnostics;

        Assert.True(p.ExitCode == 5, "exit " + p.ExitCode + "\n" + all);
        Assert.Contains(log, l => l.Contains("[warning] raylib: FILEIO: [" + shot + "] Failed to write file", StringComparison.Ordinal));
        Assert.Contains("exit 5: screenshot \"" + shot + "\" failed: the file has 0 bytes", log[^1], StringComparison.Ordinal);
    }
}
