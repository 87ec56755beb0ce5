/*
 * Drives a car with the bot along a small generated track, puts it back at the start and checks
 * that the bot notices and drives on. The same bot object stays attached throughout, so its
 * progress index must come back down without a new driver being set.
 */
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;
using Velocrag.Tools.Levels;
using Xunit;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class BotDriverTests
{
    [Fact]
    public void Put_back_at_the_start_the_bot_picks_up_the_line_there_again_and_drives_on()
    {
        var b = new LevelBuilder(9, Palette.Desert, 8f, new Vector3(0f, 5f, 0f));
        b.Road(60f, 60f).Curve(60f, 40f).Curve(-60f, 40f).Road(60f, 60f);
        // There is no ground plane, so a car that leaves the road falls, which the height check at
        // the end relies on.
        using var world = new CarWorld(frameTime: 1f / 50f, ground: false);
        var template = Template.Parse(LevelJson.Write(b.Build()), "fixture", world.Engine.Components, world.Engine.Log)!;
        var level = world.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
        var line = level.GetComponentInChildren<TrackLine>()!;
        var start = level.transform.Find("9_LevelSpawnPoint")!.Position;
        var car = world.Car(at: start, settleSeconds: 0.5f);
        var input = car.GetComponent<DriveInputBase>()!;
        var bot = new BotDriver(car, line, seed: 5);
        input.SetDriver(bot);
        world.Host.RunSeconds(8f);
        var far = bot.Index;
        // The bot must have come well along the line first, or a low index after the respawn would
        // prove nothing.
        Assert.True(far > line.Count / 3, "the bot got only to point " + far);

        // a respawn: the car stands at the start again
        car.transform.Position = start;
        VehicleReset.Apply(car);
        world.Host.RunSeconds(0.5f);
        // Half a second after the move the target must be near the start again, not the far point
        // reached before.
        Assert.True(bot.Index < 6, "the bot still steers for point " + bot.Index);
        world.Host.RunSeconds(6f);
        // Passing point 8 shows progress from the start; a height above 4 shows the car is still
        // on the track, which was built from a height of 5.
        Assert.True(bot.Index >= 8 && car.transform.Position.Y > 4f, "after the respawn the bot got to point " + bot.Index + " at " + car.transform.Position);
    }
}
