/*
 * Plays two races in a row, each run offline and online: the first turns the frame time overlay on
 * with the toggle key, and the second starts from the setting the first one stored.
 */
using Velocrag.Engine.Input;
using Velocrag.Game.Race;

namespace Velocrag.Game.Tests.Race;

public sealed class FrameTimeToggleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F3_shows_the_frame_time_overlay_and_the_next_race_remembers_it(bool online)
    {
        // The pattern is false both for a missing counter component and for a disabled one, so it
        // also holds before the overlay is first shown.
        bool Shown(RaceWorld r) => r.Panels.GetComponent<InGameFPSCounter>() is { enabled: true };
        int saved;
        using (var race = new RaceWorld(FixtureLevel.Straight(1), online: online))
        {
            Assert.False(Shown(race));
            race.Host.Press(FrameTimeToggle.ToggleKey);
            race.Host.Step();
            race.Host.Release(FrameTimeToggle.ToggleKey);
            race.Host.Step(3);
            Assert.True(Shown(race));
            Assert.True(race.Panels.GetComponent<InGameFPSCounter>()!.deltaTime > 0f, "the overlay measures frames once shown");
            saved = race.Prefs.ReadInt(FrameTimeToggle.SettingKey);
        }

        // The saved number is carried into the second race through setUp, so the overlay must come
        // up there without a key press.
        using var next = new RaceWorld(FixtureLevel.Straight(1), online: online, setUp: p => p.WriteInt(FrameTimeToggle.SettingKey, saved));
        Assert.True(Shown(next));
        next.Host.Press(FrameTimeToggle.ToggleKey);
        next.Host.Step();
        Assert.False(Shown(next));
        Assert.Equal(0, next.Prefs.ReadInt(FrameTimeToggle.SettingKey));
    }
}
