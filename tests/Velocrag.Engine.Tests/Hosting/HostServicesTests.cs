/*
 * Tests the services that tie the engine to its host system: opening web addresses, quitting,
 * cache paths, the device language, screenshots without a window and spotting software renderers.
 * The launcher is passed in as a delegate, so no browser starts, and the desktop command is
 * inspected without being run. The language and renderer checks are plain mappings from text,
 * tested by tables of inputs.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Tests.Hosting;

public sealed class HostServicesTests
{
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.example.game", true)]
    [InlineData("http://example.com/Services/Market/", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("example.com/page", false)]
    [InlineData("/local/path", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_addresses_reach_the_launcher(string? url, bool opened)
    {
        var log = new DebugLog();
        var launched = new List<string>();
        // Records what would have been launched and reports success, so the result of OpenUrl
        // depends only on its own check of the address.
        var services = new HostServices(log, Path.GetTempPath(), u =>
        {
            launched.Add(u);
            return true;
        });

        Assert.Equal(opened, services.OpenUrl(url));
        Assert.Equal(opened ? [url!] : [], launched);
        Assert.Equal(opened ? 0 : 1, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_desktop_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        // Quotes, an ampersand, a semicolon and spaces would be split or interpreted by a shell,
        // so one intact entry in ArgumentList shows that none is involved.
        const string url = "https://example.com/?a=1&b=\"2\";rm -rf ~";
        var info = HostServices.DesktopOpenCommand(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
    }

    [Fact]
    public void Quit_is_remembered_and_cache_files_land_in_the_cache_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vc-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var services = new HostServices(new DebugLog(), dir, _ => true);
            Assert.Equal(Path.Combine(dir, "shared img.png"), services.CachePath("shared img.png"));
            // The test never creates this folder, so the service must have done so by the time a
            // path is handed out.
            Assert.True(Directory.Exists(dir));
            Assert.False(services.QuitRequested);
            // Quit only records the request and the exit code. It returns normally, and acting on
            // it is left to whoever reads QuitRequested.
            services.Quit(7);
            Assert.True(services.QuitRequested);
            Assert.Equal(7, services.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Only the language part before the region, encoding or modifier counts, so tr_TR.UTF-8 is
    /// read as tr and gives Turkish. Unknown codes, the C and POSIX locales, blanks and digits give
    /// null rather than a guess.
    /// </summary>
    [Theory]
    [InlineData("tr_TR.UTF-8", "Turkish")]
    [InlineData("tr_TR", "Turkish")]
    [InlineData("en_GB.UTF-8@euro", "English")]
    [InlineData("en-US", "English")]
    [InlineData("de_DE.UTF-8", "German")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("nb_NO.UTF-8", "Norwegian")]
    [InlineData("xx_YY", null)]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("1234", null)]
    public void The_locale_names_the_device_language(string? locale, string? language) =>
        Assert.Equal(language, DeviceLanguage.FromLocale(locale));

    [Fact]
    public void Without_a_window_a_capture_fails_at_the_end_of_its_frame_with_a_warning()
    {
        using var engine = EngineComposition.Create();
        var capture = Velocrag.Engine.Rendering.ScreenCapture.For(engine);
        var request = capture.CaptureScreenshot(Path.Combine(Path.GetTempPath(), "never.png"));
        Assert.False(request.IsDone);
        // The request stays pending until a frame ends, and this host has no window to capture
        // from, so one step completes it as failed.
        new HeadlessHost(engine).Step();
        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.True(engine.Log.Contains("never.png", LogLevel.Warning));
        // An older never.png in the shared temp folder is tolerated: only a non-empty file written
        // within the last minute fails the check.
        Assert.False(File.Exists(request.Path) && new FileInfo(request.Path).Length > 0 && File.GetLastWriteTimeUtc(request.Path) > DateTime.UtcNow.AddMinutes(-1));
    }

    /// <summary>
    /// The AMD name contains LLVM but is real hardware, so matching on LLVM alone would be wrong. A
    /// null name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_recognised(string? renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
