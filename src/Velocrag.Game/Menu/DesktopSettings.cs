using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// The desktop's display options, saved in the store under keys of our own: window size ("DesktopWindowSize",
/// e.g. "1600x900"), borderless fullscreen ("DesktopFullscreen", 1/0), vsync ("DesktopVsync", 1/0) and a frame cap
/// ("DesktopFpsCap", 0 for none). A key never written keeps what the window started with.
/// </summary>
public static class DesktopSettings
{
    public const string WindowSizeKey = "DesktopWindowSize";
    public const string FullscreenKey = "DesktopFullscreen";
    public const string VsyncKey = "DesktopVsync";
    public const string FpsCapKey = "DesktopFpsCap";

    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];
    public static readonly int[] FpsCaps = [0, 30, 60, 120, 144];

    /// <summary>The options now: the saved ones over what the window runs with (1280 x 720, vsync on, no cap headless).</summary>
    public static (int Width, int Height, bool Fullscreen, bool Vsync, int FpsCap) Read(PrefsStore prefs, DisplayControl? display)
    {
        var width = display?.Width ?? 1280;
        var height = display?.Height ?? 720;
        if (TryParseSize(prefs.ReadString(WindowSizeKey), out var w, out var h))
        {
            (width, height) = (w, h);
        }

        var fullscreen = prefs.Contains(FullscreenKey) ? prefs.ReadInt(FullscreenKey) == 1 : display?.Fullscreen ?? false;
        var vsync = prefs.Contains(VsyncKey) ? prefs.ReadInt(VsyncKey) == 1 : display?.VSync ?? true;
        var fps = prefs.Contains(FpsCapKey) ? Math.Max(0, prefs.ReadInt(FpsCapKey)) : display?.FpsCap ?? 0;
        return (width, height, fullscreen, vsync, fps);
    }

    /// <summary>Asks the window for the saved options (nothing headless, nothing when none was ever saved).</summary>
    public static void ApplySaved(EngineRuntime engine)
    {
        var prefs = engine.RequireService<PrefsStore>();
        var display = engine.GetService<DisplayControl>();
        if (display == null || !(prefs.Contains(WindowSizeKey) || prefs.Contains(FullscreenKey) || prefs.Contains(VsyncKey) || prefs.Contains(FpsCapKey)))
        {
            return;
        }

        var o = Read(prefs, display);
        if (o.Width != display.Width || o.Height != display.Height || o.Fullscreen != display.Fullscreen || o.Vsync != display.VSync || o.FpsCap != display.FpsCap)
        {
            display.Request(o.Width, o.Height, o.Fullscreen, o.Vsync, o.FpsCap);
        }
    }

    /// <summary>Saves the options and asks the window for them.</summary>
    public static void Save(EngineRuntime engine, int width, int height, bool fullscreen, bool vsync, int fpsCap)
    {
        var prefs = engine.RequireService<PrefsStore>();
        prefs.WriteString(WindowSizeKey, SizeText(width, height));
        prefs.WriteInt(FullscreenKey, fullscreen ? 1 : 0);
        prefs.WriteInt(VsyncKey, vsync ? 1 : 0);
        prefs.WriteInt(FpsCapKey, fpsCap);
        engine.GetService<DisplayControl>()?.Request(width, height, fullscreen, vsync, fpsCap);
    }

    public static string SizeText(int width, int height) =>
        width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses "WIDTHxHEIGHT" (invariant digits, 320 x 240 at least); anything else is no size.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var cut = text.IndexOf('x', StringComparison.Ordinal);
        return cut > 0
               && int.TryParse(text.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width >= 320 && height >= 240 && width <= 7680 && height <= 4320;
    }
}
