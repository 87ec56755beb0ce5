/*
 * Drives whole races on fixture levels, from the start to the finish panel, and checks what is
 * stored and what the car does afterwards. DriveUntil steps the race until a condition holds or
 * its time limit runs out, and its result tells which came first.
 */
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.Race;

public sealed class RaceFlowTests
{
    [Fact]
    public void Driving_a_level_to_the_finish_pays_stars_coins_and_unlocks_the_next()
    {
        // The wallet starts at 1000 so the check can tell an award that is added from one that
        // replaces the balance.
        using var race = new RaceWorld(FixtureLevel.Straight(3), setUp: p => p.WriteInt(PrefKeys.TotalCoin, 1000));
        Assert.Equal("", race.Errors());
        Assert.Equal("3_LEVEL(Clone)", race.State.activeLevel!.Name);
        Assert.True(race.Shows(RaceScenes.GameInPanelName));

        Assert.True(race.DriveUntil(() => race.Shows(RaceScenes.SuccessPanelName), 60f), "never reached the finish: " + race.Errors());
        Assert.Equal(6453, race.Panels.levelCoin);
        Assert.Equal(1000 + 6453, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.Equal(6453, race.Prefs.ReadInt("NormalScore3"));
        Assert.Equal(3, race.Prefs.ReadInt("Level_3_Star"));
        // The key is the bare number of the next level, so finishing level 3 stores 1 under "4".
        Assert.Equal(1, race.Prefs.ReadInt("4"));
        Assert.Equal("true", race.Prefs.ReadString(PrefKeys.First3Stars));
        Assert.False(race.Shows(RaceScenes.GameInPanelName));
    }

    [Fact]
    public void Keeping_the_throttle_held_after_the_finish_does_not_lose_the_won_race()
    {
        // The road ends 70 m past the finish line: a car still driven would fall into the water three times.
        using var race = new RaceWorld(new FixtureLevel(4).Road(-20f, 270f).CheckPoint(100f).Finish(200f));
        Assert.True(race.DriveUntil(() => race.Shows(RaceScenes.SuccessPanelName), 60f), "never reached the finish: " + race.Errors());

        var atFinish = race.Car.transform.Position + " " + race.Vehicle.speedKmh + " " + race.Car.GetComponent<Velocrag.Game.Vehicle.DriveInputBase>()?.Driver;
        // Here running out of time is the good outcome: for 30 seconds no heart may be lost, and a
        // fall into the water would bring maxHP below 3.
        Assert.False(race.DriveUntil(() => race.State.maxHP < 3, 30f), "the finished car drove on into the water (at the finish: " + atFinish + ")");
        Assert.True(race.Shows(RaceScenes.SuccessPanelName));
        Assert.False(race.Shows(RaceScenes.LostPanelName));
        Assert.True(race.Car.transform.Position.Z < 270f, "the car rolled off the end of the road: " + race.Car.transform.Position);

        // A replay gives the car back to the player.
        race.Panels.PlaySameLevel();
        Assert.True(race.DriveUntil(() => race.Shows(RaceScenes.SuccessPanelName), 60f), "the replay could not be driven to the finish");
    }
}
