using System.Diagnostics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// What a running game asks of its host: the temporary cache folder, opening a web address in the desktop's
/// browser, and quitting. The window host registers one; headless hosts and tests may register their own
/// (with a launcher that records instead of opening a browser).
/// </summary>
public sealed class HostServices
{
    private readonly DebugLog _log;

    /// <param name="log">Receives refused addresses and launch failures.</param>
    /// <param name="temporaryCachePath">Folder for throw-away files (pictures to share).</param>
    /// <param name="launcher">Opens an address that passed the checks; returns whether it could. Null: the desktop's opener.</param>
    public HostServices(DebugLog log, string temporaryCachePath, Func<string, bool>? launcher = null)
    {
        _log = log;
        TemporaryCachePath = temporaryCachePath;
        Launcher = launcher ?? (url => LaunchDesktop(url, log));
    }

    /// <summary>Folder for throw-away files; it exists once a file is written through <see cref="CachePath"/>.</summary>
    public string TemporaryCachePath { get; set; }

    public Func<string, bool> Launcher { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>A file in the cache folder (the folder is created).</summary>
    public string CachePath(string fileName)
    {
        Directory.CreateDirectory(TemporaryCachePath);
        return Path.Combine(TemporaryCachePath, fileName);
    }

    /// <summary>Ends the run after the current frame.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused with a warning.</summary>
    public bool OpenUrl(string? url)
    {
        if (!IsOpenableUrl(url))
        {
            _log.LogWarning("refused to open \"" + url + "\": only absolute http and https addresses are opened");
            return false;
        }

        return Launcher(url!);
    }

    /// <summary>Whether the address is an absolute http/https URL without control characters or spaces.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 4096)
        {
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
               (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
               uri.Host.Length > 0 &&
               (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// How the desktop opens an address: xdg-open on Linux, open on macOS, explorer on Windows, the address as
    /// the single argument and no shell in between.
    /// </summary>
    public static ProcessStartInfo DesktopOpenCommand(string url)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(url);
        return info;
    }

    private static bool LaunchDesktop(string url, DebugLog log)
    {
        try
        {
            using var p = Process.Start(DesktopOpenCommand(url));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.LogWarning("cannot open \"" + url + "\": " + e.Message);
            return false;
        }
    }

    /// <summary>The host services of <paramref name="engine"/>, or null when its host offers none.</summary>
    public static HostServices? For(EngineRuntime engine) => engine.GetService<HostServices>();
}
