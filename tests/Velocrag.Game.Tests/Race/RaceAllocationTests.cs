using System.Numerics;
using Velocrag.Game.Race;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Tests.Race;

public sealed class RaceAllocationTests
{
    [Fact]
    public void A_steady_racing_frame_on_a_shipped_level_allocates_nothing()
    {
        // Level 40 (the largest, with moving obstacles) driven by the bot, as level-bench races it.
        using var race = new RaceWorld(null, selectedLevel: 40);
        var line = race.State.activeLevel!.GetComponentInChildren<TrackLine>()!;
        race.Car.GetComponent<DriveInputBase>()!.SetDriver(new BotDriver(race.Vehicle, line));
        race.Host.Step(600);

        // The smallest of a few windows: a text seen for the first time (a new second on the timer, a new speed) is
        // made once and kept, so a window may see one; a per-frame allocation shows in every window.
        var smallest = long.MaxValue;
        for (var w = 0; w < 8; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            race.Host.Step(20);
            smallest = Math.Min(smallest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, smallest);
        Assert.True(Vector3.Distance(race.Car.transform.Position, race.SpawnPoint) > 20f, "the bot drives on");
    }
}
