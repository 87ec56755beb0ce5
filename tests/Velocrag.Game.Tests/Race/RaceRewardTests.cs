/*
 * Runs the rewarded-video flows of a race end to end: a free heart after the last one is lost, and
 * a second payment of the finish coins. OnlineRace builds a race whose two connection checks both
 * answer yes, the test brings about the loss or the win, and WatchToEnd plays the local ad through
 * to its close button. Results are then read from the game state, the panels and the stored prefs.
 * TEST_Connection.isConnected is static, so each test saves it on construction and puts it back in
 * Dispose.
 */
using Velocrag.Game.Ads;
using Velocrag.Game.Online;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;
using Velocrag.Game.Tests.Menu;

namespace Velocrag.Game.Tests.Race;

/// <summary>The free heart and the double coins, paid by the local ad network. The connection flag is run-wide, so these run alone.</summary>
[Collection(LocalizationCollection.Name)]
public sealed class RaceRewardTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the test body, and xUnit makes a new instance per test, so
    /// this holds the value from before OnlineRace changes it.
    /// </summary>
    private readonly bool _wasConnected = TEST_Connection.isConnected;

    public void Dispose() => TEST_Connection.isConnected = _wasConnected;

    private static RaceWorld OnlineRace(FixtureLevel level, Action<PrefsStore>? setUp = null)
    {
        // The settings go in through the before hook because they must be registered ahead of the
        // scene load. The 0.2 second ad delay is what the 1 second waits in the tests outlast.
        var race = new RaceWorld(level, setUp: setUp, before: e => e.SetService(new GameSettings { AdLoadDelaySeconds = 0.2f }));
        // No probes here: the flag is the test's.
        race.Engine.Destroy(race.Engine.Find(RaceScenes.InternetConnectionName)!);
        TEST_Connection.isConnected = true;
        // The ad manager asks its own delegate, not the static flag, so both have to say online.
        // The step that follows lets the scene see the change.
        AdManager.instance!.isConnected = () => true;
        race.Host.Step();
        return race;
    }

    [Fact]
    public void Out_of_hearts_online_offers_a_free_heart_counting_down_and_standing_still_while_paused()
    {
        using var race = OnlineRace(FixtureLevel.Straight(1));
        race.State.maxHP = 1;
        race.Hit.fuel!.currentFuel = 0f; // a fuel-out respawn takes the last heart and sets the counter to 4
        race.Host.Step(2);
        Assert.Equal(0, race.State.maxHP);
        Assert.True(race.Panels.freeHearthPanel!.ActiveSelf);

        var digits = new List<string>();
        // Each pass reads the digit, then lets one second go by, so the counter set to 4 reads 3,
        // 2, 1, 0. The second pass also spends 5 seconds paused, which would skip digits if the
        // countdown ran on.
        for (var i = 0; i < 4; i++)
        {
            digits.Add(race.Panels.freeHearthCounterText!.text);
            if (i == 1)
            {
                race.Water.PauseGame();
                race.Wait(5f);
                Assert.Equal(digits[^1], race.Panels.freeHearthCounterText.text);
                race.Water.ResumeGame();
            }

            race.Wait(1f);
        }

        Assert.Equal(["3", "2", "1", "0"], digits);
        // The last digit is 0 with a fraction of a second possibly left, so a little more time is
        // needed before the lost panel replaces the offer.
        race.Wait(0.2f);
        Assert.True(race.Shows(RaceScenes.LostPanelName));
        Assert.False(race.Panels.freeHearthPanel.ActiveSelf);
    }

    [Fact]
    public void Watching_the_free_heart_video_puts_the_car_back_with_one_heart()
    {
        using var race = OnlineRace(FixtureLevel.Straight(1));
        race.Wait(1f);
        race.State.maxHP = 0;
        race.Host.Step();
        race.Engine.Find("FreeHeartButton")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        WatchToEnd(race);
        race.Host.Step(2);
        Assert.Equal(1, race.State.maxHP);
        Assert.False(race.Panels.freeHearthPanel!.ActiveSelf);
        Assert.True(race.Shows(RaceScenes.GameInPanelName));
        Assert.False(race.Shows(RaceScenes.LostPanelName));
    }

    [Fact]
    public void The_double_coin_video_credits_the_award_again_and_scores_it_doubled()
    {
        // Coins start from zero so that the totals are the award alone: 540 at the finish, then
        // 540 again for the video, giving 1080. Level 12 is the second easy level, hence
        // EasyScore2.
        using var race = OnlineRace(FixtureLevel.Straight(12), p => p.WriteInt(PrefKeys.TotalCoin, 0));
        race.Wait(1f);
        race.State.maxHP = 1;
        race.Hit.FinishGame();
        race.Host.Step();
        Assert.Equal(540, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        race.Engine.Find("WatchVideoButton")!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
        WatchToEnd(race);
        race.Host.Step(2);
        Assert.Equal(1080, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.EndsWith("1080", race.Panels.coin!.text);
        Assert.Equal(1080, race.Prefs.ReadInt("EasyScore2"));
        Assert.True(race.Shows(RaceScenes.SuccessPanelName));
    }

    private static void WatchToEnd(RaceWorld race)
    {
        var network = race.Engine.GetService<IVideoAds>() as LocalAdNetwork ?? throw new InvalidOperationException("no local ad network");
        race.Host.Step();
        var ad = network.Showing ?? throw new InvalidOperationException("no ad on screen");
        // The close button works once CanClose is true; the 5 seconds beyond the ad's length are
        // slack before the wait gives up.
        race.Host.RunUntil(() => ad.CanClose, ad.Length + 5f);
        race.Engine.Find(LocalAdView.CloseButtonName)!.GetComponent<Engine.UI.Button>()!.onClick.Invoke();
    }
}
