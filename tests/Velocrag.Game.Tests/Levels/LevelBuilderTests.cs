/*
 * Builds small levels in code with LevelBuilder and checks what the level tools and the game make
 * of them. The order of the chained builder calls is the order of the road. Two tests cover
 * refusals, either as entries in the list that GenLevelsCommand.Check returns or as an exception
 * from the builder itself. Another reads the written JSON under a Turkish culture. The last takes
 * the whole path: build, write, parse, instantiate, then let a bot drive a car to the end.
 */
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.Tests.Vehicle;
using Velocrag.Game.Vehicle.Drivers;
using Velocrag.Tools.Levels;
using Xunit;

namespace Velocrag.Game.Tests.Levels;

public sealed class LevelBuilderTests
{
    [Fact]
    public void A_road_that_sinks_toward_the_water_that_follows_the_last_checkpoint_is_reported()
    {
        // Level 35's water stands 12 m under the last checkpoint: a 14 m descent after it reaches the water.
        var b = new LevelBuilder(35, Palette.Mastery, 6f, new Vector3(0f, 100f, 0f));
        // Eight degrees down over 100 m drops about 13.9 m, which is more than the 12 m of height
        // there is to lose.
        b.Road(30f, 60f).Ramp(100f, -8f, 60f).Road(20f, 60f).Finish();
        var problems = GenLevelsCommand.Check(35, b, LevelJson.Write(b.Build()));
        Assert.Contains(problems, p => p.Contains("above the water", StringComparison.Ordinal));

        // The same descent after a checkpoint placed low enough is fine.
        var ok = new LevelBuilder(35, Palette.Mastery, 6f, new Vector3(0f, 100f, 0f));
        // Each 40 m ramp drops about 5.6 m, so the road after the checkpoint ends about 5.6 m
        // below it, well within the 12 m.
        ok.Road(30f, 60f).Ramp(40f, -8f, 60f).Road(20f, 60f).Checkpoint().Ramp(40f, -8f, 60f).Road(20f, 60f).Finish();
        Assert.Empty(GenLevelsCommand.Check(35, ok, LevelJson.Write(ok.Build())));
    }

    [Fact]
    public void A_checkpoint_on_road_that_does_not_run_along_forward_is_refused()
    {
        var b = new LevelBuilder(12, Palette.Harbour, 6f, new Vector3(0f, 48f, 0f));
        // The curve turns the heading by 30 degrees, so the road's end no longer points along +Z
        // when the checkpoint is asked for.
        b.Road(20f, 60f).Curve(30f, 40f);
        Assert.Throws<InvalidOperationException>(() => b.Checkpoint());
    }

    [Fact]
    public void Level_numbers_are_written_with_a_point_on_a_turkish_machine()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Turkish formatting uses a decimal comma, so any number written with the current
            // culture would come out as 9,5. The finally block restores the culture for whatever
            // runs next on this thread.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            var b = new LevelBuilder(3, Palette.Desert, 9.5f, new Vector3(0.25f, 5f, 0f));
            var json = LevelJson.Write(b.Road(12.5f, 60f).Build());
            Assert.Contains("9.5", json, StringComparison.Ordinal);
            Assert.DoesNotContain("9,5", json, StringComparison.Ordinal);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_bot_drives_a_built_level_through_its_turns_and_over_its_jump_to_the_end()
    {
        var b = new LevelBuilder(7, Palette.Desert, 8f, new Vector3(0f, 5f, 0f));
        b.Road(40f, 60f).Curve(90f, 35f).Road(30f, 70f).Curve(-90f, 35f, 10f).Road(20f, 70f).Jump(5f, 10f).Road(20f, 60f).Finish();
        // Without a ground plane nothing catches a car that misses the road, so a fall shows up in
        // the lowest height.
        using var world = new CarWorld(frameTime: 1f / 50f, ground: false);
        var template = Template.Parse(LevelJson.Write(b.Build()), "fixture", world.Engine.Components, world.Engine.Log)!;
        var level = world.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
        var line = level.GetComponentInChildren<TrackLine>()!;
        var car = world.Car(at: level.transform.Find("7_LevelSpawnPoint")!.Position, settleSeconds: 0.5f);
        // The player's own input component is switched off so that it does not compete with the
        // bot's SetInputs calls.
        car.GetComponent<Velocrag.Game.Vehicle.PlayerDriveInput>()!.enabled = false;
        var bot = new BotDriver(car, line, seed: 3);
        var lowest = float.MaxValue;
        var end = line.World(line.Count - 1);
        // At 50 steps a second this allows 3000 steps, one minute of game time. Coming within 12 m
        // of the last line point counts as arriving.
        for (var i = 0; i < 50 * 60 && Vector3.Distance(car.transform.Position, end) > 12f; i++)
        {
            var (steer, pedal, handbrake) = bot.Step();
            // The bot's pedal is signed and is split in two here: 0.6 becomes throttle 0.6 and
            // brake 0, while -0.4 becomes throttle 0 and brake 0.4.
            car.SetInputs(steer, MathF.Max(0f, pedal), MathF.Max(0f, -pedal), handbrake);
            world.Host.Step();
            lowest = MathF.Min(lowest, car.transform.Position.Y);
        }

        Assert.True(Vector3.Distance(car.transform.Position, end) <= 12f, "the bot stopped at " + car.transform.Position + ", " + bot.Progress.ToString("P0", System.Globalization.CultureInfo.InvariantCulture) + " of the way");
        // The road starts at height 5, so the limit lies 1.5 m below the start.
        Assert.True(lowest > 3.5f, "the car fell to " + lowest);
        Assert.Empty(world.LastError());
    }
}
