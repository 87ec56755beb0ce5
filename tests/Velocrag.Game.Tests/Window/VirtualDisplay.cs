using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velocrag.Game.Tests.Window;

/// <summary>
/// A display for window tests: the current one when DISPLAY is set, otherwise an Xvfb server of our own on a free
/// display number (Xvfb picks it and reports it through -displayfd), stopped by its process id on dispose.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    private const int SigTerm = 15;

    private readonly Process? _server;
    private readonly System.Text.StringBuilder _serverOutput = new();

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
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" })
        {
            psi.ArgumentList.Add(a);
        }

        _server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (_serverOutput)
                {
                    _serverOutput.AppendLine(e.Data);
                }
            }
        };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report its display number");
        }

        Name = ":" + line.Result.Trim();
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Name { get; }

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

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            // A polite stop lets Xvfb remove its socket and lock file; force it only if it lingers.
            _ = Kill(_server.Id, SigTerm);
            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }

        _server?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
