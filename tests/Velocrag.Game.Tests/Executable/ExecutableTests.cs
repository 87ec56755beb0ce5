/*
 * Starts the built program as a separate process and checks its exit code, its output and the
 * files it leaves. Tests go through Run or RunWithDisplay, which control the display variables and
 * point the data folder at a temporary directory, so results do not depend on the desktop session
 * of the machine.
 */
using System.Diagnostics;

namespace Velocrag.Game.Tests.Executable;

/// <summary>The executable as a player or a script starts it.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vc-exe-").FullName;

    /// <summary>
    /// The assembly is started through the dotnet command and has to lie next to the test assembly.
    /// </summary>
    private static string ExePath => Path.Combine(AppContext.BaseDirectory, "Velocrag.dll");

    private (int Code, string Out, string Err) Run(params string[] args) => RunWithDisplay(null, args);

    private (int Code, string Out, string Err) RunWithDisplay(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ExePath);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // Removes what the child would inherit, so a null display really means none, even on a
        // desktop machine.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
        }
        psi.Environment["VELOCRAG_DATA_DIR"] = _data;
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. Waiting first could hang, as a child
        // blocks once a pipe it writes to is full.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Takes child processes down too, so nothing keeps running after a timeout.
            p.Kill(true);
            throw new TimeoutException("the executable did not exit");
        }

        return (p.ExitCode, outTask.Result, errTask.Result);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4711")] // named but nothing serves it
    public void WithoutADisplayItSaysSoAndExitsNonZero(string? display)
    {
        var (code, _, err) = RunWithDisplay(display, "--scene", "showcase");
        Assert.NotEqual(0, code);
        Assert.Contains("needs a display", err, StringComparison.Ordinal);
        Assert.Contains("--headless", err, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpAndBadOptions()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);

        var (bad, _, err) = Run("--seconds", "lots");
        // A value that cannot be parsed ends with code 2, and the error names the option.
        Assert.Equal(2, bad);
        Assert.Contains("--seconds", err, StringComparison.Ordinal);
    }

    [Fact]
    public void AHeadlessRunUsesTheGivenDataFolder()
    {
        // A subfolder of the folder set through the environment, so files found in it prove that
        // --data-dir takes precedence. The test does not create it; the program has to.
        var dir = Path.Combine(_data, "given");
        var (code, output, err) = Run("--headless", "--scene", "showcase", "--seconds", "0.5", "--data-dir", dir);
        Assert.True(code == 0, output + err);
        Assert.Contains("headless", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "velocrag.log")));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
    }

    public void Dispose() => Directory.Delete(_data, true);
}
