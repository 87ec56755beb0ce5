using Velocrag.Game.Race;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.Race;

public sealed class RaceFlowTests
{
    [Fact]
    public void Driving_a_level_to_the_finish_pays_stars_coins_and_unlocks_the_next()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(3), setUp: p => p.WriteInt(PrefKeys.TotalCoin, 1000));
        Assert.Equal("", race.Errors());
        Assert.Equal("3_LEVEL(Clone)", race.State.activeLevel!.Name);
        Assert.True(race.Shows(RaceScenes.GameInPanelName));

        Assert.True(race.DriveUntil(() => race.Shows(RaceScenes.SuccessPanelName), 60f), "never reached the finish: " + race.Errors());
        Assert.Equal(6453, race.Panels.levelCoin);
        Assert.Equal(1000 + 6453, race.Prefs.ReadInt(PrefKeys.TotalCoin));
        Assert.Equal(6453, race.Prefs.ReadInt("NormalScore3"));
        Assert.Equal(3, race.Prefs.ReadInt("Level_3_Star"));
        Assert.Equal(1, race.Prefs.ReadInt("4"));
        Assert.Equal("true", race.Prefs.ReadString(PrefKeys.First3Stars));
        Assert.False(race.Shows(RaceScenes.GameInPanelName));
    }
}
