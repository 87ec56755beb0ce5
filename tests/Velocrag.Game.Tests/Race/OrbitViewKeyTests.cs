/*
 * Switches the race camera to orbit with the key and back to chase with the right stick, while the
 * counter of the view button stays as it was.
 */
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race;

namespace Velocrag.Game.Tests.Race;

public sealed class OrbitViewKeyTests
{
    [Fact]
    public void V_and_the_right_stick_switch_between_orbit_and_chase_and_leave_the_view_cycle_alone()
    {
        using var race = new RaceWorld(FixtureLevel.Straight(1));
        var view = race.Engine.FindWithTag(Camera.MainCameraTag)!.GetComponent<VehicleCamera>()!;
        var cycle = race.Engine.FindObjectOfType<CameraChange>()!;
        var before = cycle.sayac;

        race.Host.Press(RaceKeys.OrbitKey);
        race.Host.Step();
        race.Host.Release(RaceKeys.OrbitKey);
        // A step with the input released ends this press, so the next input counts as a new one.
        race.Host.Step();
        Assert.Equal(VehicleCameraMode.MouseOrbit, view.mode);

        race.Engine.Input.SetGamepadButton(GamepadButton.RightStick, true);
        race.Host.Step();
        race.Engine.Input.SetGamepadButton(GamepadButton.RightStick, false);
        race.Host.Step();
        Assert.Equal(VehicleCameraMode.SmoothFollow, view.mode);
        Assert.Equal(before, cycle.sayac);
    }
}
