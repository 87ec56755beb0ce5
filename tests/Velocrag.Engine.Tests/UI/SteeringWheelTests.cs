/*
 * Checks a steering wheel dragged by the mouse: the angle it follows, the value it derives from
 * that angle, its stop at full lock, its return to centre and its drawn rotation. OnCircle turns
 * an angle into a window pixel around the wheel, and Drag presses at angle 0 and visits such
 * points one frame at a time. Drag leaves the mouse button down, so a test that wants the wheel
 * released must call MouseUp itself.
 */
using System.Numerics;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class SteeringWheelTests
{
    /// <summary>
    /// Middle of the rig's default 1280 by 720 window, where the wheel is anchored. A rig of
    /// another size would need another centre.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Window y grows downwards, so rising degrees run clockwise on screen. The radius of 100 stays
    /// inside the wheel, which is 300 wide.
    /// </summary>
    private static Vector2 OnCircle(float degrees) =>
        Centre + 100f * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    private static SteeringWheel MakeWheel(UiRig rig) =>
        UiFactory.CreateSteeringWheel(rig.Root, "Wheel", Anchor.Center, Vector2.Zero, 300f, null);

    /// <summary>Presses at angle 0 and drags around the centre through <paramref name="path"/> (degrees, clockwise).</summary>
    private static void Drag(UiRig rig, params float[] path)
    {
        rig.Host.MoveMouse(OnCircle(0f));
        rig.Host.MouseDown();
        rig.Step();
        foreach (var a in path)
        {
            rig.Host.MoveMouse(OnCircle(a));
            rig.Step();
        }
    }

    [Theory]
    [InlineData(90f, 0.32f)]      // (90 − 5) / 265 = 0.3208
    [InlineData(-45f, -0.15f)]    // (45 − 5) / 265 = 0.1509
    [InlineData(4f, 0f)]          // inside the dead zone
    [InlineData(-5f, 0f)]
    [InlineData(7f, 0.01f)]       // 2 / 265 = 0.0075
    public void The_wheel_reads_its_angle_past_the_dead_zone_in_steps_of_a_hundredth(float angle, float expected)
    {
        using var rig = new UiRig();
        var wheel = MakeWheel(rig);
        Drag(rig, angle);
        Assert.Equal(angle, wheel.Angle, 2);
        Assert.Equal(expected, wheel.Value, 5);
        Assert.Equal(MathF.Round(wheel.Value * 100f), wheel.Value * 100f, 3);
    }

    [Fact]
    public void Steering_values_are_always_whole_hundredths()
    {
        using var rig = new UiRig();
        var wheel = MakeWheel(rig);
        // A step of 3.7 degrees gives many angles that do not fall on a hundredth by themselves,
        // so the rounding is really exercised.
        for (var a = -270f; a <= 270f; a += 3.7f)
        {
            var v = wheel.ValueForAngle(a);
            Assert.InRange(v, -1f, 1f);
            Assert.Equal(MathF.Round(v * 100f), v * 100f, 3);
        }
    }

    [Fact]
    public void Turning_past_full_lock_stops_at_270_degrees_and_reads_one()
    {
        using var rig = new UiRig();
        var wheel = MakeWheel(rig);
        var path = new List<float>();
        // Steps of 45 degrees let the wheel follow the turn through 360 without doubt about
        // direction. The path goes on to 720, but the angle stops at 270, where (270 - 5) / 265 is
        // 1.
        for (var a = 45f; a <= 720f; a += 45f)
        {
            path.Add(a);
        }

        Drag(rig, [.. path]);
        Assert.Equal(270f, wheel.Angle, 3);
        Assert.Equal(1f, wheel.Value);
    }

    [Fact]
    public void The_wheel_holds_its_angle_while_held_and_recentres_after_release()
    {
        using var rig = new UiRig();
        var wheel = MakeWheel(rig);
        Drag(rig, 60f, 120f);
        rig.Step(30);
        Assert.Equal(120f, wheel.Angle, 2);

        rig.Host.MouseUp();
        rig.Step();
        // One frame after release the wheel must have left 120 without having jumped straight to
        // 0.
        Assert.InRange(wheel.Angle, 1f, 119f);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, wheel.Value);
        Assert.Equal(0f, RotationOf(wheel), 3);
    }

    [Fact]
    public void The_wheel_image_is_drawn_turned_by_the_wheel_angle()
    {
        using var rig = new UiRig();
        var wheel = MakeWheel(rig);
        Drag(rig, 90f);
        // The wheel is the only thing drawn turned, so a rotation above one degree is enough to
        // find its quad.
        var quad = Assert.Single(rig.Painter.Quads, q => MathF.Abs(q.Rotation) > 1f);
        Assert.Equal(90f, quad.Rotation, 1);
        Assert.Equal(300f, quad.Rect.Width, 2);
    }

    private static float RotationOf(SteeringWheel wheel)
    {
        // Takes the rotation around z out of the quaternion. For a quarter turn, Z and W are both
        // about 0.707, which gives Atan2(1, 0), or 90 degrees.
        var q = wheel.transform.LocalRotation;
        return MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
    }
}
