/*
 * Checks what a reset does to a car's body and what happens to held inputs. The first test tips a
 * car over, applies the reset and looks twice: at once, for the exact values written, and after
 * stepping, for what the physics made of them. The other two hold or set virtual axes and check
 * that VehicleReset.Apply and HeldInputRelease.ResetInputsAndAxes bring them back to zero.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class VehicleResetTests
{
    [Fact]
    public void A_car_on_its_side_facing_sideways_stands_up_facing_forward_0_9_higher_and_still()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var rb = vc.Rigidbody!;

        // Knock it over: lying on its left side, nose towards +X, still moving (no levelling help while it lies there).
        var upright = vc.airUpright;
        vc.airUpright = 0f;
        // A yaw of 90° turns the nose from +Z to +X, and a roll of 90° lays the car on its side.
        rb.MoveRotation(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, MathF.PI / 2f));
        rb.MovePosition(new Vector3(3f, 1.2f, 7f));
        w.Host.RunSeconds(1.5f);
        Assert.True(Vector3.Dot(vc.transform.Up, Vector3.UnitY) < 0.3f, "the car should lie on its side");
        // Given after the car has come to rest, so the reset has real speeds to clear; no step
        // runs before Apply, so the position read below stays exact.
        rb.angularVelocity = new Vector3(0, 2, 0);
        rb.velocity = new Vector3(1, 0, 0);
        var before = vc.transform.Position;
        // Levelling is given back before the reset, so the car lands from its lift with its normal
        // settings.
        vc.airUpright = upright;

        VehicleReset.Apply(vc);
        Assert.Equal(Quaternion.Identity, vc.transform.Rotation);
        Assert.Equal(before + new Vector3(0, 0.9f, 0), vc.transform.Position);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);

        // The next physics step puts the body there: upright, facing +Z.
        w.Host.Step(2);
        Assert.True(Vector3.Dot(vc.transform.Up, Vector3.UnitY) > 0.9999f);
        Assert.True(Vector3.Dot(vc.transform.Forward, Vector3.UnitZ) > 0.9999f);
        // The lower bound leaves 5 cm for the car to start falling during the two frames.
        Assert.InRange(vc.transform.Position.Y, before.Y + 0.85f, before.Y + 0.9f);
        Assert.InRange(vc.transform.Position.X, before.X - 0.01f, before.X + 0.01f);
        Assert.True(w.Engine.Log.Contains(VehicleReset.LogLine));

        w.Host.RunSeconds(2f);
        Assert.True(Vector3.Dot(vc.transform.Up, Vector3.UnitY) > 0.99f);
        Assert.Equal(4, vc.groundedWheels);
    }

    [Fact]
    public void A_reset_lets_go_of_an_on_screen_button_held_down()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var gas = new GameObject(w.Engine, "GasButton").AddComponent<OnScreenButton>();
        gas.axisName = "Vertical";
        gas.multiplier = 1f;
        w.Host.Step();
        gas.OnPointerDown(new PointerEventData { pointerId = 0 });
        Assert.Equal(1f, w.Engine.Input.GetVirtualAxis("Vertical"));

        VehicleReset.Apply(vc);
        Assert.False(gas.IsHeld);
        Assert.Equal(0f, w.Engine.Input.GetVirtualAxis("Vertical"));
    }

    [Fact]
    public void Next_level_and_replay_clear_the_inputs_and_the_buttons_axes()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var left = new GameObject(w.Engine, "LeftButton").AddComponent<OnScreenButton>();
        left.axisName = "Horizontal";
        left.multiplier = -1f;
        w.Host.Step();
        // The axis is set directly, with no pointer on the button, so clearing must not depend on
        // the button being held.
        w.Engine.Input.SetVirtualAxis("Horizontal", -1f);
        // All four inputs are non-zero, so each zero below proves a value was cleared.
        vc.SetInputs(1f, 1f, 0.5f, 1f);
        // The second button is null, which the call has to accept.
        HeldInputRelease.ResetInputsAndAxes(vc, left, null);
        Assert.Equal(0f, w.Engine.Input.GetVirtualAxis("Horizontal"));
        Assert.Equal((0f, 0f, 0f, 0f), (vc.steerInput, vc.throttleInput, vc.brakeInput, vc.handbrakeInput));
    }
}
