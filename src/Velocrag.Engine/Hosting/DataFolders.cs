using System.Runtime.InteropServices;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// The per-user data folder (saved state, user settings, logs) and cache folder (throw-away files) of an
/// application.
/// </summary>
/// <remarks>
/// The data folder is, in this order: an explicit folder given by the caller (a command-line option), the
/// folder named by an environment variable the caller chooses, or the platform default:
/// Linux <c>$XDG_DATA_HOME/&lt;app&gt;</c> or <c>~/.local/share/&lt;app&gt;</c>; Windows <c>%APPDATA%\&lt;app&gt;</c>;
/// macOS <c>~/Library/Application Support/&lt;app&gt;</c>. The cache folder is an explicit cache folder when given;
/// otherwise <c>&lt;data&gt;/cache</c> when the data folder was overridden (explicitly or by the variable), so a
/// redirected run keeps everything under one folder; otherwise the platform default: Linux
/// <c>$XDG_CACHE_HOME/&lt;app&gt;</c> or <c>~/.cache/&lt;app&gt;</c>; Windows <c>%LOCALAPPDATA%\&lt;app&gt;\Cache</c>;
/// macOS <c>~/Library/Caches/&lt;app&gt;</c>. Relative XDG variables are ignored, as the XDG rules say; relative
/// overrides are taken from the current folder. An override that is given but empty (or blank) is refused, and so
/// is a platform default when the home folder is unknown or not absolute: a save is never put under the current
/// folder by accident. Both throw <see cref="DataFolderException"/>.
/// </remarks>
public sealed class DataFolders
{
    public DataFolders(string dataDirectory, string cacheDirectory, DataFolderSource source)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentException.ThrowIfNullOrWhiteSpace(cacheDirectory);
        DataDirectory = dataDirectory;
        CacheDirectory = cacheDirectory;
        Source = source;
    }

    public string DataDirectory { get; }

    public string CacheDirectory { get; }

    public DataFolderSource Source { get; }

    /// <summary>A file in the data folder.</summary>
    public string DataPath(string fileName) => Path.Combine(DataDirectory, fileName);

    /// <summary>A file in the cache folder.</summary>
    public string CachePath(string fileName) => Path.Combine(CacheDirectory, fileName);

    /// <summary>
    /// Resolves the folders of <paramref name="appName"/> for this machine and user, creates them, and logs
    /// where they are.
    /// </summary>
    /// <param name="appName">Folder name of the application under the platform's folders.</param>
    /// <param name="log">Receives the chosen folders and any failure to create them.</param>
    /// <param name="dataDirOverride">An explicit data folder (for example from a command-line option), or null.</param>
    /// <param name="environmentVariable">Name of the environment variable that may name the data folder, or null.</param>
    /// <param name="cacheDirOverride">An explicit cache folder, or null.</param>
    /// <exception cref="DataFolderException">The data folder cannot be decided (see the class remarks).</exception>
    public static DataFolders Resolve(
        string appName,
        DebugLog log,
        string? dataDirOverride = null,
        string? environmentVariable = null,
        string? cacheDirOverride = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var folders = Compute(
            appName,
            dataDirOverride,
            environmentVariable,
            cacheDirOverride,
            Environment.GetEnvironmentVariable,
            CurrentOs(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        var from = folders.Source switch
        {
            DataFolderSource.Override => "given folder",
            DataFolderSource.Environment => "environment variable " + environmentVariable,
            _ => "platform default",
        };
        log.Log("data folder " + folders.DataDirectory + " (" + from + "), cache folder " + folders.CacheDirectory);
        folders.EnsureCreated(log);
        return folders;
    }

    /// <summary>Creates both folders; a failure is logged and returns false.</summary>
    public bool EnsureCreated(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var ok = true;
        foreach (var folder in new[] { DataDirectory, CacheDirectory })
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                log.LogError("folder " + folder + " cannot be created: " + e.Message);
                ok = false;
            }
        }

        return ok;
    }

    /// <summary>The resolution itself, without touching the disk.</summary>
    internal static DataFolders Compute(
        string appName,
        string? dataDirOverride,
        string? environmentVariable,
        string? cacheDirOverride,
        Func<string, string?> getVariable,
        HostOs os,
        string home)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (appName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || appName.Contains('/') || appName.Contains('\\'))
        {
            throw new ArgumentException("the application name must be a plain folder name", nameof(appName));
        }

        string data;
        DataFolderSource source;
        var fromVariable = string.IsNullOrEmpty(environmentVariable) ? null : getVariable(environmentVariable);
        if (dataDirOverride != null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOverride))
            {
                throw new DataFolderException("the data folder given is empty; name a folder");
            }

            data = Path.GetFullPath(dataDirOverride);
            source = DataFolderSource.Override;
        }
        else if (fromVariable != null)
        {
            if (string.IsNullOrWhiteSpace(fromVariable))
            {
                throw new DataFolderException("the environment variable " + environmentVariable + " is set but empty; name a folder or unset it");
            }

            data = Path.GetFullPath(fromVariable);
            source = DataFolderSource.Environment;
        }
        else
        {
            var homeKnown = IsAbsolute(home, os);
            data = os switch
            {
                HostOs.Windows => getVariable("APPDATA") is { } appData && IsAbsolute(appData, os)
                    ? Path.Combine(appData, appName)
                    : homeKnown ? Path.Combine(home, "AppData", "Roaming", appName) : "",
                HostOs.MacOS => homeKnown ? Path.Combine(home, "Library", "Application Support", appName) : "",
                _ => Absolute(getVariable("XDG_DATA_HOME")) is { } xdg
                    ? Path.Combine(xdg, appName)
                    : homeKnown ? Path.Combine(home, ".local", "share", appName) : "",
            };
            if (data.Length == 0)
            {
                throw new DataFolderException("there is no home folder to keep saves in (HOME is not set or not an absolute path); "
                    + "name a data folder" + (string.IsNullOrEmpty(environmentVariable) ? "" : " with " + environmentVariable));
            }

            source = DataFolderSource.PlatformDefault;
        }

        string cache;
        if (!string.IsNullOrWhiteSpace(cacheDirOverride))
        {
            cache = Path.GetFullPath(cacheDirOverride);
        }
        else if (source != DataFolderSource.PlatformDefault || !IsAbsolute(home, os))
        {
            cache = Path.Combine(data, "cache");
        }
        else
        {
            cache = os switch
            {
                HostOs.Windows => Path.Combine(NonEmpty(getVariable("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local"), appName, "Cache"),
                HostOs.MacOS => Path.Combine(home, "Library", "Caches", appName),
                _ => Path.Combine(Absolute(getVariable("XDG_CACHE_HOME")) ?? Path.Combine(home, ".cache"), appName),
            };
        }

        return new DataFolders(data, cache, source);
    }

    internal static HostOs CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? HostOs.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? HostOs.MacOS
        : HostOs.Linux;

    /// <summary>Whether a path is absolute on the given system (a Windows path is judged as Windows would, on any host).</summary>
    private static bool IsAbsolute(string? path, HostOs os) =>
        !string.IsNullOrWhiteSpace(path) && (os == HostOs.Windows
            ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
            : Path.IsPathRooted(path));

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static string? Absolute(string? value) => !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : null;
}
