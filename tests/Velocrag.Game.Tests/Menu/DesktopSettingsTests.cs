/*
 * Drives the settings panel by clicking its buttons and checks that each choice acts at once, is
 * saved in the preferences and is applied again at the next start. A restart is played by building
 * a second MenuWorld whose preferences are seeded with the saved values. The window is represented
 * by a DisplayControl service handed in at setup, which records what was asked of it. Language and
 * key bindings are static state that outlives a MenuWorld, so those tests set or reset them
 * explicitly.
 */
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Input;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class DesktopSettingsTests
{
    [Fact]
    public void Display_options_are_saved_asked_of_the_window_and_asked_again_at_the_next_start()
    {
        // The arguments after the size are fullscreen off, vertical sync on and a frame cap of 0.
        var display = new DisplayControl(1280, 720, false, true, 0);
        using (var menu = new MenuWorld(setup: e => e.SetService(display)))
        {
            // With no display option saved, starting the menu asks nothing of the window, so the
            // version has not moved.
            Assert.Equal(0, display.Version);
            menu.Click("SettingsButton");
            menu.Click("WindowSizeButton");
            // One click moves from 1280 x 720 to the next size in the list.
            Assert.Equal((1600, 900), (display.Width, display.Height));
            menu.Click("FullscreenButton");
            menu.Click("FpsCapButton");
            menu.Click("VsyncButton");
            Assert.True(display.Fullscreen);
            // The first click on the cap button goes from 0 to 30.
            Assert.Equal(30, display.FpsCap);
            Assert.False(display.VSync);
            Assert.Equal("1600x900", menu.Prefs.ReadString(DesktopSettings.WindowSizeKey));
            Assert.Equal("30", menu.Named("FpsCapButton").GetComponentInChildren<Engine.UI.Text>()!.text);
            Assert.Equal("ON", menu.Named("FullscreenButton").GetComponentInChildren<Engine.UI.Text>()!.text);
        }

        var fresh = new DisplayControl(1280, 720, false, true, 0);
        using var again = new MenuWorld(seed: p =>
        {
            // Only the size and the cap are seeded; vertical sync has no saved value and must keep
            // the true it was built with.
            p.WriteString(DesktopSettings.WindowSizeKey, "1920x1080");
            p.WriteInt(DesktopSettings.FpsCapKey, 144);
        }, setup: e => e.SetService(fresh));
        // Two saved options reach the window as one request, so the version rises by one, not two.
        Assert.Equal(1, fresh.Version);
        Assert.Equal((1920, 1080, 144, true), (fresh.Width, fresh.Height, fresh.FpsCap, fresh.VSync));
    }

    [Fact]
    public void The_window_size_button_offers_only_sizes_that_fit_on_the_monitor()
    {
        // A 1600 x 900 screen: 1920 x 1080 and 2560 x 1440 would put the window's edges out of reach.
        var display = new DisplayControl(1280, 720, false, true, 0, 1600, 900);
        using var menu = new MenuWorld(setup: e => e.SetService(display));
        menu.Click("SettingsButton");
        var seen = new List<string>();
        // Starting at 1280 x 720, the first click gives 1600 x 900, the second wraps round to 1280
        // x 720 and the third gives 1600 x 900 again. Three clicks are needed to show the wrap.
        for (var i = 0; i < 3; i++)
        {
            menu.Click("WindowSizeButton");
            seen.Add(menu.Prefs.ReadString(DesktopSettings.WindowSizeKey));
        }

        Assert.Equal(["1600x900", "1280x720", "1600x900"], seen);
    }

    [Fact]
    public void The_language_button_switches_the_texts_at_once_and_the_choice_outlasts_the_device_language()
    {
        using (var menu = new MenuWorld(deviceLanguage: "English"))
        {
            menu.Click("SettingsButton");
            // The text component is fetched once and kept, so the later check proves that the
            // existing title changes in place without the panel being reopened.
            var title = menu.Named("SettingsPanel").transform.FindDeep("Title")!.gameObject.GetComponent<Engine.UI.Text>()!;
            Assert.Equal("SETTINGS", title.text);
            menu.Click("LanguageButton");
            Assert.Equal("AYARLAR", title.text);
            Assert.Equal("TÜRKÇE", menu.Named("LanguageButton").GetComponentInChildren<Engine.UI.Text>()!.text);
            Assert.Equal("Turkish", menu.Prefs.ReadString(Languages.SavedKey));
        }

        // The next start on the same English system: Turkish, until the player switches back.
        XLocalization.language = "English";
        // The static language was set back to English just above, so the Turkish found after this
        // start can only come from the saved key.
        using var again = new MenuWorld(p => p.WriteString(Languages.SavedKey, "Turkish"), deviceLanguage: "English", scene: Velocrag.Game.Scenes.GameScenes.Splash);
        Assert.Equal("Turkish", XLocalization.language);
        Assert.Equal("Turkish", Languages.Choose(again.Prefs, "English"));
        // A saved name that is no known language is ignored, and the device language decides.
        again.Prefs.WriteString(Languages.SavedKey, "Klingon");
        Assert.Equal("English", Languages.Choose(again.Prefs, "English"));
    }

    /// <summary>
    /// The separator must be a lower-case x with a plain number on both sides. Well-formed text can
    /// still be refused for its range: 800x600 is accepted, while 100x100 is too small and
    /// 99999x900 too large.
    /// </summary>
    [Theory]
    [InlineData("1600x900", true, 1600, 900)]
    [InlineData("800x600", true, 800, 600)]
    [InlineData("1600X900", false, 0, 0)]
    [InlineData("1600x", false, 0, 0)]
    [InlineData("-1600x900", false, 0, 0)]
    [InlineData("100x100", false, 0, 0)]
    [InlineData("99999x900", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Saved_window_sizes_parse_only_when_sound(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, DesktopSettings.TryParseSize(text, out var w, out var h));
        // The out values are checked only on success; callers should not rely on them after a
        // false result.
        if (ok)
        {
            Assert.Equal((width, height), (w, h));
        }
    }

    [Fact]
    public void A_key_binding_drives_the_axis_a_taken_key_swaps_and_saved_keys_load_at_the_next_start()
    {
        try
        {
            using (var menu = new MenuWorld())
            {
                menu.Click("SettingsButton");
                menu.Click("BindThrottle");
                Assert.Equal("press a key…", menu.Named("BindThrottle").GetComponentInChildren<Engine.UI.Text>()!.text);
                menu.Tap(Key.I);
                Assert.Equal(Key.I, DesktopKeys.Throttle);
                Assert.Equal("I", menu.Prefs.ReadString("DesktopKeyThrottle"));
                // Press holds the key down across the step, unlike Tap, so the axis can be read
                // while the key is held. It must be released before the bindings below are tried.
                menu.Host.Press(Key.I);
                menu.Host.Step();
                Assert.Equal(1f, menu.Engine.Input.GetAxis("Vertical"));
                menu.Host.Release(Key.I);

                // Escape while waiting cancels the binding and leaves the settings open.
                menu.Click("BindPause");
                menu.Tap(Key.Escape);
                Assert.Equal(Key.P, DesktopKeys.Pause);
                Assert.True(menu.Shows("SettingsPanel"));

                menu.Click("BindSteerLeft");
                menu.Tap(Key.I);
                Assert.Equal(Key.I, DesktopKeys.SteerLeft);
                Assert.Equal(Key.A, DesktopKeys.Throttle);
            }

            // The next start reads the saved names; an unknown one keeps the default.
            using var again = new MenuWorld(seed: p =>
            {
                p.WriteString("DesktopKeySteerLeft", "J");
                p.WriteString("DesktopKeyBrake", "NoSuchKey");
            });
            Assert.Equal(Key.J, DesktopKeys.SteerLeft);
            Assert.Equal(Key.S, DesktopKeys.Brake);
            // The first menu left throttle on A in static state. This start has no saved throttle
            // key, so W shows that loading puts missing entries back to their defaults.
            Assert.Equal(Key.W, DesktopKeys.Throttle);
        }
        finally
        {
            // The bindings are static and would leak into later tests. Both earlier worlds are
            // disposed by now, so a new one supplies the preferences and input that ResetAll
            // needs.
            using var reset = new MenuWorld();
            DesktopKeys.ResetAll(reset.Prefs, reset.Engine.Input);
        }
    }
}
