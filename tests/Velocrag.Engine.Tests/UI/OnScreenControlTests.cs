/*
 * Checks that on-screen buttons write their value to a named input axis while held and put it back
 * to zero on release. Three ways of letting go are covered: the mouse button coming up, a
 * pointer-up event sent by code, and hiding the parent object. Mouse input is seen only after a
 * step, while direct OnPointerDown and OnPointerUp calls and SetActive change the axis at once, so
 * those are checked without one.
 */
using System.Numerics;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class OnScreenControlTests
{
    [Fact]
    public void Held_pedals_drive_their_axis_and_release_it_to_zero()
    {
        using var rig = new UiRig();
        // Both pedals feed "Vertical" with opposite signs. They are 120 pixels wide and placed 160
        // apart, so a pointer at the centre of one cannot touch the other.
        var gas = UiFactory.CreateOnScreenButton(rig.Root, "Gas", Anchor.BottomRight, new Vector2(-40, -40), new Vector2(120, 180), null, "Vertical", 1f);
        var brake = UiFactory.CreateOnScreenButton(rig.Root, "Brake", Anchor.BottomRight, new Vector2(-200, -40), new Vector2(120, 180), null, "Vertical", -1f);

        rig.Host.MoveMouse(rig.CentreOf(gas));
        rig.Host.MouseDown();
        rig.Step();
        Assert.Equal(1f, rig.Engine.Input.GetAxis("Vertical"));
        Assert.True(gas.IsHeld);
        // More frames without new input show that the axis is held and is not a pulse of one
        // frame.
        rig.Step(5);
        Assert.Equal(1f, rig.Engine.Input.GetAxis("Vertical"));

        // Dragging off the pedal keeps it held until the button comes up.
        rig.Host.MoveMouse(new Vector2(10, 10));
        rig.Step();
        Assert.Equal(1f, rig.Engine.Input.GetAxis("Vertical"));
        rig.Host.MouseUp();
        rig.Step();
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Vertical"));
        Assert.False(gas.IsHeld);

        rig.Host.MoveMouse(rig.CentreOf(brake));
        rig.Host.MouseDown();
        rig.Step();
        Assert.Equal(-1f, rig.Engine.Input.GetAxis("Vertical"));
        rig.Host.MouseUp();
        rig.Step();
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void A_synthetic_pointer_up_with_id_minus_one_releases_a_control_the_mouse_still_holds()
    {
        using var rig = new UiRig();
        var right = UiFactory.CreateOnScreenButton(rig.Root, "Right", Anchor.BottomLeft, new Vector2(200, -40), new Vector2(120, 120), null, "Horizontal", 1f);
        rig.Host.MoveMouse(rig.CentreOf(right));
        rig.Host.MouseDown();
        rig.Step();
        Assert.Equal(1f, rig.Engine.Input.GetAxis("Horizontal"));

        right.OnPointerUp(new PointerEventData(rig.EventSystem) { pointerId = -1 });
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Horizontal"));
        // The mouse button is still down during these frames, and the control must not take that
        // as a new press.
        rig.Step(3);
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Horizontal"));
        // The real release arrives after the synthetic one and must change nothing.
        rig.Host.MouseUp();
        rig.Step();
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Horizontal"));

        // Press-then-release, as a vehicle reset does, leaves nothing held.
        right.OnPointerDown(new PointerEventData(rig.EventSystem) { pointerId = -1 });
        Assert.Equal(1f, rig.Engine.Input.GetAxis("Horizontal"));
        right.OnPointerUp(new PointerEventData(rig.EventSystem) { pointerId = -1 });
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Hiding_a_held_control_releases_its_axis()
    {
        using var rig = new UiRig();
        var group = UiFactory.CreateStretched(rig.Root, "Controls");
        var left = UiFactory.CreateOnScreenButton(group.transform, "Left", Anchor.BottomLeft, new Vector2(40, -40), new Vector2(120, 120), null, "Horizontal", -1f);
        rig.Host.MoveMouse(rig.CentreOf(left));
        rig.Host.MouseDown();
        rig.Step();
        Assert.Equal(-1f, rig.Engine.Input.GetAxis("Horizontal"));
        // The mouse never comes up in this test, so only the deactivation of the parent can
        // release the axis.
        group.gameObject.SetActive(false);
        Assert.Equal(0f, rig.Engine.Input.GetAxis("Horizontal"));
    }
}
