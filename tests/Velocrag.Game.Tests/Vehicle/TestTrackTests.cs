/*
 * Checks the test track scene as a whole and the text of its readout. The scene tests start a
 * CarWorld without its pad, because the track brings its own ground, then load the scene and run
 * it long enough for the car to spawn and settle before looking anything up by name or tag. The
 * readout tests need no host or scene: they put TestTrackControls on an object in a bare
 * EngineRuntime and call Readout directly.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class TestTrackTests
{
    [Fact]
    public void The_test_track_spawns_the_chosen_car_behind_the_camera_and_it_drives_off()
    {
        using var w = new CarWorld(ground: false);
        // Set before the scene loads, because the car is chosen while the track is being built.
        w.Engine.SetService(new StartOptions("Car_6"));
        w.Engine.Scenes.LoadSceneNow(GameScenes.TestTrack);
        w.Host.RunSeconds(1.5f);
        Assert.DoesNotContain(w.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        var car = w.Engine.Find("Car_6")!;
        Assert.NotNull(car);
        var cam = w.Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<VehicleCamera>()!;
        Assert.Same(car.transform.Find("CoM"), cam.followTarget);

        // The chase camera sits behind (−Z) and above the car, looking at it.
        var camPos = cam.transform.Position;
        Assert.True(camPos.Z < car.transform.Position.Z - 3f);
        Assert.True(camPos.Y > car.transform.Position.Y + 1f);

        w.Host.SetAxis("Vertical", 1f);
        w.Host.RunSeconds(4f);
        Assert.True(car.transform.Position.Z > 30f);
        Assert.True(Vector3.Distance(cam.transform.Position, car.transform.Position) < 15f);
    }

    [Fact]
    public void Falling_into_the_pool_puts_the_car_back_at_the_start()
    {
        using var w = new CarWorld(ground: false);
        w.Engine.Scenes.LoadSceneNow(GameScenes.TestTrack);
        w.Host.RunSeconds(1f);
        var car = w.Engine.Find(TestTrackSceneBuilder.DefaultCar)!;
        // Puts the car over the pool, 2 m up, without calling a reset; the four seconds that
        // follow must cover both the fall and the return.
        car.transform.Position = new Vector3(45f, 2f, 60f);
        w.Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(car.transform.Position, TestTrackSceneBuilder.Spawn) < 2f, "car at " + car.transform.Position);
    }

    /// <summary>
    /// −0.3 would round to a negative zero and must print as 0, while −0.5 must give −1, so halves
    /// round away from zero and not to the even number.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, 900.2f, "Car_5  0 km/h  gear 1  900 rpm")]
    [InlineData(-0.5f, 900f, "Car_5  -1 km/h  gear 1  900 rpm")]
    [InlineData(-12.6f, 2400f, "Car_5  -13 km/h  gear 1  2400 rpm")]
    [InlineData(99.5f, 6191.6f, "Car_5  100 km/h  gear 1  6192 rpm")]
    public void The_readout_rounds_to_whole_numbers_and_never_shows_minus_zero(float kmh, float rpm, string expected)
    {
        using var engine = new EngineRuntime();
        var controls = new GameObject(engine, "Controls").AddComponent<TestTrackSceneBuilder.TestTrackControls>();
        controls.carName = "Car_5";
        Assert.Equal(expected, controls.Readout(kmh, 1, rpm));
    }

    [Fact]
    public void The_readout_is_rebuilt_only_when_a_shown_number_changes()
    {
        using var engine = new EngineRuntime();
        var controls = new GameObject(engine, "Controls").AddComponent<TestTrackSceneBuilder.TestTrackControls>();
        var first = controls.Readout(42.2f, 3, 3100.4f);
        // 41.8 and 42.2 both show 42, and 3099.6 and 3100.4 both show 3100, so the same string
        // instance must come back; this keeps a steady readout from allocating each frame.
        Assert.Same(first, controls.Readout(41.8f, 3, 3099.6f));
        Assert.NotSame(first, controls.Readout(42.6f, 3, 3100f));
        Assert.Equal("Car_1  43 km/h  gear 3  3100 rpm", controls.Readout(42.6f, 3, 3100f));
        Assert.Equal("Car_1  43 km/h  gear 4  3100 rpm", controls.Readout(42.6f, 4, 3100f));
        Assert.Equal("Car_1  43 km/h  gear 4  3101 rpm", controls.Readout(42.6f, 4, 3100.6f));
    }
}
