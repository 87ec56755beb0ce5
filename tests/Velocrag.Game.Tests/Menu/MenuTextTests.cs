/*
 * Checks that the menu's texts exist in both language files and that the device language picks the
 * right one. The language table and its file path are static in XLocalization and outlive a
 * MenuWorld, so each test that switches them puts English back in a finally block, even when an
 * assertion fails.
 */
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class MenuTextTests
{
    [Fact]
    public void Every_key_of_the_menu_is_in_both_language_files()
    {
        using var menu = new MenuWorld();
        var english = XLocalization.Parse(LocalizationCollection.ReadFile("English"), null);
        var turkish = XLocalization.Parse(LocalizationCollection.ReadFile("Turkish"), null);
        // The keys come from the live scene and not from a list, so a newly added label is covered
        // without touching this test. The count below guards against a scan that finds next to
        // nothing and so passes.
        var keys = menu.Engine.Objects.SelectMany(o => o.GetComponents<XLocalize>()).Select(x => x.Key).Distinct().ToList();
        Assert.True(keys.Count > 30);
        var missing = keys.Where(k => !english.ContainsKey(k) || !turkish.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    /// <summary>
    /// German is the row for a device language without a file of its own: it expects the English
    /// words.
    /// </summary>
    [Theory]
    [InlineData("Turkish", "YARIŞ", "ÇEVRİMİÇİ")]
    [InlineData("English", "RACE", "ONLINE")]
    [InlineData("German", "RACE", "ONLINE")]
    public void The_menu_speaks_the_device_language_and_english_elsewhere(string device, string race, string online)
    {
        try
        {
            using var menu = new MenuWorld(deviceLanguage: device);
            Assert.Equal(race, menu.Named("RaceModeButton").GetComponentInChildren<Text>()!.text);
            Assert.Equal(online, menu.Named("MainOnlineMode").GetComponentInChildren<Text>()!.text);
        }
        finally
        {
            LocalizationCollection.UseGameFiles("English");
        }
    }

    [Fact]
    public void A_missing_language_file_shows_the_keys_and_warns()
    {
        try
        {
            // The seed action runs after the device language is set and before the scene loads,
            // which is early enough for the menu to look in the wrong folder.
            using var menu = new MenuWorld(deviceLanguage: "Turkish", seed: _ => XLocalization.filePath = "Missing/");
            Assert.True(menu.Logged("[Localization] Localization not found: Missing/Turkish"));
            Assert.Equal("MenuRaceText", menu.Named("RaceModeButton").GetComponentInChildren<Text>()!.text);
        }
        finally
        {
            // The path goes back first, so the usual folder is in place when English is selected
            // again.
            XLocalization.filePath = "Localization/";
            LocalizationCollection.UseGameFiles("English");
        }
    }
}
