/*
 * Drives spawned cars on a flat pad and checks which source ends up steering them: the stored
 * control scheme, a substituted driver, the reset key or the autopilot component. Each test builds
 * its own CarWorld, changes preferences or live input, advances the host and then compares the
 * input component with the VehicleController it feeds. Input reaches the car in physics steps, not
 * frames, so the number of frames run after a change matters: three frames at 60 a second last 50
 * ms and cover at least two 20 ms steps.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class DriveInputTests
{
    [Fact]
    public void Tilt_steers_with_the_raw_acceleration_and_the_scheme_is_read_again_every_step()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var input = vc.GetComponent<PlayerDriveInput>()!;
        w.Prefs.WriteString(PrefKeys.Controller, "Tilt");
        // 1.3 lies outside an axis's -1 to 1 range, so a clamp anywhere between the sensor and the
        // controller would show as 1.
        w.Engine.Input.Acceleration = new Vector3(1.3f, 0f, -1f);
        w.Host.Step(3);
        Assert.Equal(1.3f, input.steerInput);
        Assert.Equal(1.3f, vc.steerInput);

        // Another scheme at the next step: the buttons' axis, clamped.
        w.Prefs.WriteString(PrefKeys.Controller, "2WayDPAD");
        // The tilt of 1.3 is still set, so a scheme remembered from the earlier steps would keep
        // steering right.
        w.Host.SetAxis("Horizontal", -1f);
        w.Host.Step(3);
        Assert.Equal(-1f, input.steerInput);
    }

    [Fact]
    public void Without_a_steering_wheel_in_the_scene_the_wheel_scheme_keeps_the_last_steering()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var input = vc.GetComponent<PlayerDriveInput>()!;

        // No scheme stored: steering comes from "Horizontal".
        Assert.False(w.Prefs.Contains(PrefKeys.Controller));
        w.Host.SetAxis("Horizontal", 0.5f);
        w.Host.Step(3);
        Assert.Equal(0.5f, input.steerInput);

        w.Prefs.WriteString(PrefKeys.Controller, "SteeringWheel");
        // The axis moves to the opposite side, so the 0.5 expected below can only be the value
        // left from the previous scheme.
        w.Host.SetAxis("Horizontal", -1f);
        w.Host.Step(3);
        Assert.Equal(0.5f, input.steerInput);

        // A wheel widget in the scene takes over (centred: 0); while it stands centred the keys steer too.
        w.Host.SetAxis("Horizontal", 0f);
        var wheel = new GameObject(w.Engine, "Wheel");
        wheel.AddComponent<SteeringWheel>();
        w.Host.Step(3);
        Assert.Equal(0f, input.steerInput);
        w.Host.SetAxis("Horizontal", -1f);
        w.Host.Step(3);
        Assert.Equal(-1f, input.steerInput);
    }

    [Fact]
    public void The_reset_key_pressed_twice_before_a_physics_step_resets_once()
    {
        // 200 frames a second: four frames per 50 Hz physics step.
        using var w = new CarWorld(1f / 200f);
        var vc = w.Car();
        int Resets() => w.Engine.Log.Entries.Count(e => e.Message == VehicleReset.LogLine);
        // Placing the car already logged a reset, so the test counts from this baseline.
        var before = Resets();

        // Line up right after a physics step, then press, release and press again within the same step.
        var t = w.Engine.Time.FixedTime;
        // Stops on the first frame that advances the physics clock, which leaves three 5 ms frames
        // before the next step is due.
        while (w.Engine.Time.FixedTime == t)
        {
            w.Host.Step();
        }

        var stepTime = w.Engine.Time.FixedTime;
        w.Host.Tap(Key.Enter);
        w.Host.Step();
        w.Host.Step();
        w.Host.Tap(Key.Enter);
        w.Host.Step();
        // Proves that both taps fell between two physics steps; otherwise two resets would be
        // legitimate.
        Assert.Equal(stepTime, w.Engine.Time.FixedTime);
        Assert.True(vc.GetComponent<PlayerDriveInput>()!.m_doReset);
        // Eight frames are 40 ms, or two physics steps: the first takes the request, and the
        // second would expose a leftover one.
        w.Host.Step(8);
        Assert.Equal(before + 1, Resets());
        Assert.False(vc.GetComponent<PlayerDriveInput>()!.m_doReset);
    }

    [Fact]
    public void A_car_driven_by_another_driver_uses_it_instead_of_the_live_axes()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var input = vc.GetComponent<PlayerDriveInput>()!;
        // Ten recorded steps outlast the two or three that run here, so the recording does not end
        // before the asserts.
        input.SetDriver(new RecordedDriver(Enumerable.Repeat(new DriveControls(0.25f, 1f), 10)));
        w.Host.SetAxis("Vertical", -1f);
        w.Host.Step(3);
        Assert.Equal(1f, input.forwardInput);
        Assert.Equal(0.25f, input.steerInput);
        Assert.Equal(1f, vc.throttleInput);
    }

    [Fact]
    public void The_autopilot_holds_half_throttle_and_turns_when_it_meets_the_jump_point()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var car = vc.gameObject;
        car.Name = CarHit.CarName;
        // The player's input component would otherwise write to the same controller as the
        // autopilot.
        car.GetComponent<PlayerDriveInput>()!.enabled = false;
        var auto = car.AddComponent<inputVehicle>();
        var sensor = new GameObject(w.Engine, "Sensor", car.transform);
        sensor.transform.LocalPosition = new Vector3(0, 0.8f, 2.5f);
        var trigger = sensor.AddComponent<Engine.Physics.SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.6f;
        sensor.AddComponent<CarHit>();
        var mark = w.Box(CarHit.JumpPointName, new Vector3(0, 0.8f, 25f), new Vector3(6, 0.4f, 0.4f));
        mark.transform.Position = new Vector3(0, 3.2f, 25f); // above the roof, low enough for the sensor
        // The box now spans heights 1.4 to 5, while the sensor's top is 0.6 + 0.8 = 1.4 above the
        // car's origin. Being a trigger, it reports the overlap without stopping the car.
        mark.GetComponent<Engine.Physics.BoxCollider>()!.size = new Vector3(6, 3.6f, 0.4f);
        mark.GetComponent<Engine.Physics.BoxCollider>()!.isTrigger = true;

        w.Host.Step(2);
        Assert.Equal(inputVehicle.AutopilotThrottle, auto.forwardInput);
        Assert.Equal(0.5f, vc.throttleInput);
        Assert.Equal(0f, auto.steerInput);
        w.Host.RunSeconds(8f);
        Assert.True(w.Engine.Log.Contains("SA"));
        Assert.Equal(CarHit.Nudge, auto.steerInput);
        Assert.Equal(CarHit.Nudge, vc.steerInput);
    }
}
