/*
 * Checks the rules that stand between the game and the platform: which saved state earns an
 * achievement, which ids are accepted, when a connection is requested and which scores are sent.
 * Start puts a recording fake into a game world; a test then writes saved values, calls
 * MyGameService or a leaderboard button, and compares the recorded calls with the expected ones.
 * Saved values must be written before the request, because the check reads them at that moment.
 */
using Velocrag.Engine.Core;
using Velocrag.Game.Platform;
using Velocrag.Game.SavedState;
using Velocrag.Game.Services;
using Velocrag.Game.Tests.Ads;

namespace Velocrag.Game.Tests.Services;

public sealed class MyGameServiceTests
{
    /// <summary>
    /// Builds a world that uses the fake in the given state. The caller owns the world and must
    /// dispose it.
    /// </summary>
    private static (AdsWorld World, FakeGameServices Platform) Start(GameServiceState state = GameServiceState.Connected)
    {
        var platform = new FakeGameServices { State = state };
        // The fake is registered through the world's before hook and can be inspected afterwards
        // through the returned reference.
        var world = new AdsWorld(before: e => e.SetService<IGameServices>(platform));
        return (world, platform);
    }

    /// <summary>
    /// Saved state before the request ("key=value" pairs, ints unless quoted) and whether the achievement unlocks.
    /// </summary>
    [Theory]
    [InlineData("achievement_the_first_100000_coins", "TotalCoin=99999", false)]
    [InlineData("achievement_the_first_100000_coins", "TotalCoin=100000", true)]
    [InlineData("achievement_the_first_1000000_coins", "TotalCoin=999999", false)]
    [InlineData("achievement_the_first_1000000_coins", "TotalCoin=1000000", true)]
    [InlineData("achievement_all_cars_completed", "Car_1=1,Car_2=1,Car_3=1,Car_4=1,Car_5=1,Car_6=1", true)]
    [InlineData("achievement_all_cars_completed", "Car_1=1,Car_2=1,Car_3=1,Car_4=1,Car_5=1,Car_6=1,Car_7=1", false)]
    [InlineData("achievement_all_cars_completed", "Car_2=1,Car_3=1,Car_4=1,Car_5=1,Car_6=1,Car_7=1,Car_1=0", true)]
    [InlineData("achievement_all_cars_completed", "Car_1=1,Car_2=1,Car_3=1,Car_4=1,Car_5=1,Car_6=2", false)]
    [InlineData("achievement_the_first_crash", "FirstCrash=\"true\"", true)]
    [InlineData("achievement_the_first_crash", "FirstCrash=\"\"", true)]
    [InlineData("achievement_the_first_crash", "", false)]
    [InlineData("achievement_the_first_3_stars", "FirstCrash=\"true\"", false)]
    [InlineData("achievement_easy_levels_completed", "EasyScore10=0", true)]
    [InlineData("achievement_normal_levels_completed", "EasyScore10=500", false)]
    [InlineData("achievement_the_first_win_for_online_mode", "FirstOnlineWin=\"True\"", true)]
    public void The_check_runs_against_the_saved_state(string id, string state, bool unlocks)
    {
        var (world, platform) = Start();
        using var _ = world;
        foreach (var pair in state.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first equals sign: TotalCoin=99999 gives the key TotalCoin and the
            // value 99999.
            var (key, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // Quotes choose the type of the saved value, which matters because texts and ints are
            // written by different calls.
            if (value.StartsWith('"'))
            {
                world.Prefs.WriteString(key, value.Trim('"'));
            }
            else
            {
                world.Prefs.WriteInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        // The car rows expect an unlock when exactly six cars hold the value 1: seven fail, and so
        // do five plus one that holds 2. EasyScore10=0 unlocks as well, so for that row it is
        // enough that the key exists.
        MyGameService.CheckAndUnlockAchievement(id);
        Assert.Equal(unlocks ? ["Unlock " + id] : [], platform.Calls);
        AchievementTable.TryGet(id, out var row);
        var logged = world.Engine.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message == row.LogLine);
        // The all-cars row logs its line whether or not it unlocks, the others only when they do.
        // Seven cars at 1 must therefore log without an unlock, while 99999 coins must do neither.
        Assert.Equal(unlocks || row.AllCars, logged);
    }

    /// <summary>
    /// Ids must match exactly: a different case or a trailing space is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Achievement_The_First_Crash")]
    [InlineData("achievement_the_first_crash ")]
    public void An_id_outside_the_table_only_logs(string? id)
    {
        var (world, platform) = Start();
        using var _ = world;
        // The real first-crash achievement is earned here, so a looser match of the id would show
        // up as an unlock call.
        world.Prefs.WriteString(PrefKeys.FirstCrash, "true");
        MyGameService.CheckAndUnlockAchievement(id!);
        Assert.Empty(platform.Calls);
        Assert.Equal(1, world.Logged(MyGameService.NotDefinedLog));
    }

    /// <summary>
    /// Disconnected and Undefined ask for a connection first, while Connecting doesn't ask a second
    /// time. The fake never becomes connected, yet the unlock still arrives, so the request is
    /// handed over at once and holding it back is left to the platform.
    /// </summary>
    [Theory]
    [InlineData(GameServiceState.Disconnected, true)]
    [InlineData(GameServiceState.Undefined, true)]
    [InlineData(GameServiceState.Connecting, false)]
    [InlineData(GameServiceState.Connected, false)]
    public void A_request_connects_first_when_the_platform_is_not_connected(GameServiceState state, bool connects)
    {
        var (world, platform) = Start(state);
        using var _ = world;
        world.Prefs.WriteString(PrefKeys.FirstCar, "true");
        MyGameService.CheckAndUnlockAchievement("achievement_the_first_car");
        Assert.Equal(connects ? ["Connect", "Unlock achievement_the_first_car"] : ["Unlock achievement_the_first_car"], platform.Calls);
    }

    /// <summary>
    /// The expected calls are joined with a bar, and an empty text stands for no call. The accepted
    /// easy and normal ids have two underscores before "high"; the id with one is refused. Only the
    /// rich board also opens the leaderboards.
    /// </summary>
    [Theory]
    [InlineData("leaderboard_the_rich", "Submit leaderboard_the_rich 42 0|ShowLeaderboards")]
    [InlineData("leaderboard_easy__high_score", "Submit leaderboard_easy__high_score 42 0")]
    [InlineData("leaderboard_normal__high_score", "Submit leaderboard_normal__high_score 42 0")]
    [InlineData("leaderboard_easy_high_score", "")]
    [InlineData("leaderboard_The_Rich", "")]
    [InlineData("", "")]
    public void Scores_go_only_to_the_three_boards(string id, string calls)
    {
        // The platform starts out disconnected, and still no Connect is expected: unlike an
        // achievement request, a score report doesn't ask for one.
        var (world, platform) = Start(GameServiceState.Disconnected);
        using var _ = world;
        MyGameService.ReportScoreToLeaderboard(id, 42);
        Assert.Equal(calls, string.Join("|", platform.Calls));
    }

    [Fact]
    public void The_leaderboard_buttons_send_their_saved_scores()
    {
        var (world, platform) = Start();
        using var _ = world;
        world.Prefs.WriteInt(PrefKeys.HighestTotalCoin, 123456);
        world.Prefs.WriteInt(PrefKeys.NormalHighScore, 777);
        // No easy high score is saved in this test, so the first button is expected to send 0.
        var script = new GameObject(world.Engine, "Leaderboards").AddComponent<LeaderBoardScript>();
        script.EasyHighScore();
        script.NormalHighScore();
        script.SendScoreForRich();
        Assert.Equal(
            ["Submit leaderboard_easy__high_score 0 0", "Submit leaderboard_normal__high_score 777 0", "Submit leaderboard_the_rich 123456 0", "ShowLeaderboards"],
            platform.Calls);
    }
}
