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
        car.transform.Position = new Vector3(45f, 2f, 60f);
        w.Host.RunSeconds(4f);
        Assert.True(Vector3.Distance(car.transform.Position, TestTrackSceneBuilder.Spawn) < 2f, "car at " + car.transform.Position);
    }
}
