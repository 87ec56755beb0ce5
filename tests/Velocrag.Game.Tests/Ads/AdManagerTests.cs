/*
 * Follows AdManager from a placement id to the ad shown, the cooldown, the pause under the ad, the
 * banner and the reward. The tests run on AdsWorld, which supplies a headless host, an in-memory
 * store and a local ad network, and they move time forward by running frames. Most call Initialize
 * with an id, look at Network.Showing, then finish or skip the ad and read the wallet, the calls
 * on FakeRace or the log. AdManager.raceRewards is static, so tests that set it clear it again in
 * a finally block.
 */
using Velocrag.Engine.Core;
using Velocrag.Game.Ads;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.Ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// Every placement: what it shows, whether it waits for the cooldown, and what watching it to the end pays
    /// ("coins" = 5000 into the wallet, "double" = the race award again, "heart" = an extra life).
    /// </summary>
    [Theory]
    [InlineData("Market/MarketVideoCoinButton", LocalAdKind.RewardedVideo, "rewardedVideo", false, "coins")]
    [InlineData("ReklamA", LocalAdKind.Video, "video", true, "none")]
    [InlineData("ReklamB", LocalAdKind.Interstitial, "", true, "none")]
    [InlineData("ReklamC", LocalAdKind.RewardedVideo, "rewardedVideo", false, "coins")]
    [InlineData("Win5000CoinButton", LocalAdKind.RewardedVideo, "rewardedVideo", false, "coins")]
    [InlineData("RewardedVideo2X", LocalAdKind.RewardedVideo, "rewardedvideo2x", false, "double")]
    [InlineData("GiveHP", LocalAdKind.RewardedVideo, "rewardedvideoHP", false, "heart")]
    [InlineData("VideoCombo", LocalAdKind.RewardedVideo, "rewardedvideoCombo", false, "none")]
    [InlineData("ShowInterstitial", LocalAdKind.Interstitial, "", true, "none")]
    public void Each_placement_shows_its_ad_behind_its_gate_and_pays_its_reward(string id, LocalAdKind kind, string zone, bool gated, string reward)
    {
        using var world = new AdsWorld();
        // An award of 700 makes the doubled one 1400, which tells the two apart in the recorded
        // calls.
        var race = new FakeRace { TotalCoin = 700, levelCoin = 700 };
        AdManager.raceRewards = race;
        try
        {
            world.Prefs.WriteInt(PrefKeys.TotalCoin, 1000);
            // Two seconds outlast the world's default load delay of 0.5 s, so the ads are ready
            // while the cooldown still has most of its time to go.
            world.Host.RunSeconds(2f);

            // Right after start-up the cooldown is running.
            world.Ads.Initialize(id);
            // One assertion for both cases: a gated placement must show nothing yet, an ungated
            // one must be on screen already.
            Assert.Equal(gated, world.Network.Showing == null);
            if (gated)
            {
                world.ExpireCooldown();
                // Only gated placements ask again, since for the others the ad from the first call
                // is still showing.
                world.Ads.Initialize(id);
            }

            var ad = world.Network.Showing;
            Assert.NotNull(ad);
            Assert.Equal(kind, ad.Kind);
            Assert.Equal(zone, ad.Zone);
            // Showing an ad restarts the full cooldown, for ungated placements too. The last
            // argument compares to one decimal place.
            Assert.Equal(AdManager.AdTimerPeriod, world.Ads.AdTimer, 1);
            world.WatchToEnd();
            Assert.Null(world.Network.Showing);

            // 1000 + 5000 = 6000 for "coins"; the other rewards leave this stored value alone.
            Assert.Equal(reward == "coins" ? 6000 : 1000, world.Prefs.ReadInt(PrefKeys.TotalCoin));
            // The list is compared in order, so "double" must save the extra 700 before it reports
            // the new total of 1400.
            Assert.Equal(reward switch
            {
                "double" => ["SaveCoin 700", "HighScores 1400"],
                "heart" => ["SpawnRewardedHP"],
                _ => [],
            }, race.Calls);
        }
        finally
        {
            AdManager.raceRewards = null;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("showinterstitial")]
    [InlineData("Reklam")]
    public void An_unknown_placement_logs_the_undefined_id_error_and_shows_nothing(string id)
    {
        using var world = new AdsWorld();
        // With the cooldown out of the way, the id is the only reason left for showing nothing.
        // The rows show that case matters and that a prefix of a valid id doesn't match.
        world.ExpireCooldown();
        world.Ads.Initialize(id);
        Assert.Null(world.Network.Showing);
        Assert.Contains(world.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "[AdManager] Tanımlı olmayan AdID : " + id);
    }

    [Fact]
    public void Interstitials_wait_for_the_cooldown_after_start_up_and_between_each_other()
    {
        // One physics step per frame: the cooldown is 120 s of frames.
        using var world = new AdsWorld(frameTime: 0.02f);
        world.Host.RunSeconds(119f);
        world.Ads.Initialize("ShowInterstitial");
        Assert.Null(world.Network.Showing);

        // 119 s and 1.5 s add up to 120.5 s, just past the cooldown.
        world.Host.RunSeconds(1.5f);
        Assert.True(world.Ads.canShowAds);
        world.Ads.Initialize("ShowInterstitial");
        // The second request comes with no frame in between, and the single log entry below shows
        // that it didn't get through.
        world.Ads.Initialize("ShowInterstitial");
        Assert.NotNull(world.Network.Showing);
        Assert.Equal(1, world.Logged("[AdManager] Admob için ShowInterstitial() çalıştırıldı!"));
        world.WatchToEnd();

        // 100 s is still short of the 120 s that restarted with the ad, so the count of shown
        // interstitials must stay at 1.
        world.Host.RunSeconds(100f);
        world.Ads.Initialize("ShowInterstitial");
        Assert.Null(world.Network.Showing);
        Assert.Equal(1, world.Logged("[AdManager] Admob için ShowInterstitial() çalıştırıldı!"));
    }

    [Fact]
    public void The_cooldown_counts_frame_time_once_per_physics_step()
    {
        // At 60 frames a second with 50 physics steps, each step takes off a sixtieth: 144 s of real time.
        using var world = new AdsWorld(frameTime: 1f / 60f);
        // 50 steps a second at 1/60 s each take off about 0.83 s per second: 118.3 s after 142 s,
        // and 120.8 s after 145 s, so the two checks sit on either side of the end.
        world.Host.RunSeconds(142f);
        Assert.False(world.Ads.canShowAds);
        world.Host.RunSeconds(3f);
        Assert.True(world.Ads.canShowAds);
    }

    [Fact]
    public void The_game_is_paused_under_a_full_screen_ad_and_the_cooldown_stands_still()
    {
        using var world = new AdsWorld();
        world.ExpireCooldown();
        world.Engine.Time.TimeScale = 1f;
        world.Ads.Initialize("ReklamB");
        // The pause is a tiny time scale rather than exactly zero, so it is tested against a
        // threshold.
        Assert.True(world.Engine.Time.TimeScale < 1e-6f);
        var timer = world.Ads.AdTimer;
        world.Host.RunSeconds(5f);
        // Exact equality is intended: not one step may count down during these five seconds.
        Assert.Equal(timer, world.Ads.AdTimer);
        world.WatchToEnd();
        Assert.Equal(1f, world.Engine.Time.TimeScale);

        // The race paused itself while the next ad showed (the pause key): it stays paused after the ad.
        world.ExpireCooldown();
        world.Ads.Initialize("ReklamB");
        // Written while the ad is up. Closing the ad must keep this value and not put back the 1
        // from before, or the race would resume behind the player's pause.
        world.Engine.Time.TimeScale = 1e-10f;
        world.WatchToEnd();
        Assert.Equal(1e-10f, world.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_banner_is_created_once_per_race_and_hidden_once_on_leaving()
    {
        using var world = new AdsWorld();
        world.Host.RunSeconds(1f);
        // An id of 0 means no banner, as expected in the "UI" scene.
        Assert.Equal(0, world.Ads.bannerId1);

        world.Engine.Scenes.LoadScene(2);
        world.Host.RunSeconds(3f);
        var first = world.Ads.bannerId1;
        Assert.NotEqual(0, first);
        Assert.Equal(first, world.Network.VisibleBannerId);
        // Three seconds of frames passed in the race, so a count of 1 shows that the banner isn't
        // requested again while it exists.
        Assert.Equal(1, world.Logged("[AdManager] Çağrılan id : ShowBanner"));

        world.Engine.Scenes.LoadScene(1);
        world.Host.RunSeconds(3f);
        Assert.Equal(0, world.Ads.bannerId1);
        Assert.Equal(0, world.Network.VisibleBannerId);
        Assert.Equal(1, world.Logged("[AdManager] Çağrılan id : HideBanner"));

        // Scene 3 counts as a race too, and must get a new banner with an id of its own instead of
        // the hidden one.
        world.Engine.Scenes.LoadScene(3);
        world.Host.RunSeconds(3f);
        Assert.NotEqual(first, world.Ads.bannerId1);
        Assert.NotEqual(0, world.Network.VisibleBannerId);
        Assert.Equal(2, world.Logged("[AdManager] Çağrılan id : ShowBanner"));
    }

    [Fact]
    public void Without_a_connection_banners_are_neither_shown_nor_hidden()
    {
        // The initialiser runs after the constructor, whose one Step therefore still saw a
        // connection, though in the "UI" scene.
        using var world = new AdsWorld { Connected = false };
        world.Connected = false;
        world.Engine.Scenes.LoadScene(2);
        world.Host.RunSeconds(2f);
        Assert.Equal(0, world.Ads.bannerId1);

        // The flag is read live through isConnected, so the banner appears in the running race
        // without another scene load.
        world.Connected = true;
        world.Host.RunSeconds(2f);
        Assert.NotEqual(0, world.Ads.bannerId1);

        world.Connected = false;
        world.Engine.Scenes.LoadScene(1);
        world.Host.RunSeconds(2f);
        // Leaving the race offline keeps the old id, because the hide request is never made.
        Assert.NotEqual(0, world.Ads.bannerId1);
        Assert.Equal(0, world.Logged("[AdManager] Çağrılan id : HideBanner"));
    }

    /// <summary>The reward of each zone for each result; only a finished video pays.</summary>
    [Theory]
    [InlineData("rewardedVideo", ShowResult.Finished, 5000, "")]
    [InlineData("rewardedVideo", ShowResult.Skipped, 0, "")]
    [InlineData("rewardedVideo", ShowResult.Failed, 0, "")]
    [InlineData("rewardedvideo2x", ShowResult.Finished, 0, "SaveCoin 700|HighScores 1400")]
    [InlineData("rewardedvideo2x", ShowResult.Skipped, 0, "")]
    [InlineData("rewardedvideoHP", ShowResult.Finished, 0, "SpawnRewardedHP")]
    [InlineData("rewardedvideoHP", ShowResult.Failed, 0, "")]
    [InlineData("rewardedvideoCombo", ShowResult.Finished, 0, "")]
    [InlineData("", ShowResult.Finished, 0, "")]
    public void The_result_pays_the_reward_of_the_last_started_zone(string zone, ShowResult result, int coins, string raceCalls)
    {
        using var world = new AdsWorld();
        var race = new FakeRace { TotalCoin = 700, levelCoin = 700 };
        AdManager.raceRewards = race;
        try
        {
            world.Prefs.WriteInt(PrefKeys.TotalCoin, 100);
            // The zone is set by hand and no ad is shown: HandleShowResult picks the reward from
            // tempZoneId alone.
            world.Ads.tempZoneId = zone;
            world.Ads.HandleShowResult(result);
            Assert.Equal(100 + coins, world.Prefs.ReadInt(PrefKeys.TotalCoin));
            // Joining the calls checks their number and order at once; an empty string means that
            // the race was not touched.
            Assert.Equal(raceCalls, string.Join("|", race.Calls));
            if (raceCalls.StartsWith("SaveCoin", StringComparison.Ordinal))
            {
                // Doubling must also reach the race itself, in its coin text and in levelCoin: 700
                // + 700 = 1400.
                Assert.EndsWith("1400", race.CoinText, StringComparison.Ordinal);
                Assert.Equal(1400, race.levelCoin);
            }

            // Handling a result doesn't clear the zone.
            Assert.Equal(zone, world.Ads.tempZoneId);
            // Skipped logs one warning and Failed one error; each of the other results must log
            // neither.
            Assert.Equal(result == ShowResult.Skipped ? 1 : 0, world.Engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Video was skipped."));
            Assert.Equal(result == ShowResult.Failed ? 1 : 0, world.Engine.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message == "Video failed to show."));
        }
        finally
        {
            AdManager.raceRewards = null;
        }
    }

    [Fact]
    public void A_rewarded_video_skipped_by_the_viewer_pays_nothing()
    {
        using var world = new AdsWorld();
        world.Host.RunSeconds(2f);
        world.Prefs.WriteInt(PrefKeys.TotalCoin, 100);
        world.Ads.Initialize("Win5000CoinButton");
        // The skip button has to be on screen by now, because Press throws when it finds no active
        // button of that name.
        world.Host.RunSeconds(3f);
        world.Press(LocalAdView.SkipButtonName);
        Assert.Null(world.Network.Showing);
        Assert.Equal(100, world.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.Equal(1, world.Logged("Video was skipped."));
    }

    [Fact]
    public void A_video_not_loaded_yet_logs_and_still_restarts_the_cooldown()
    {
        // The 30 s load delay is far longer than the two frames run below, so no video can be
        // ready.
        using var world = new AdsWorld(loadDelay: 30f);
        world.Ads.AdTimer = 0f;
        world.Host.Step(2);
        world.Ads.Initialize("GiveHP");
        Assert.Null(world.Network.Showing);
        Assert.Equal(1, world.Logged("RewardedVideo isn't ready."));
        // The timer was set to 0 above, so a full period can only come from this failed request.
        Assert.Equal(AdManager.AdTimerPeriod, world.Ads.AdTimer, 1);
        // The zone is recorded even though no video started.
        Assert.Equal("rewardedvideoHP", world.Ads.tempZoneId);
    }

    [Fact]
    public void A_second_ad_manager_destroys_itself_and_the_first_keeps_working()
    {
        using var world = new AdsWorld();
        var second = new GameObject(world.Engine, "AdManager2").AddComponent<AdManager>();
        // One frame is enough for the duplicate to be destroyed.
        world.Host.Step();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(world.Ads, AdManager.instance);
        // The duplicate logs its start as well, hence 2.
        Assert.Equal(2, world.Logged("[AdManager] Başlatıldı."));
    }

    [Fact]
    public void Without_fill_the_interstitial_fails_to_load_and_is_asked_for_again()
    {
        // The callback runs after AdsWorld has set its own GameSettings and before the services
        // are created, so these settings replace the defaults in time.
        using var world = new AdsWorld(before: e => e.SetService(new GameSettings { AdLoadDelaySeconds = 0.5f, AdFillRate = 0f }));
        world.ExpireCooldown();
        // The two seconds of ExpireCooldown leave room for more than one failed load, so only a
        // minimum is checked.
        Assert.True(world.Logged("Interstitial is failed to load") >= 1);
        world.Ads.Initialize("ShowInterstitial");
        Assert.Null(world.Network.Showing);
        Assert.Equal(1, world.Logged("Interstitial isn't ready."));

        // The refused request asked for a new one; with fill it loads, and the loaded handler runs once.
        world.Network.fillRate = 1f;
        // One second covers the 0.5 s load delay of the new request.
        world.Host.RunSeconds(1f);
        Assert.True(world.Ads.isInterstitialReady);
        // A loaded handler attached again on each retry would log this more than once.
        Assert.Equal(1, world.Logged("Interstitial ad content ready"));
    }
}
