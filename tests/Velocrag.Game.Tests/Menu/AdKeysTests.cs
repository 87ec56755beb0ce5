using Velocrag.Engine.Input;
using Velocrag.Engine.UI;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class AdKeysTests
{
    [Fact]
    public void A_full_screen_ad_takes_the_keys_from_the_menu_under_it_and_Escape_closes_it()
    {
        using var menu = new MenuWorld(p => p.WriteString("SelectedCar", "Car_3"));
        var ui = menu.Engine.GetModule<UiModule>()!;
        var network = menu.Engine.GetService<IBannerInterstitialAds>() as LocalAdNetwork ?? throw new InvalidOperationException("no local ad network");
        menu.Tap(Key.Down);
        Assert.Equal("RaceModeButton", ui.SelectedObject?.Name);

        network.LoadInterstitial();
        Assert.True(menu.Host.RunUntil(() => network.IsInterstitialReady, 10f), "no interstitial loaded");
        network.ShowInterstitial();
        menu.Host.Step();
        var ad = network.Showing ?? throw new InvalidOperationException("no ad on screen");

        // Enter and Escape under a card that cannot be closed yet: nothing behind it moves.
        Assert.NotEqual("RaceModeButton", ui.SelectedObject?.Name);
        menu.Tap(Key.Enter);
        menu.Tap(Key.Escape);
        menu.Wait(1.1f);
        Assert.False(menu.Shows("LevelPanel"), "Enter pressed the race button under the ad");
        Assert.False(menu.Shows("PopUpPanel"), "Escape opened the quit question under the ad");
        Assert.Same(ad, network.Showing);

        // Once it may be closed, its close button has the focus and Escape closes it, and only it.
        Assert.True(menu.Host.RunUntil(() => ad.CanClose, 30f));
        menu.Host.Step();
        Assert.Equal(LocalAdView.CloseButtonName, ui.SelectedObject?.Name);
        menu.Tap(Key.Escape);
        Assert.Null(network.Showing);
        Assert.False(menu.Shows("PopUpPanel"));
        Assert.True(menu.Shows("MainMenu"));
    }

    [Theory]
    [InlineData("AchievementsButton")]
    [InlineData("LeaderboardButton")]
    [InlineData(null)] // the share sheet (the headless host takes no screenshot, so it is opened directly)
    public void Escape_closes_a_services_screen_and_only_it(string? button)
    {
        using var menu = new MenuWorld(p => p.WriteString("SelectedCar", "Car_3"));
        menu.Wait(3f); // the game services connect
        Assert.False(DesktopOverlays.Covers(menu.Engine));
        if (button != null)
        {
            menu.Click(button);
        }
        else
        {
            menu.Engine.GetService<IShareSheet>()!.Share(Path.Combine(Path.GetTempPath(), "no-such-picture.png"), "Velocrag", "text");
        }

        Assert.True(menu.Host.RunUntil(() => DesktopOverlays.Covers(menu.Engine), 5f), "no screen opened");

        menu.Tap(Key.Escape);
        menu.Host.Step();
        Assert.False(DesktopOverlays.Covers(menu.Engine));
        Assert.False(menu.Shows("PopUpPanel"), "Escape also opened the quit question");
        Assert.True(menu.Shows("MainMenu"));

        // The menu's own back key works again: Escape on the main menu asks before quitting.
        menu.Tap(Key.Escape);
        Assert.True(menu.Shows("PopUpPanel"));
    }
}
