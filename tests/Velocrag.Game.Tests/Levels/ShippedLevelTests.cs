/*
 * Loads each level in LevelDesigns.Numbers from the game's resources, instantiates it in a world
 * without ground and checks its parts by name, tag and component, using downward rays to prove
 * there is road. A second test looks only at the files on disk, their count and their sizes. Both
 * depend on LevelDesigns.Numbers, so a number added there fails here until its level file exists.
 */
using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Physics;
using Velocrag.Game.Race;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.Tests.Vehicle;
using Velocrag.Tools.Levels;
using Xunit;

namespace Velocrag.Game.Tests.Levels;

/// <summary>The committed levels load cleanly and carry what the race needs; the bot's runs are in verify-levels.</summary>
public sealed class ShippedLevelTests
{
    public static TheoryData<int> Levels() => [.. LevelDesigns.Numbers];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_loads_with_its_spawn_on_forward_road_named_pickups_checkpoints_and_a_finish(int n)
    {
        using var world = new CarWorld(ground: false);
        var template = world.Engine.Resources.Load<Template>(LevelFormat.TemplatePath(n));
        Assert.NotNull(template);
        var level = world.Engine.Instantiate(template!, Vector3.Zero, Quaternion.Identity)!;
        // One step runs the new objects' first frame, so errors raised there are in the log before
        // it is read.
        world.Host.Step();
        Assert.Empty(world.LastError());

        var spawn = level.transform.Find(LevelFormat.SpawnPointName(n));
        Assert.NotNull(spawn);
        var physics = world.Engine.GetModule<PhysicsModule>()!;
        foreach (var ahead in new[] { 0f, 10f })
        {
            // road under the spawn marker and straight ahead of it along +Z
            Assert.True(physics.Raycast(spawn!.Position + new Vector3(0f, 2f, ahead), -Vector3.UnitY, 4f, out _), "no road at the start of level " + n);
        }

        // Only direct children of the level's root are listed, so a finish, fuel item or
        // checkpoint nested deeper would not be found.
        var children = level.transform.Children.Select(c => c.gameObject).ToList();
        Assert.Single(children, c => c.Tag == LevelFormat.FinishTag);
        var fuel = children.Where(c => c.Tag == LevelFormat.FuelTag).ToList();
        // NumberStyles.None accepts digits alone: "12" passes, "-1" and " 12" fail. A level
        // without fuel passes, because Assert.All accepts an empty list.
        Assert.All(fuel, f => Assert.True(int.TryParse(f.Name, NumberStyles.None, CultureInfo.InvariantCulture, out _), f.Name));
        var checkpoints = children.Where(c => c.GetComponent<CheckPoint>() != null).ToList();
        Assert.NotEmpty(checkpoints);
        // This ray is tighter than the one at the start: road must lie within 1 m above or below
        // the checkpoint.
        Assert.All(checkpoints, c => Assert.True(physics.Raycast(c.transform.Position + new Vector3(0f, 1f, 0f), -Vector3.UnitY, 2f, out _), c.Name + " stands on no road"));
        Assert.True(level.GetComponentInChildren<TrackLine>()!.Count > 20);
    }

    [Fact]
    public void Level_files_stay_small()
    {
        var folder = Path.Combine(LevelPaths.ResourcesDir(), "Levels");
        var files = Directory.GetFiles(folder, "*_LEVEL.json");
        Assert.Equal(LevelDesigns.Numbers.Length, files.Length);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= GenLevelsCommand.MaxFileBytes, f));
        // The total for all levels is capped at 3,145,728 bytes, in addition to the limit on each
        // file.
        Assert.True(files.Sum(f => new FileInfo(f).Length) <= 3L * 1024 * 1024);
    }
}
