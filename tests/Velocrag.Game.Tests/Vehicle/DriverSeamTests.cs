using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;
using Velocrag.Game.Vehicle.Drivers;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class DriverSeamTests
{
    /// <summary>Every live control the player has, held at once: steering, pedals, handbrake, Control, tilt and a wheel widget.</summary>
    private static void PlayerGrabsEverything(CarWorld w, string scheme)
    {
        w.Prefs.WriteString(PrefKeys.Controller, scheme);
        w.Host.SetAxis("Horizontal", 1f);
        w.Host.SetAxis("Vertical", -1f);
        w.Host.SetAxis("Jump", 1f);
        w.Host.Press(Key.LeftControl);
        w.Engine.Input.Acceleration = new Vector3(0.9f, 0f, -1f);
        new GameObject(w.Engine, "Wheel").AddComponent<SteeringWheel>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_keys_never_reach_a_car_driven_by_a_bot_or_a_recording(bool botComponent)
    {
        using var w = new CarWorld();
        var controls = new DriveControls(0.1f, -0.5f);
        VehicleController vc;
        if (botComponent)
        {
            // A bot sitting on the car as a component, added after the input component, before the car's first step.
            var car = CarSpawner.Spawn(w.Engine, "Car_1", Vector3.Zero)!;
            car.AddComponent<SteadyBot>().controls = controls;
            vc = car.GetComponent<VehicleController>()!;
            w.Host.RunSeconds(1.5f);
            Assert.IsType<SteadyBot>(vc.GetComponent<PlayerDriveInput>()!.Driver);
        }
        else
        {
            vc = w.Car();
            vc.GetComponent<PlayerDriveInput>()!.SetDriver(new RecordedDriver(Enumerable.Repeat(controls, 1000)));
        }

        var input = vc.GetComponent<PlayerDriveInput>()!;
        input.continuousForwardAndReverse = false; // so a leaked Control key would turn the brake into reverse
        int Resets() => w.Engine.Log.Entries.Count(e => e.Message == VehicleReset.LogLine);
        var resets = Resets();
        PlayerGrabsEverything(w, "2WayDPAD");
        for (var i = 0; i < 20; i++)
        {
            w.Host.Tap(Key.Enter);
            w.Host.Step();
            Assert.False(input.m_doReset);
        }

        Assert.Equal(resets, Resets());
        Assert.Equal(0.1f, vc.steerInput);
        Assert.Equal(0f, vc.throttleInput);
        Assert.Equal(0.5f, vc.brakeInput);
        Assert.Equal(0f, vc.handbrakeInput);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("2WayDPAD")]
    [InlineData("Tilt")]
    [InlineData("SteeringWheel")]
    [InlineData("Nonsense")]
    public void Under_every_scheme_a_recorded_driver_steers_exactly_as_recorded(string? scheme)
    {
        using var w = new CarWorld();
        var vc = w.Car();
        float[] steering = [0.3f, -0.7f, 1.3f, -1.6f, 0f, 0.01f, 1f, -0.333f];
        var recorded = new RecordedDriver(steering.Select(s => new DriveControls(s, 0.2f)));
        var probe = new StepProbe(recorded, vc);
        vc.GetComponent<PlayerDriveInput>()!.SetDriver(probe);
        if (scheme != null)
        {
            PlayerGrabsEverything(w, scheme);
        }

        w.Host.RunSeconds(0.5f);

        // The probe sees, at each step, what the previous step wrote into the controller.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9], probe.Steps.Take(10));
        Assert.Equal(steering, probe.SteerSeen.Skip(1).Take(steering.Length));
        Assert.Equal(0f, vc.steerInput); // past the end the recording lets go
    }

    [Fact]
    public void A_reset_request_in_a_recording_resets_that_car_only()
    {
        using var w = new CarWorld();
        var recordedCar = w.Car("Car_1", new Vector3(-5f, 0f, 0f));
        var playerCar = w.Car("Car_2", new Vector3(5f, 0f, 0f));
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        foreach (var car in new[] { recordedCar, playerCar })
        {
            car.Rigidbody!.MoveRotation(sideways);
        }

        w.Host.RunSeconds(1f);
        Assert.True(recordedCar.transform.Forward.X > 0.99f);
        int Resets() => w.Engine.Log.Entries.Count(e => e.Message == VehicleReset.LogLine);
        var resets = Resets();

        // The player holds the on-screen gas button throughout.
        var gas = new GameObject(w.Engine, "GasButton").AddComponent<OnScreenButton>();
        w.Host.Step();
        gas.OnPointerDown(new PointerEventData { pointerId = 0 });

        var steps = new DriveControls[50];
        steps[10].Reset = true;
        recordedCar.GetComponent<PlayerDriveInput>()!.SetDriver(new RecordedDriver(steps));
        w.Host.RunSeconds(1.5f);

        Assert.Equal(resets + 1, Resets());
        Assert.True(recordedCar.transform.Forward.Z > 0.99f, "the recorded car faces " + recordedCar.transform.Forward);
        Assert.True(playerCar.transform.Forward.X > 0.99f, "the player's car faces " + playerCar.transform.Forward);
        Assert.True(gas.IsHeld);
        Assert.Equal(1f, w.Engine.Input.GetVirtualAxis("Vertical"));
    }

    [Fact]
    public void The_tilt_scheme_switches_the_desktop_tilt_on_and_the_other_schemes_off()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var tilt = TiltInput.For(w.Engine);
        w.Prefs.WriteString(PrefKeys.Controller, "Tilt");
        w.Host.Step(3);
        Assert.True(tilt.Enabled);

        // What the window host does every frame: the mouse at the window's right edge leans the device fully right.
        tilt.Update(1f / 60f, 1280f, 1280f, false, false, 0f);
        w.Engine.Input.Acceleration = tilt.Acceleration;
        w.Host.Step(3);
        Assert.Equal(1f, vc.steerInput);

        w.Prefs.WriteString(PrefKeys.Controller, "SteeringWheel");
        w.Host.Step(3);
        Assert.False(tilt.Enabled);
    }

    /// <summary>Passes a driver's controls on and notes, per step, the step number and the steering the controller holds.</summary>
    private sealed class StepProbe(ICarDriver inner, VehicleController vc) : ICarDriver
    {
        public List<int> Steps { get; } = [];

        public List<float> SteerSeen { get; } = [];

        public DriveControls Drive(int step)
        {
            Steps.Add(step);
            SteerSeen.Add(vc.steerInput);
            return inner.Drive(step);
        }
    }

    /// <summary>A bot that always asks for the same controls.</summary>
    public sealed class SteadyBot : Behaviour, ICarDriver
    {
#pragma warning disable IDE1006
        public DriveControls controls;
#pragma warning restore IDE1006

        public DriveControls Drive(int step) => controls;
    }
}
