/*
 * Covers how the menu starts from what the player's store holds, and what its back key, race
 * button and splash scene do from there. Most of the setting up happens in the MenuWorld
 * constructor: it seeds the store, loads the scene and steps two frames, so the menu's start code
 * has already rewritten the store when a test makes its first check. Later checks follow clicks
 * and waits, because panels change over about a second and not at the click.
 */
using Velocrag.Engine.Input;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class MenuStartTests
{
    [Fact]
    public void A_first_start_on_an_empty_store_fills_the_defaults_and_shows_the_main_menu()
    {
        using var menu = new MenuWorld();
        var p = menu.Prefs;
        Assert.Equal(40000, p.ReadInt("TotalCoin"));
        Assert.Equal("2WayDPAD", p.ReadString("Controller"));
        Assert.Equal(1, p.ReadInt("GameSound"));
        Assert.Equal("NORMAL", p.ReadString("ActivePanel"));
        Assert.Equal(0.4f, p.ReadFloat("WheelHeight"));
        Assert.Equal(0.4f, p.ReadFloat("WheelsHeight"));
        Assert.Equal(1f, p.ReadFloat("TireScale"));
        Assert.Equal(1f, p.ReadFloat("TiresScale"));
        // Car_1 becomes the active car but is not written to the store; the absent SelectedCar key
        // is what makes the race button ask for a car.
        Assert.Equal("Car_1", menu.Mpc.activeCarName);
        Assert.False(p.Contains("SelectedCar"));
        Assert.True(menu.Shows("MainMenu"));
        Assert.False(menu.Shows("RaceMode"));
        Assert.False(menu.Shows("OnlineMode"));
        Assert.False(menu.Shows("PopUpPanel"));
        Assert.False(menu.Shows("NoInternetPanel"));
        Assert.Equal("40.000", menu.Named("TotalCoinText").GetComponent<Engine.UI.Text>()!.text);

        // The music and the watchdog outlive the menu (the race destroys them before it comes back).
        Assert.True(menu.Named("MainMusic").Persistent);
        Assert.True(menu.Named("InternetConnection").Persistent);
    }

    [Fact]
    public void A_returning_player_keeps_a_zero_wallet_gets_sound_back_and_the_main_menu_and_totals_are_rebuilt()
    {
        using var menu = new MenuWorld(p =>
        {
            // Defaults are filled in by whether a key is present and not by its value: this zero
            // stays zero, where an empty store would get 40000.
            p.WriteInt("TotalCoin", 0);
            p.WriteInt("GameSound", 0);
            p.WriteString("ActivePanel", "OnlineMode");
            p.WriteString("SelectedCar", "Car_4");
            p.WriteInt("NormalScore3", 100);
            p.WriteInt("NormalScore10", 20);
            p.WriteInt("EasyScore10", 50);
            p.WriteInt("NewNormalScore20", 7);
            p.WriteInt("NewNormalScore1", 3);
            p.WriteInt("NormalHighScore", 999); // stale: NormalScore4 was deleted since
            p.WriteString("Controller", "Tilt");
        });
        Assert.Equal(0, menu.Prefs.ReadInt("HighestTotalCoin"));

        // Winnings made in a race count toward the highest wallet when the menu starts.
        using var rich = new MenuWorld(p =>
        {
            // The stored record is below the wallet, so the start raises it from 50000 to 120000.
            p.WriteInt("TotalCoin", 120000);
            p.WriteInt("HighestTotalCoin", 50000);
        });
        Assert.Equal(120000, rich.Prefs.ReadInt("HighestTotalCoin"));
        // Back to the first world, whose wallet is still 0 although a second one with 120000 has
        // started: each world has its own store in memory.
        var prefs = menu.Prefs;
        Assert.Equal(0, prefs.ReadInt("TotalCoin"));
        Assert.Equal(1, prefs.ReadInt("GameSound"));
        Assert.Equal("NORMAL", prefs.ReadString("ActivePanel"));
        Assert.True(menu.Shows("MainMenu"));
        Assert.False(menu.Shows("OnlineMode"));
        Assert.Equal("Car_4", menu.Mpc.activeCarName);
        // Totals are summed anew from the per-level scores: 100 + 20 = 120 replaces the stale 999,
        // and 7 + 3 = 10 below creates a total that was not stored at all.
        Assert.Equal(120, prefs.ReadInt("NormalHighScore"));
        Assert.Equal(50, prefs.ReadInt("EasyHighScore"));
        Assert.Equal(10, prefs.ReadInt("NewNormalHighScore"));
        Assert.Equal("Tilt", prefs.ReadString("Controller"));
        // ActiveSelf reads the button's own switch, which tells the chosen control even while a
        // parent panel is hidden; Shows would need the whole chain to be active.
        Assert.True(menu.Named("GyroscopeButtonRed").ActiveSelf);
        Assert.False(menu.Named("TouchControlButtonRed").ActiveSelf);
    }

    [Fact]
    public void The_back_key_asks_before_quitting_only_on_the_main_menu()
    {
        using var menu = new MenuWorld(p => p.WriteString("SelectedCar", "Car_1"));
        menu.Tap(Key.Escape);
        Assert.True(menu.Shows("PopUpPanel"));
        menu.Click("QuitNo");
        Assert.False(menu.Shows("PopUpPanel"));

        menu.Click("RaceModeButton");
        menu.Wait(1.1f);
        Assert.True(menu.Shows("LevelPanel"));
        // A value the menu itself does not use, so any write to ActivePanel during the Escape
        // would show up as a change.
        menu.Prefs.WriteString("ActivePanel", "kept");
        menu.Tap(Key.Escape);
        Assert.False(menu.Shows("PopUpPanel"));
        Assert.Equal("kept", menu.Prefs.ReadString("ActivePanel"));

        // Off the main menu Escape is the back button: the level map goes back to the main menu.
        Assert.True(menu.Shows("MainMenu"));
        Assert.False(menu.Shows("RaceMode"));
        Assert.Equal("Ui/Quit", menu.Mpc.backButtonImage!.sprite!.Path);

        // On the main menu again, so this Escape must bring the pop-up back; Click fails on a
        // hidden button, which makes the next line check that too.
        menu.Tap(Key.Escape);
        menu.Click("QuitYes");
        Assert.True(menu.Logged("quit from the main menu"));
    }

    [Fact]
    public void Without_a_car_the_race_button_shows_the_choose_a_car_pop_up_and_stays_on_the_main_menu()
    {
        using var menu = new MenuWorld();
        menu.Click("RaceModeButton");
        Assert.True(menu.Shows("SelectCarPopUp"));
        // Longer than the 1.1 seconds that the change to the level map is given elsewhere, so a
        // change that was only delayed would be caught here.
        menu.Wait(1.2f);
        Assert.True(menu.Shows("MainMenu"));
        Assert.False(menu.Shows("RaceMode"));

        // The pop-up leads to the gallery.
        menu.Click("SelectCarGoButton");
        Assert.False(menu.Shows("SelectCarPopUp"));
        menu.Wait(1.2f);
        Assert.False(menu.Shows("MainMenu"));
        Assert.False(menu.Shows("Background"));
    }

    [Fact]
    public void The_splash_loads_the_menu_when_its_counter_reaches_two_and_a_half()
    {
        using var menu = new MenuWorld(scene: GameScenes.Splash);
        Assert.True(menu.Shows("GameLogo"));
        // The counter does not run in plain seconds: its 2.5 falls between 4.05 and 4.25 seconds
        // of host time. The two waits bracket that moment, so a change to the counter's speed or
        // limit breaks one of the two scene checks.
        menu.Wait(4.05f);
        Assert.Equal("Splash", menu.Engine.Scenes.ActiveScene.Name);
        menu.Wait(0.2f);
        Assert.Equal("UI", menu.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(menu.Engine.Find("AdManager"));
        // The default wallet shows that the menu's start code has run, and not only that its scene
        // became active.
        Assert.Equal(40000, menu.Prefs.ReadInt(PrefKeys.TotalCoin));
    }
}
