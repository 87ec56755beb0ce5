/*
 * Pins down how the data and cache folders are chosen, and what happens when they cannot be.
 * Compute takes the system, the home folder and an environment lookup as arguments, so the Linux,
 * Windows and macOS rules are tested on any machine without touching its disk or variables.
 * Resolve and EnsureCreated do work on the disk, so those tests run inside a temporary folder.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Tests.Storage;

namespace Velocrag.Engine.Tests.Hosting;

public sealed class DataFoldersTests
{
    private const string App = "TestApp";
    private const string Var = "TESTAPP_DATA_DIR";

    /// <summary>
    /// An override beats the variable, which beats the platform's own folders. The first two put
    /// the cache inside the data folder, while a platform default keeps it apart. The fourth row
    /// passes no variable name, so /env/data is ignored although it is set. In the sixth the XDG
    /// paths are relative and are passed over for the folders under home. The Windows row uses
    /// Path.Combine because the separator follows the machine running the test.
    /// </summary>
    public static TheoryData<string, string?, string?, Dictionary<string, string>, string, string, DataFolderSource> Cases()
    {
        var home = "/home/ana";
        var win = @"C:\Users\ana";
        return new()
        {
            // system, --data-dir, variable, environment, expected data, expected cache, source
            { "linux", "/srv/data", Var, new() { [Var] = "/env/data", ["XDG_DATA_HOME"] = "/xdg" }, "/srv/data", "/srv/data/cache", DataFolderSource.Override },
            { "linux", null, Var, new() { [Var] = "/env/data", ["XDG_DATA_HOME"] = "/xdg" }, "/env/data", "/env/data/cache", DataFolderSource.Environment },
            { "linux", null, Var, new() { ["XDG_DATA_HOME"] = "/xdg" }, "/xdg/TestApp", home + "/.cache/TestApp", DataFolderSource.PlatformDefault },
            { "linux", null, null, new() { [Var] = "/env/data" }, home + "/.local/share/TestApp", home + "/.cache/TestApp", DataFolderSource.PlatformDefault },
            { "linux", null, Var, new() { ["XDG_DATA_HOME"] = "/xdg/data", ["XDG_CACHE_HOME"] = "/xdg/cache" }, "/xdg/data/TestApp", "/xdg/cache/TestApp", DataFolderSource.PlatformDefault },
            { "linux", null, Var, new() { ["XDG_DATA_HOME"] = "rel/data", ["XDG_CACHE_HOME"] = "rel/cache" }, home + "/.local/share/TestApp", home + "/.cache/TestApp", DataFolderSource.PlatformDefault },
            { "windows", null, Var, new() { ["APPDATA"] = win + @"\AppData\Roaming", ["LOCALAPPDATA"] = win + @"\AppData\Local" }, Path.Combine(win + @"\AppData\Roaming", "TestApp"), Path.Combine(win + @"\AppData\Local", "TestApp", "Cache"), DataFolderSource.PlatformDefault },
            { "macos", null, Var, new(), home + "/Library/Application Support/TestApp", home + "/Library/Caches/TestApp", DataFolderSource.PlatformDefault },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ResolvesInOrder_OverrideThenVariableThenPlatform(
        string system, string? dataDir, string? variable, Dictionary<string, string> environment, string data, string cache, DataFolderSource source)
    {
        var os = system switch
        {
            "windows" => HostOs.Windows,
            "macos" => HostOs.MacOS,
            _ => HostOs.Linux,
        };
        // Must match the home folders in Cases, since the expected paths there are built from
        // them.
        var home = os == HostOs.Windows ? @"C:\Users\ana" : "/home/ana";
        // An absent key gives null, which stands for a variable that is not set.
        var folders = DataFolders.Compute(App, dataDir, variable, null, k => environment.GetValueOrDefault(k), os, home);
        Assert.Equal(data, folders.DataDirectory);
        Assert.Equal(cache, folders.CacheDirectory);
        Assert.Equal(source, folders.Source);
    }

    /// <summary>
    /// An empty value is refused with an exception instead of falling through to the next source,
    /// so a mistake in a script doesn't quietly move the data elsewhere.
    /// </summary>
    [Theory]
    [InlineData("", null, "/home/ana", "empty")] // --data-dir ""
    [InlineData(" ", null, "/home/ana", "empty")]
    [InlineData(null, "", "/home/ana", Var)] // VELOCRAG_DATA_DIR=""
    [InlineData(null, null, "", "home folder")] // no HOME: never a folder relative to the working directory
    [InlineData(null, null, "home/ana", "home folder")]
    public void AnEmptyOverrideOrAMissingHomeIsRefused(string? dataDir, string? variable, string home, string message)
    {
        // Here the parameter is the variable's value, not its name as in the test above. Null
        // leaves it unset, while an empty string sets it to nothing, and only the second is an
        // error.
        var environment = variable == null ? new Dictionary<string, string>() : new() { [Var] = variable };
        var e = Assert.Throws<DataFolderException>(() =>
            DataFolders.Compute(App, dataDir, Var, null, k => environment.GetValueOrDefault(k), HostOs.Linux, home));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAHomeAnAbsoluteXdgFolderStillServes_AndTheCacheGoesBesideIt()
    {
        // The home folder is empty and no XDG cache folder is given, so the data folder is the
        // only base left for the cache.
        var folders = DataFolders.Compute(App, null, Var, null, k => k == "XDG_DATA_HOME" ? "/xdg" : null, HostOs.Linux, "");
        Assert.Equal("/xdg/TestApp", folders.DataDirectory);
        Assert.Equal("/xdg/TestApp/cache", folders.CacheDirectory);
    }

    [Fact]
    public void ExplicitCacheFolderWins_AndRelativeOverridesAreMadeAbsolute()
    {
        // The fourth argument is the explicit cache folder. Without it, an override would put the
        // cache under the data folder.
        var folders = DataFolders.Compute(App, "rel/data", null, "/tmp/c", _ => null, HostOs.Linux, "/home/ana");
        Assert.Equal(Path.GetFullPath("rel/data"), folders.DataDirectory);
        Assert.Equal("/tmp/c", folders.CacheDirectory);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..\\up")]
    public void Rejects_app_names_that_are_not_a_folder_name(string appName)
    {
        // ThrowsAny also accepts types derived from ArgumentException. The backslash name is
        // refused even under the Linux rules, where a backslash is legal in a file name.
        Assert.ThrowsAny<ArgumentException>(() => DataFolders.Compute(appName, null, null, null, _ => null, HostOs.Linux, "/home/ana"));
    }

    [Fact]
    public void Resolve_creates_both_folders()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        // The override keeps the test out of the user's own folders, and its missing parent checks
        // that nested folders are created too.
        var folders = DataFolders.Resolve(App, log, dataDirOverride: temp.File("nested/data"));
        Assert.True(Directory.Exists(folders.DataDirectory));
        Assert.True(Directory.Exists(folders.CacheDirectory));
        Assert.Equal(Path.Combine(temp.Path, "nested", "data", "cache"), folders.CacheDirectory);
        Assert.Equal(Path.Combine(folders.DataDirectory, "prefs.db"), folders.DataPath("prefs.db"));
        Assert.True(log.Contains(folders.DataDirectory, LogLevel.Info));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_logged()
    {
        using var temp = new TempFolder();
        // An ordinary file stands where a parent folder is needed, so creation fails whatever the
        // user's permissions.
        File.WriteAllText(temp.File("file"), "x");
        var log = new DebugLog();
        var folders = new DataFolders(temp.File("file/data"), temp.File("cache"), DataFolderSource.Override);
        Assert.False(folders.EnsureCreated(log));
        Assert.True(log.Contains(temp.File("file/data"), LogLevel.Error));
        // Failing on the data folder must not keep the cache folder from being created.
        Assert.True(Directory.Exists(temp.File("cache")));
    }
}
