/*
 * Starts the built Velocrag.dll in a child dotnet process and checks its exit code, its console
 * output and the files it leaves in the data folder. Run and RunWithDisplay both lead to RunWith,
 * which builds the environment, collects both output streams and enforces a time limit. xUnit
 * creates a new instance for each test case, so each case has its own temporary folder, and
 * Dispose removes it. The codes expected here are 0 for success, 2 for a bad value and 3 for a
 * missing display.
 */
using System.Diagnostics;

namespace Velocrag.Game.Tests.Executable;

/// <summary>The executable as a player or a script starts it.</summary>
public sealed class ExecutableTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vc-exe-").FullName;

    private static string ExePath => Path.Combine(AppContext.BaseDirectory, "Velocrag.dll");

    private (int Code, string Out, string Err) Run(params string[] args) => RunWithDisplay(null, args);

    /// <summary>
    /// A null display becomes a null dictionary entry, which RunWith treats as a removal, so Run
    /// has no display either.
    /// </summary>
    private (int Code, string Out, string Err) RunWithDisplay(string? display, params string[] args) =>
        RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display }, args);

    /// <summary>Runs the executable with no display and the test's data folder, then the given variables (null removes one).</summary>
    private (int Code, string Out, string Err) RunWith(Dictionary<string, string?> environment, params string[] args)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ExePath);
        // ArgumentList passes each item as one argument with its own quoting, so the "" and " "
        // test values reach the program intact.
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // The defaults come first and the caller's variables after them, so a test can put
        // WAYLAND_DISPLAY back or replace the data folder. In the reverse order these lines would
        // undo the caller's choices.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["VELOCRAG_DATA_DIR"] = _data;
        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                psi.Environment.Remove(name);
            }
            else
            {
                psi.Environment[name] = value;
            }
        }

        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If the child filled an unread pipe, it would block and
        // never exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        // After 60 seconds the whole process tree is killed, so a hung run fails the test and
        // leaves no child behind.
        if (!p.WaitForExit(60_000))
        {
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
        Assert.Equal(3, code);
        Assert.Contains("needs a display", err, StringComparison.Ordinal);
        Assert.Contains("--headless", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wayland-velocrag-test")] // no such socket
    [InlineData("/dev/null")] // there, but no compositor answers
    public void AWaylandDisplayThatCannotBeOpenedCountsAsNone(string wayland)
    {
        // A relative Wayland name is looked up under XDG_RUNTIME_DIR, here the test's folder,
        // where no such socket exists. An absolute path such as /dev/null is used as it is.
        var (code, _, err) = RunWith(new() { ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = _data }, "--scene", "showcase");
        Assert.Equal(3, code);
        Assert.Contains("needs a display", err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--seconds", "lots", "--seconds")]
    [InlineData("--seconds", "NaN", "--seconds")]
    [InlineData("--seconds", "1e30", "--seconds")]
    [InlineData("--seconds", "-1", "--seconds")]
    [InlineData("--car", "Car_0", "Car_1, Car_2, Car_3, Car_4, Car_5, Car_6, Car_7")]
    [InlineData("--car", "Car_8", "Car_7")]
    [InlineData("--car", "", "Car_1")]
    [InlineData("--car", "car_1", "Car_1")]
    [InlineData("--data-dir", "", "--data-dir")]
    [InlineData("--data-dir", " ", "--data-dir")]
    [InlineData("--scene", "nope", "showcase (100), testtrack (101)")]
    [InlineData("--scene", "7", "Splash (0), UI (1), Scene_1 (2), SpecialScene (3), showcase (100)")]
    [InlineData("--screenshot", "shot.png", "--headless")] // nothing would be written
    public void A_bad_value_is_a_clear_error_with_exit_code_two(string option, string value, string expected)
    {
        // The tested option follows a valid "--seconds 0.1", so in the --seconds rows it appears
        // twice and the later, bad value must still be rejected. The --screenshot row is an error
        // only in combination with the --headless given here.
        var (code, output, err) = Run("--headless", "--seconds", "0.1", option, value);
        Assert.True(code == 2, "exit " + code + "\n" + output + err);
        Assert.Contains(expected, err, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_data_folder_variable_is_an_error()
    {
        // An empty string is not null, so RunWith sets the variable to empty instead of removing
        // it.
        var (code, _, err) = RunWith(new() { ["VELOCRAG_DATA_DIR"] = "" }, "--headless", "--seconds", "0.1");
        Assert.Equal(2, code);
        Assert.Contains("VELOCRAG_DATA_DIR", err, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_the_scene_a_run_starts_in()
    {
        var (_, help, _) = Run("--help");
        var (code, output, err) = Run("--headless", "--seconds", "0.1");
        Assert.True(code == 0, output + err);
        // Splitting at the quotes puts the first quoted text at index 1: a line like 'scene "x"
        // ran' gives x. The help text must name that same scene as its default.
        var scene = output.Split('"')[1];
        Assert.Contains("default: " + scene + ")", help, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLogSaysWhatRanAndHowItEnded_AndKeepsThePreviousRun()
    {
        // Both runs share one data folder, so the second must move the first one's log to
        // velocrag.log.1 before writing its own. The first line of a log describes the start, the
        // last the exit.
        Assert.Equal(0, Run("--headless", "--scene", "showcase", "--seconds", "0.1").Code);
        Assert.Equal(2, Run("--headless", "--scene", "nowhere").Code);

        var lines = File.ReadAllLines(Path.Combine(_data, "velocrag.log"));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [+-]\d\d:\d\d \[info\] Velocrag \S+ \(commit [0-9a-f]+\) on .+, \.NET \d", lines[0]);
        Assert.Contains("command line: --headless --scene nowhere; data folder " + _data, lines[0], StringComparison.Ordinal);
        Assert.Contains("[info] exit 2: there is no scene \"nowhere\"", lines[^1], StringComparison.Ordinal);

        var previous = File.ReadAllLines(Path.Combine(_data, "velocrag.log.1"));
        Assert.Contains("--scene showcase --seconds 0.1", previous[0], StringComparison.Ordinal);
        Assert.Contains("exit 0: the headless run finished", previous[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Help_and_bad_options()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);

        var (bad, _, err) = Run("--seconds", "lots");
        Assert.Equal(2, bad);
        Assert.Contains("--seconds", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_uses_the_given_data_folder()
    {
        // RunWith still points VELOCRAG_DATA_DIR at the parent folder, so finding the files here
        // shows that the option wins over the variable. The folder does not exist beforehand.
        var dir = Path.Combine(_data, "given");
        var (code, output, err) = Run("--headless", "--scene", "showcase", "--seconds", "0.5", "--data-dir", dir);
        Assert.True(code == 0, output + err);
        Assert.Contains("headless", output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir, "velocrag.log")));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
    }

    public void Dispose() => Directory.Delete(_data, true);
}
