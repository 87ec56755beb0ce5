/*
 * Checks the level map: stars, locks and sprites drawn from the preferences, and what pressing a
 * level does. A level's open state is an integer stored under its bare number, such as "12", where
 * only 1 means open; its stars are stored under "Level_12_Star". Some tests seed these keys before
 * the menu starts and read the images, others call the handlers or click through the panels. A
 * press that succeeds shows as SelectedLevel in the preferences, followed by a scene load.
 */
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class LevelMapTests
{
    private const string Active = "Ui/NewLevel/BigStarActive";
    private const string Passive = "Ui/NewLevel/BigStarPassive";

    /// <summary>
    /// One star lights the middle slot, two add the first and three light them all. For 0, and for
    /// a count out of range such as 7, the three images are switched off; null stands for that
    /// here.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, null)]
    [InlineData(1, Passive, Active, Passive)]
    [InlineData(2, Active, Active, Passive)]
    [InlineData(3, Active, Active, Active)]
    [InlineData(7, null, null, null)]
    public void Star_slots_follow_the_stored_count(int stars, string? slot1, string? slot2, string? slot3)
    {
        using var menu = new MenuWorld(p => p.WriteInt("Level_14_Star", stars));
        string?[] expected = [slot1, slot2, slot3];
        for (var k = 1; k <= 3; k++)
        {
            var image = menu.Named("14_" + k + "_Star").GetComponent<Image>()!;
            // A slot that is switched off is checked only for being disabled, since its sprite is
            // not seen.
            Assert.Equal(expected[k - 1] != null, image.enabled);
            if (expected[k - 1] != null)
            {
                Assert.Equal(expected[k - 1], image.sprite!.Path);
            }
        }
    }

    [Fact]
    public void Locks_and_sprites_show_which_levels_are_open_and_the_first_of_each_block_is_left_alone()
    {
        // Levels 3, 13 and 22 get no key at all, which must read as locked just like the 2 stored
        // for level 33.
        using var menu = new MenuWorld(p =>
        {
            p.WriteInt("2", 1);
            p.WriteInt("12", 1);
            p.WriteInt("33", 2); // anything but 1 is locked
        });
        (int Level, bool Locked, string Sprite)[] cases =
        [
            (2, false, LevelUnlocker.NormalLevelIn),
            (3, true, LevelUnlocker.PassiveLevel),
            (12, false, LevelUnlocker.EasyLevelIn),
            (13, true, LevelUnlocker.PassiveLevel),
            (22, true, LevelUnlocker.PassiveLevel),
            (33, true, LevelUnlocker.PassiveLevel),
        ];
        // An open level's sprite depends on its block, normal for 2 and easy for 12, while locked
        // levels share one passive sprite.
        foreach (var (level, locked, sprite) in cases)
        {
            Assert.Equal(locked, menu.Named(level + "_Lock").ActiveSelf);
            Assert.Equal(sprite, menu.Named("Level_" + level).GetComponent<Image>()!.sprite!.Path);
        }

        Assert.Equal(LevelUnlocker.EasyLevelIn, menu.Named("Level_11").GetComponent<Image>()!.sprite!.Path);
        // Level 11 is the first of its block and has no lock object; Named throws when nothing has
        // the requested name.
        Assert.Throws<InvalidOperationException>(() => menu.Named("11_Lock"));
        Assert.False(menu.Shows("EasyPanel"));
    }

    /// <summary>Every level handler: the key it tests, the level it writes, the analytics action and label.</summary>
    [Theory]
    [InlineData("GoToLevelOne", 1, false, "NormalLevel", "Level1")]
    [InlineData("GoToLevel2", 2, true, "NormalLevel", "Level2")]
    [InlineData("GoToLevel10", 10, true, "NormalLevel", "Level10")]
    [InlineData("GoToLevel11", 11, false, "EasyLevel", "Level1")]
    [InlineData("GoToLevel12", 12, true, "EasyLevel", "Level2")]
    [InlineData("GoToLevel20", 20, true, "EasyLevel", "Level10")]
    [InlineData("GoToLevel21", 21, false, "NewNormalMode", "Level1")]
    [InlineData("GoToLevel30", 30, true, "NewNormalMode", "Level10")]
    [InlineData("GoToLevel31", 31, true, "NewNormalMode", "Level11")]
    [InlineData("GoToLevel40", 40, true, "NewNormalMode", "Level20")]
    public void Level_handlers_hand_the_level_over_only_when_it_is_open(string handler, int level, bool needsKey, string action, string label)
    {
        using var menu = new MenuWorld();
        var mpc = menu.Mpc;
        // Handlers are looked up by name, so renaming one breaks its row only at run time, when
        // press is null.
        var press = typeof(MenuPanelController).GetMethod(handler)!;
        // A marker value: if it is still there after the press, the handler stopped before
        // touching the active panel.
        menu.Prefs.WriteString("ActivePanel", "before");

        // Locked: the key reads 0 (levels 1, 21 and 31 are not opened until the map's buttons start).
        menu.Prefs.Remove(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        press.Invoke(mpc, null);
        var proceeded = menu.Prefs.ReadInt("SelectedLevel") == level;
        // Levels 1, 11 and 21 proceed even without a key. Level 31 does not, although it also
        // opens by itself once the map's buttons have started.
        Assert.Equal(!needsKey, proceeded);
        Assert.Equal(!needsKey, menu.Logged("analytics event Levels / " + action + " / " + label));
        Assert.Equal(proceeded ? "NORMAL" : "before", menu.Prefs.ReadString("ActivePanel"));

        // Open: every handler proceeds.
        menu.Prefs.WriteInt(level.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        press.Invoke(mpc, null);
        Assert.Equal(level, menu.Prefs.ReadInt("SelectedLevel"));
        Assert.True(menu.Logged("analytics event Levels / " + action + " / " + label));
        // Only level 11 records the first level click; the other handlers must leave that key
        // absent.
        Assert.Equal(level == 11, menu.Prefs.Contains("FirstLevelClicked"));
    }

    [Fact]
    public void Pressing_a_locked_level_sends_the_level_event_and_loads_nothing_while_level_eleven_opens_itself()
    {
        using var menu = new MenuWorld(p => p.WriteString("SelectedCar", "Car_2"));
        menu.Click("RaceModeButton");
        menu.Wait(1.1f);
        menu.Click("NormalPanelButton");
        Assert.True(menu.Shows("Level_5"));
        // These keys were not seeded. Opening the map wrote them, because its buttons have started
        // by now.
        foreach (var open in new[] { "1", "21", "31" })
        {
            Assert.Equal(1, menu.Prefs.ReadInt(open));
        }

        menu.Click("Level_5");
        Assert.True(menu.Logged("BÖLÜM ŞU AN AÇILMAMIŞ."));
        Assert.True(menu.Logged("analytics event UI / Level / Level_5"));
        // The refusal is visible in what did not happen: no level selected, no load pending and
        // the menu scene still active. Only the log message and the interface event remain.
        Assert.Equal(0, menu.Prefs.ReadInt("SelectedLevel"));
        Assert.False(menu.Engine.Scenes.IsLoadPending);
        Assert.Equal("UI", menu.Engine.Scenes.ActiveScene.Name);

        // Escape steps back from the normal levels to the panel that holds the easy button, which
        // the next click needs.
        menu.Tap(Engine.Input.Key.Escape);
        Assert.True(menu.Shows("LevelPanel"));
        menu.Click("EasyPanelButton");
        menu.Click("Level_11");
        // Level 11 was never seeded, so the click itself wrote the 1 that opens it.
        Assert.Equal(1, menu.Prefs.ReadInt("11"));
        Assert.Equal("true", menu.Prefs.ReadString("FirstLevelClicked"));
        Assert.Equal(11, menu.Prefs.ReadInt("SelectedLevel"));
        // The scene load requested by the click takes effect during a step, so the active scene is
        // read after one.
        menu.Host.Step();
        Assert.Equal("Scene_1", menu.Engine.Scenes.ActiveScene.Name);
        // The advertisement warning must appear exactly once over the whole run, which includes
        // both level clicks.
        Assert.Single(menu.Engine.Log.Entries, e => e.Message == LevelAds.NotOpenWarning);
    }

    [Fact]
    public void The_win_5000_button_offline_asks_for_the_video_shows_no_internet_and_closes_the_map()
    {
        using var menu = new MenuWorld(p => p.WriteString("SelectedCar", "Car_2"));
        Online.TEST_Connection.isConnected = false;
        menu.Click("RaceModeButton");
        menu.Wait(1.1f);
        // The balance is read after the map has opened, so the comparison covers only the effect
        // of the button.
        var coins = menu.Prefs.ReadInt("TotalCoin");
        menu.Click("Win5000Button");
        Assert.True(menu.Shows("NoInternetPanel"));
        Assert.False(menu.Shows("RaceMode"));
        Assert.Equal(coins, menu.Prefs.ReadInt("TotalCoin"));
    }
}
