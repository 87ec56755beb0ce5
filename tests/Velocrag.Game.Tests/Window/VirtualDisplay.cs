using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Velocrag.Game.Tests.Window;

/// <summary>
/// A display for window tests: the current one when DISPLAY is set, otherwise an Xvfb server of our own. It takes a
/// random high display number rather than the first free one (":0" is the one other servers on a shared machine
/// take too), runs with -noreset so that a client leaving cannot reset it under the next one, reports readiness
/// through -displayfd, and is stopped by its process id on dispose.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private const int SigTerm = 15;
    private const int Attempts = 5;

    private readonly Process? _server;
    private readonly StringBuilder _serverOutput = new();

    public VirtualDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Name = current;
            return;
        }

        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "window tests need Xvfb when there is no display: install it (apt-get install -y xvfb libgl1-mesa-dri)");
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var number = Random.Shared.Next(300, 30000);
            var server = Start(xvfb, number);
            if (server != null)
            {
                _server = server;
                Name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return;
            }
        }

        throw new InvalidOperationException("Xvfb did not start on any of " + Attempts + " display numbers:\n" + _serverOutput);
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; } = "";

    /// <summary>What our Xvfb printed so far, and whether it is still running (for failure messages).</summary>
    public string Diagnostics
    {
        get
        {
            if (_server == null)
            {
                return "display " + Name + " (the session's own)";
            }

            lock (_serverOutput)
            {
                return "Xvfb on " + Name + (_server.HasExited ? " exited with " + _server.ExitCode : " running") + ":\n" + _serverOutput;
            }
        }
    }

    /// <summary>Starts Xvfb on one display number; null (with its output kept) when it exits or stays silent.</summary>
    private Process? Start(string xvfb, int number)
    {
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }

        var server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_serverOutput)
                {
                    _serverOutput.AppendLine(e.Data);
                }
            }
        };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && !string.IsNullOrWhiteSpace(line.Result))
        {
            return server;
        }

        Stop(server);
        server.Dispose();
        return null;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var full = Path.Combine(dir, program);
            if (dir.Length > 0 && File.Exists(full))
            {
                return full;
            }
        }

        return null;
    }

    private static void Stop(Process server)
    {
        if (server.HasExited)
        {
            return;
        }

        // A polite stop lets Xvfb remove its socket and lock file; force it only if it lingers.
        _ = Kill(server.Id, SigTerm);
        if (!server.WaitForExit(5000))
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        if (_server != null)
        {
            Stop(_server);
            _server.Dispose();
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
