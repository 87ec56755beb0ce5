/*
 * Drives a real car over small fixture levels and checks what the track does to it: spawning,
 * fuel, pick-ups, checkpoints, water, finish, replay and load errors. Each test builds a
 * RaceWorld, moves the race on by holding the throttle or stepping the host, and then reads scene
 * objects, game state and prefs. Several numbers recur: a full tank is 50, a race starts with 3
 * hearts, and a respawn costs one heart and returns the car to the spawn marker. Passing a
 * checkpoint moves that marker.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.Race;

public sealed class RaceTrackTests
{
    [Fact]
    public void The_car_starts_upright_at_the_spawn_marker_with_the_level_at_the_origin()
    {
        // The road is laid at the marker's own x and y, so the car has ground beneath it when it
        // appears.
        var level = new FixtureLevel(7, new Vector3(4f, 2f, 10f)).Road(-20f, 200f, y: 2f, x: 4f);
        using var race = new RaceWorld(level, car: "Car_3");
        Assert.Equal("Car_3", race.Car.Name);
        Assert.Equal(Vector3.Zero, race.State.activeLevel!.transform.Position);
        Assert.Equal(new Vector3(4f, 2f, 10f), race.SpawnPoint);
        var p = race.Car.transform.Position;
        Assert.Equal(4f, p.X, 0.01f);
        Assert.Equal(10f, p.Z, 0.01f);
        // The road surface is at y = 2, so the car's origin must rest between 0.5 and 0.95 above
        // it, neither sunk in nor left in the air.
        Assert.InRange(p.Y, 2.5f, 2.95f);
        // The dot product of two unit quaternions is 1 when they are the same rotation, so a value
        // close to 1 means upright and facing forward.
        Assert.True(Quaternion.Dot(race.Car.transform.Rotation, Quaternion.Identity) > 0.999f);
        Assert.Contains(race.Engine.Log.Entries, e => e.Message == "Başla");
    }

    [Fact]
    public void A_reset_stands_a_tipped_car_up_facing_forward_and_releases_held_buttons()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.Car.transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.3f, 0f, 1.5f);
        var left = race.Panels.LeftButton!;
        left.OnPointerDown(new PointerEventData(race.Engine.FindObjectOfType<EventSystem>()) { pointerId = -1 });
        // Confirms that the button really steers before the reset; without this, the zero axis
        // afterwards would prove nothing.
        Assert.Equal(-1f, race.Engine.Input.GetVirtualAxis("Horizontal"));
        Velocrag.Game.Vehicle.VehicleReset.Apply(race.Vehicle);
        Assert.False(left.IsHeld);
        Assert.Equal(0f, race.Engine.Input.GetVirtualAxis("Horizontal"));
        Assert.True(Quaternion.Dot(race.Car.transform.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.Equal(Vector3.Zero, race.Vehicle.Rigidbody!.velocity);
    }

    [Fact]
    public void Fuel_drains_with_game_time_and_pick_ups_refill_it_up_to_the_tank()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.Wait(5f);
        // Fuel burns at one unit per second of game time, so 50 drops to 45 after 5 seconds.
        Assert.Equal(45f, race.Hit.fuel!.currentFuel, 0.1f);
        Assert.Equal(race.Hit.fuel.currentFuel, race.Engine.Find(RaceScenes.SliderName)!.GetComponent<Slider>()!.value, 0.01f);

        // A pick-up's object name is the amount it adds, here 20. With more than 30 units left the
        // sum passes 50, so the reading of 50 shows the cap.
        Assert.True(race.DriveUntil(() => race.Engine.Find("20") == null, 30f), "drove through the pick-up");
        Assert.Equal(50f, race.Hit.fuel.currentFuel, 0.05f);
    }

    [Fact]
    public void A_pick_up_named_by_no_number_adds_nothing_but_is_used_up()
    {
        var level = new FixtureLevel(2).Road(-20f, 200f).Fuel("lots", 40f).Finish(180f);
        using var race = new RaceWorld(level);
        // Ten seconds bring the tank to about 40. The upper bound of 40.5 then rules out any
        // refill, and the lower bound leaves 10 seconds of fuel for the drive to the pick-up.
        race.Wait(10f);
        Assert.True(race.DriveUntil(() => race.Engine.Find("lots") == null, 30f));
        Assert.InRange(race.Hit.fuel!.currentFuel, 30f, 40.5f);
        Assert.Contains(race.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"lots\"", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_tank_respawns_the_car_for_a_heart()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        race.DriveUntil(() => race.Car.transform.Position.Z > 20f, 20f);
        // At one unit per second this lasts less than a single 1/60 second step, so the tank runs
        // dry at once.
        race.Hit.fuel!.currentFuel = 0.01f;
        race.Wait(0.1f);
        Assert.Equal(2, race.State.maxHP);
        Assert.Equal(50f, race.Hit.fuel.currentFuel, 0.2f);
        Assert.True(race.Car.transform.Position.Z < 2f);
        Assert.Equal("true", race.Prefs.ReadString(PrefKeys.FirstCrash));
        Assert.Equal(4f, race.Panels.freeHearthCounter);
    }

    [Fact]
    public void Falling_off_the_side_ends_in_the_water_and_back_at_the_last_checkpoint()
    {
        // The main road stops at z = 60 and the next stretch lies 30 units to the side, so a car
        // steering right past the checkpoint has nothing to land on.
        var level = new FixtureLevel(1).Road(-20f, 60f, width: 8f).CheckPoint(30f).Road(60f, 300f, width: 4f, x: -30f);
        using var race = new RaceWorld(level);
        Assert.True(race.DriveUntil(() => race.SpawnPoint.Z > 29f, 20f), "passed the checkpoint");
        // Subtracting the expected offset leaves zero when the water lies at x = 0, z = 0 and y =
        // -1, the height for level 1.
        Assert.Equal(Vector3.Zero, race.Engine.Find(RaceScenes.TrackWaterName)!.transform.Position - new Vector3(0f, -1f, 0f));

        var scales = new List<float>();
        race.Host.SetAxis("Vertical", 1f);
        race.Host.SetAxis("Horizontal", 1f);
        Assert.True(race.Host.RunUntil(() => race.State.isSlowMotionEnabled, 20f), "fell into the water");
        race.Host.SetAxis("Horizontal", 0f);
        race.Host.SetAxis("Vertical", 0f);
        // Slow motion is a ramp: the time scale falls by 0.001 on each step. Sampling three steps
        // in a row shows two equal drops.
        for (var i = 0; i < 3; i++)
        {
            race.Host.Step();
            scales.Add(race.Engine.Time.TimeScale);
        }

        Assert.Equal(0.001f, scales[0] - scales[1], 0.0001f);
        Assert.Equal(0.001f, scales[1] - scales[2], 0.0001f);
        Assert.Equal(VehicleCameraMode.SmoothFollow, race.Engine.FindObjectOfType<VehicleCamera>()!.mode);

        Assert.True(race.Host.RunUntil(() => !race.State.isSlowMotionEnabled, 30f), "passed through the water");
        race.Host.Step();
        Assert.Equal(2, race.State.maxHP);
        Assert.Equal(1f, race.Engine.Time.TimeScale);
        // The respawn is at the checkpoint's z = 30, not at the start of the level.
        Assert.Equal(30f, race.Car.transform.Position.Z, 0.5f);
        Assert.False(race.Shows("CheckPoint1"), "a checkpoint works once");
        // A second of normal play afterwards shows that one fall is charged one heart, not one per
        // step spent in the water.
        race.Wait(1f);
        Assert.Equal(2, race.State.maxHP);
    }

    [Fact]
    public void Water_of_the_last_ten_levels_follows_the_respawn_marker()
    {
        var level = new FixtureLevel(35, new Vector3(10f, 120f, 300f)).Road(280f, 500f, y: 120f, x: 10f).CheckPoint(420f, y: 130f);
        using var race = new RaceWorld(level);
        var water = race.Engine.Find(RaceScenes.TrackWaterName)!.transform;
        // The water takes the marker's x and z and lies 12 below it: 120 - 12 = 108 here, and 130
        // - 12 = 118 after the move.
        Assert.Equal(new Vector3(10f, 108f, 300f), water.Position);
        // Moving the marker by hand stands in for reaching the checkpoint and keeps driving out of
        // the test.
        race.Engine.Find(RaceScenes.SpawnPointName)!.transform.Position = new Vector3(15f, 130f, 420f);
        race.Host.Step();
        Assert.Equal(new Vector3(15f, 118f, 420f), water.Position);
    }

    [Fact]
    public void Replay_brings_back_pick_ups_and_checkpoints_and_next_level_loads_the_next()
    {
        var nine = FixtureLevel.Straight(9);
        using var race = new RaceWorld(nine);
        // Level 10 must be registered before GoToLevel asks for it; the world's constructor
        // registers level 9 alone.
        FixtureLevel.Straight(10).Register(race.Engine);
        Assert.True(race.DriveUntil(() => race.Shows(RaceScenes.SuccessPanelName), 60f));
        Assert.False(race.Shows("20"));
        Assert.False(race.Shows("CheckPoint1"));

        // Replay has to undo what the first run used up, so the objects just seen missing must be
        // found again, with hearts and fuel back at full.
        race.Panels.PlaySameLevel();
        race.Host.Step();
        Assert.True(race.Shows("20"), "pick-up back");
        Assert.True(race.Shows("CheckPoint1"), "checkpoint back");
        Assert.True(race.Shows("Finish"), "finish back");
        Assert.Equal(9, race.State.levelCounter);
        Assert.Equal(3, race.State.maxHP);
        Assert.Equal(50f, race.Hit.fuel!.currentFuel, 0.1f);
        Assert.True(race.Shows(RaceScenes.GameInPanelName));

        Assert.True(race.DriveUntil(() => race.Shows(RaceScenes.SuccessPanelName), 60f));
        var score9 = race.Prefs.ReadInt("NormalScore9");
        race.Panels.GoToLevel();
        race.Host.Step();
        // The old level instance must be gone, otherwise two tracks would overlap at the origin.
        Assert.Null(race.Engine.Find("9_LEVEL(Clone)"));
        Assert.Equal("10_LEVEL(Clone)", race.State.activeLevel!.Name);
        Assert.Equal("10_LEVEL", race.State.ActiveLevelName);
        Assert.Equal(0, race.Prefs.ReadInt("NormalScore10"));
        // Both expected scores are 2151 times the level number: 9 gives 19359 and 10 gives 21510.
        // Equal factors show that the timer and fuel start afresh on the new level.
        Assert.Equal(19359, score9);
        Assert.True(race.Car.transform.Position.Z < 2f);
        Assert.Equal(0f, race.Panels.gp!.timer, 0.05f);
        Assert.True(race.DriveUntil(() => race.Shows(RaceScenes.SuccessPanelName), 60f), "level 10 can be finished too");
        Assert.Equal(21510, race.Prefs.ReadInt("NormalScore10"));
    }

    [Fact]
    public void A_ghost_crossing_first_loses_the_race()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(51), online: true);
        var ghost = new GameObject(race.Engine, "Ghost");
        ghost.transform.Position = new Vector3(0f, 2f, 240f);
        // A kinematic body ignores gravity and forces, so the ghost stays where the test puts it.
        ghost.AddComponent<Rigidbody>().isKinematic = true;
        ghost.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1f, 3f);
        ghost.AddComponent<FakeHit>();
        race.Host.Step();
        // The ghost starts at z = 240 and is moved to 250 after a step, so the finish sees it
        // arrive instead of overlapping from the outset.
        ghost.transform.Position = new Vector3(0f, 2f, 250f);
        race.Wait(0.2f);
        Assert.True(race.Shows(RaceScenes.LostPanelName));
        Assert.False(race.Shows("Finish"));
        // The player goes on towards z = 260, beyond the spot where the ghost crossed; the finish
        // has been taken out, so no success panel may follow.
        race.DriveUntil(() => race.Car.transform.Position.Z > 260f, 60f);
        race.Wait(0.2f);
        Assert.False(race.Shows(RaceScenes.SuccessPanelName));
    }

    [Theory]
    [InlineData(77, "Car_1", "Levels/77_LEVEL")]
    [InlineData(1, "Car_9", "myPrefabs/Car_9")]
    public void A_missing_level_or_car_names_the_path_and_offers_the_way_back(int level, string car, string path)
    {
        // The rows fail in different ways: level 77 is selected but not registered, while in the
        // other row level 1 exists and the car prefab does not.
        using var race = new RaceWorld(level == 1 ? FixtureLevel.Straight(1) : null, car: car, selectedLevel: level);
        Assert.Contains(path, race.Errors(), StringComparison.Ordinal);
        Assert.True(race.Shows("LoadErrorPanel"));
        Assert.False(race.Shows(RaceScenes.GameInPanelName));
        race.Engine.Find("LoadErrorMenuButton")!.GetComponent<Button>()!.onClick.Invoke();
        // The click queues the scene load for a later step, so the test looks for a pending load
        // and not for a new scene.
        Assert.True(race.Engine.Scenes.IsLoadPending);
    }

    [Fact]
    public void A_car_resting_in_the_water_is_put_back_all_the_same()
    {
        // A slab just under the surface: the car falls in and lands on it instead of passing through.
        var level = new FixtureLevel(1).Road(-20f, 40f).Road(40f, 120f, width: 30f, y: -2.5f);
        using var race = new RaceWorld(level);
        Assert.True(race.DriveUntil(() => race.State.isSlowMotionEnabled, 30f), "drove into the water");
        // The slab at y = -2.5 stops the car 1.5 below the surface at -1, so it cannot fall out of
        // the water. Slow motion must end all the same, and with no checkpoint on this level the
        // car returns to the start.
        Assert.True(race.Host.RunUntil(() => !race.State.isSlowMotionEnabled, 20f), "still in the water");
        race.Host.Step();
        Assert.Equal(2, race.State.maxHP);
        Assert.Equal(1f, race.Engine.Time.TimeScale);
        Assert.True(race.Car.transform.Position.Z < 2f);
    }
}
