/*
 * Handles the presses on the settings panel's desktop options. Each display handler reads the
 * current options, changes what its button stands for, passes the whole set back to
 * DesktopSettings.Save and then calls RefreshDesktopLabels, which reads the options again instead
 * of trusting the handler's own values. The language takes a separate path through Prefs and
 * XLocalization, and the key reset goes straight to DesktopKeys.
 */
using System.Globalization;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Menu;

/// <summary>The settings panel's desktop options: window size, fullscreen, vsync, frame cap and the driving keys.</summary>
public partial class MenuPanelController
{
    public Text? windowSizeLabel;
    public Text? fullscreenLabel;
    public Text? vsyncLabel;
    public Text? fpsCapLabel;
    public Text? languageLabel;

    /// <summary>Switches between English and Turkish at once and keeps the choice for the next starts.</summary>
    public void ToggleLanguage()
    {
        // Any language other than Turkish counts as English here, so the first press then gives
        // Turkish.
        var next = string.Equals(XLocalization.language, Languages.Turkish, StringComparison.Ordinal) ? Languages.English : Languages.Turkish;
        Prefs.WriteString(Languages.SavedKey, next);
        // Must be set before the refresh, which looks up its texts in the current language.
        XLocalization.language = next;
        RefreshDesktopLabels();
    }

    public void CycleWindowSize()
    {
        var display = Engine.GetService<DisplayControl>();
        var o = DesktopSettings.Read(Prefs, display);
        var sizes = DesktopSettings.WindowSizes;
        // Stays -1 when the saved size is not in the list, so the search below starts at entry 0.
        var current = -1;
        for (var i = 0; i < sizes.Length; i++)
        {
            if (sizes[i].Width == o.Width && sizes[i].Height == o.Height)
            {
                current = i;
                break;
            }
        }

        // The next size that fits on the monitor; the smallest when none does.
        var next = 0;
        // Tries each size once, the current one last: with four sizes and current 2 the order is
        // 3, 0, 1, 2. Without a display the very next size is taken unchecked.
        for (var k = 1; k <= sizes.Length; k++)
        {
            var j = (current + k) % sizes.Length;
            if (display == null || display.Fits(sizes[j].Width, sizes[j].Height))
            {
                next = j;
                break;
            }
        }

        // Passing false for fullscreen means that picking a size also returns the game to a
        // window.
        DesktopSettings.Save(Engine, sizes[next].Width, sizes[next].Height, false, o.Vsync, o.FpsCap);
        RefreshDesktopLabels();
    }

    public void ToggleFullscreen()
    {
        var o = DesktopSettings.Read(Prefs, Engine.GetService<DisplayControl>());
        DesktopSettings.Save(Engine, o.Width, o.Height, !o.Fullscreen, o.Vsync, o.FpsCap);
        RefreshDesktopLabels();
    }

    public void ToggleVsync()
    {
        var o = DesktopSettings.Read(Prefs, Engine.GetService<DisplayControl>());
        DesktopSettings.Save(Engine, o.Width, o.Height, o.Fullscreen, !o.Vsync, o.FpsCap);
        RefreshDesktopLabels();
    }

    public void CycleFpsCap()
    {
        var o = DesktopSettings.Read(Prefs, Engine.GetService<DisplayControl>());
        var caps = DesktopSettings.FpsCaps;
        var i = Array.IndexOf(caps, o.FpsCap);
        // A cap missing from the list gives index -1 and so moves to entry 0; the last entry wraps
        // to 0 as well.
        DesktopSettings.Save(Engine, o.Width, o.Height, o.Fullscreen, o.Vsync, caps[(i + 1) % caps.Length]);
        RefreshDesktopLabels();
    }

    /// <summary>
    /// No label refresh is needed: each KeyBindingButton compares its key with the bound one every
    /// frame while not waiting.
    /// </summary>
    public void ResetKeys() => DesktopKeys.ResetAll(Prefs, Input);

    /// <summary>Shows the current display options on their buttons.</summary>
    public void RefreshDesktopLabels()
    {
        var o = DesktopSettings.Read(Prefs, Engine.GetService<DisplayControl>());
        SetLabel(windowSizeLabel, o.Width.ToString(CultureInfo.InvariantCulture) + " × " + o.Height.ToString(CultureInfo.InvariantCulture));
        SetLabel(fullscreenLabel, XLocalization.Get(o.Fullscreen ? "MenuOnText" : "MenuOffText"));
        SetLabel(vsyncLabel, XLocalization.Get(o.Vsync ? "MenuOnText" : "MenuOffText"));
        // A cap of 0 means no limit, so it is shown as a word.
        SetLabel(fpsCapLabel, o.FpsCap == 0 ? XLocalization.Get("MenuUnlimitedText") : o.FpsCap.ToString(CultureInfo.InvariantCulture));
        // Each language by its own name, so a player who cannot read the other one still finds theirs.
        SetLabel(languageLabel, string.Equals(XLocalization.language, Languages.Turkish, StringComparison.Ordinal) ? "TÜRKÇE" : "ENGLISH");
    }

    private static void SetLabel(Text? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
