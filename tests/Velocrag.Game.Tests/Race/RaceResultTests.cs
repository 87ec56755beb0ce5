/*
 * Ends races with a chosen number of hearts and checks the coins, stars, scores and unlocks that
 * are stored, next to what the success panel shows. Most cases go through the Finish helper, which
 * calls the finish directly so that no driving time or lost heart affects the result. The
 * remaining ones build the race themselves, to finish without hearts or online.
 */
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.Race;

public sealed class RaceResultTests
{
    /// <summary>
    /// Returns a race that is already over, which the caller must dispose. The wallet is written
    /// before the caller's own setUp runs, so setUp can still override it.
    /// </summary>
    private static RaceWorld Finish(int level, int hearts, int wallet = 0, Action<PrefsStore>? setUp = null)
    {
        var race = new RaceWorld(FixtureLevel.Straight(level), setUp: p =>
        {
            p.WriteInt(PrefKeys.TotalCoin, wallet);
            setUp?.Invoke(p);
        });
        // The hearts must be set before the finish, because the stars and coins are worked out
        // from them there.
        race.State.maxHP = hearts;
        race.Hit.FinishGame();
        race.Host.Step();
        return race;
    }

    /// <summary>
    /// The credited sum can exceed the one shown: for levels 31 and 40 it is four thirds of it, as
    /// 4557 * 4 / 3 = 6076, while the score keeps the shown sum. The number in the score key
    /// restarts by group, so level 12 is EasyScore2 and level 25 is NewNormalScore5.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 6453, 6453, "NormalScore3")]
    [InlineData(12, 1, 540, 540, "EasyScore2")]
    [InlineData(25, 2, 7350, 7350, "NewNormalScore5")]
    [InlineData(40, 3, 17640, 23520, "NewNormalScore20")]
    [InlineData(31, 1, 4557, 6076, "NewNormalScore11")]
    public void Coins_by_group_shown_credited_and_scored(int level, int hearts, int shown, int credited, string scoreKey)
    {
        using var race = Finish(level, hearts, wallet: 100);
        Assert.Equal(shown, race.Panels.levelCoin);
        Assert.Equal(100 + credited, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.Equal(shown, race.Prefs.ReadInt(scoreKey));
        Assert.EndsWith(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), race.Panels.coin!.text);
        Assert.EndsWith((2 * shown).ToString(System.Globalization.CultureInfo.InvariantCulture), race.Panels.doubleCoin!.text);
        Assert.True(race.Shows(RaceScenes.SuccessPanelName));
    }

    /// <summary>
    /// Levels 10 and 40 hide the button but still unlock the level after them, as the last check
    /// shows for each row.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(39, true)]
    [InlineData(40, false)]
    public void Runs_of_ten_end_without_a_next_level_button(int level, bool next)
    {
        using var race = Finish(level, 3);
        Assert.Equal(next, race.Panels.successNext!.ActiveInHierarchy);
        Assert.Equal(1, race.Prefs.ReadInt(PrefKeys.LevelUnlocked(level + 1)));
    }

    [Fact]
    public void A_lower_star_count_overwrites_a_better_one()
    {
        using var race = Finish(5, 3);
        Assert.Equal(3, race.Prefs.ReadInt("Level_5_Star"));
        race.Panels.PlaySameLevel();
        race.Host.Step();
        // The second finish, with one heart, replaces the star count but not the score. Three
        // hearts on level 5 paid 5 * 2151 = 10755, at the same rate as the 6453 of level 3.
        race.State.maxHP = 1;
        race.Hit.FinishGame();
        race.Host.Step();
        Assert.Equal(1, race.Prefs.ReadInt("Level_5_Star"));
        Assert.Equal(10755, race.Prefs.ReadInt("NormalScore5")); // the best award stays
        // A star counts as lit when its image is nearly opaque, so the icons must match the new
        // count of one.
        var lit = race.Panels.starGameObjects.Count(s => s.GetComponent<Engine.UI.Image>()!.color.A > 0.9f);
        Assert.Equal(1, lit);
    }

    [Fact]
    public void A_finish_without_hearts_does_not_count()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(3), setUp: p => p.WriteInt(PrefKeys.TotalCoin, 500));
        race.State.maxHP = 0;
        // The finish stands at z 250, so a car beyond 260 has passed through it with no hearts
        // left.
        Assert.True(race.DriveUntil(() => race.Car.transform.Position.Z > 260f, 60f));
        race.Wait(0.5f);
        Assert.Equal(500, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.Equal(0, race.Prefs.ReadInt("Level_3_Star"));
        Assert.True(race.Shows(RaceScenes.LostPanelName));
        Assert.True(race.Shows("Finish"), "the line is still there for a run that gets a heart back");
    }

    [Fact]
    public void Online_win_pays_the_mode_prize_and_unlocks_nothing()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(51), online: true, setUp: p =>
        {
            p.WriteString(PrefKeys.SelectedOnlineMode, "OnlineMode2");
            p.WriteInt(PrefKeys.TotalCoin, 0);
        });
        race.Hit.FinishGame();
        race.Host.Step();
        Assert.Equal(5000, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.EndsWith("5000", race.Panels.coin!.text);
        // The key for the next level must be absent altogether, not merely stored as 0.
        Assert.False(race.Prefs.Contains("52"));
        Assert.Equal(3, race.Prefs.ReadInt("Level_51_Star"));
        Assert.Equal("True", race.Prefs.ReadString(PrefKeys.FirstOnlineWin));
        Assert.Equal("true", race.Prefs.ReadString(PrefKeys.FirstOnlineGame));
        // Online the next button does not exist in the scene, unlike the offline runs of ten,
        // where it is found but inactive.
        Assert.Null(race.Engine.Find(RaceScenes.SuccessNextButtonName));
    }
}
