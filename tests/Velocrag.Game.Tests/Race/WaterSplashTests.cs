/*
 * Drops a car beside the road and checks that the water answers with visible spray at the right
 * place. The car falls for real after being moved, so the splash is triggered by the physics
 * contact and not by a direct call.
 */
using System.Numerics;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Race;

namespace Velocrag.Game.Tests.Race;

public sealed class WaterSplashTests
{
    [Fact]
    public void A_car_that_falls_off_the_road_throws_spray_up_from_the_water()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        var splash = race.Engine.Find(RaceScenes.TrackWaterName)!.GetComponent<SplashOnEnter>()!;
        var surface = race.Engine.Find(RaceScenes.TrackWaterName)!.transform.Position.Y;
        Assert.Equal(0, splash.Emitter!.Count);

        // At x = 30 the car is clear of the road and falls from y = 3; the spray must then appear
        // within 5 units of that x.
        race.Vehicle.Rigidbody!.MovePosition(new Vector3(30f, 3f, 20f));
        Assert.True(race.Host.RunUntil(() => splash.Emitter.Count > 0, 5f), "no spray when the car fell in: " + race.Errors());
        splash.Emitter.Read(0, out var drop, out _, out var color);
        Assert.InRange(drop.X, 25f, 35f);
        Assert.True(drop.Y >= surface - 0.01f, "spray starts at the surface: " + drop.Y + " vs " + surface);
        Assert.True(color.A > 0.3f, "fresh spray is visible");
    }
}
