/*
 * Drives real cars through the physics and checks the motion that comes out: direction, ride
 * height, jumps, and being pushed or carried by moving objects. Each test builds a CarWorld,
 * places obstacles and a car, sets axes on the host, runs simulated time and compares positions,
 * tilt and grounded wheels with tolerant ranges. Start positions are read after the car has
 * settled, so the drop onto its suspension does not count as movement. Slide and Spin are small
 * behaviours that move the obstacles in the physics step and in the frame step.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class DrivingTests
{
    /// <summary>
    /// Degrees from +Z towards +X: forward (0, 0, 1) gives 0 and (1, 0, 0) gives 90, so a right
    /// turn is positive. The result wraps at ±180, so a turn held much longer than the one below
    /// could read as negative.
    /// </summary>
    private static float Heading(VehicleController vc)
    {
        var f = vc.transform.Forward;
        return MathF.Atan2(f.X, f.Z) * EulerMath.Rad2Deg;
    }

    [Fact]
    public void Gas_drives_the_car_forward_along_plus_z_and_positive_steering_turns_it_right()
    {
        using var w = new CarWorld();
        var vc = w.Car();
        var start = vc.transform.Position;
        w.Host.SetAxis("Vertical", 1f);
        w.Host.RunSeconds(3f);
        var moved = vc.transform.Position - start;
        Assert.True(moved.Z > 15f, "moved " + moved);
        Assert.InRange(moved.X, -0.3f, 0.3f);
        Assert.InRange(Heading(vc), -1f, 1f);

        w.Host.SetAxis("Horizontal", 1f);
        w.Host.RunSeconds(1.5f);
        Assert.True(Heading(vc) > 20f, "heading " + Heading(vc));
        Assert.True(vc.transform.Position.X > start.X + 1f);
        // A dot product of 0.97 allows a lean of about 14° while cornering.
        Assert.True(Vector3.Dot(vc.transform.Up, Vector3.UnitY) > 0.97f);
    }

    [Fact]
    public void A_longer_suspension_travel_stands_the_body_higher()
    {
        // Builds a fresh world for each travel, so the two heights share no state. The travel is
        // changed soon after spawning, and the three seconds that follow let the body come to rest
        // on the new setting.
        float RestHeight(float travel)
        {
            using var w = new CarWorld();
            var vc = w.Car(settleSeconds: 0.1f);
            foreach (var o in w.Engine.FindGameObjectsWithTag("ChangeableWheelHeight"))
            {
                o.GetComponent<WheelCollider>()!.suspensionDistance = travel;
            }

            w.Host.RunSeconds(3f);
            return vc.transform.Find("Body")!.Position.Y;
        }

        var low = RestHeight(0.4f);
        var high = RestHeight(0.75f);

        // At rest the suspension sits half way along its travel: 0.35 m more travel lifts the body by about 0.175 m.
        Assert.InRange(high - low, 0.15f, 0.2f);
    }

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_7")]
    public void A_big_ramp_jump_lands_upright_on_four_wheels_without_bouncing(string id)
    {
        using var w = new CarWorld();

        // A 16° kicker 3 m high, with a landing slope beyond it.
        w.Box("Kicker", new Vector3(0, 1.2f, 60), new Vector3(10, 0.5f, 11), new Vector3(-16, 0, 0));
        // Starting at z −120 gives about 180 m of run-up to the kicker at z 60, on a pad that
        // begins at z −200.
        var vc = w.Car(id, new Vector3(0, 0, -120));
        w.Host.SetAxis("Vertical", 1f);
        var airborne = false;
        var landedAt = -1;
        var worstTilt = 1f;
        var frames = 0;
        // Ends when the car passes z 260 or after 1800 frames, which is 30 seconds, so a stuck car
        // fails the asserts instead of hanging the test.
        while (frames++ < 60 * 30 && vc.transform.Position.Z < 260f)
        {
            w.Host.Step();
            var up = Vector3.Dot(vc.transform.Up, Vector3.UnitY);
            worstTilt = MathF.Min(worstTilt, up);
            // Counts as a jump only past the kicker's centre, so a hop on the run-up is ignored.
            if (vc.groundedWheels == 0 && vc.transform.Position.Z > 60f)
            {
                airborne = true;
            }

            if (airborne && landedAt < 0 && vc.groundedWheels > 0)
            {
                landedAt = frames;
            }
        }

        Assert.True(airborne, id + " never left the ground");
        Assert.True(landedAt > 0, id + " never landed");
        // The lowest value over the whole run counts, so 0.85 limits the tilt to about 32° even in
        // the air; the next check asks for about 8° at the end.
        Assert.True(worstTilt > 0.85f, id + " tilted to up·Y = " + worstTilt);
        Assert.True(Vector3.Dot(vc.transform.Up, Vector3.UnitY) > 0.99f);
        Assert.Equal(4, vc.groundedWheels);

        // Half a second after the landing it stays down: no bounce into the air.
        w.Host.SetAxis("Vertical", 0f);
        // Covers 60 frames, one second, starting where the driving loop stopped and not at the
        // moment of touchdown. Two grounded wheels are enough, so slight rocking passes.
        for (var i = 0; i < 60; i++)
        {
            w.Host.Step();
            Assert.True(vc.groundedWheels >= 2, id + " bounced off the ground after landing");
        }
    }

    [Fact]
    public void A_bar_turning_about_its_forward_axis_pushes_the_car_aside()
    {
        using var w = new CarWorld();
        var pivot = new GameObject(w.Engine, "Windmill");
        pivot.transform.Position = new Vector3(0, 4.2f, 10);
        pivot.AddComponent<Spin>();
        var bar = new GameObject(w.Engine, "Blade", pivot.transform);
        // The bar reaches 4.5 m from a pivot 4.2 m up, so it sweeps down to the ground as it turns
        // upright. It is already turning while the car settles and stands at about 30° when the
        // start position is read.
        bar.AddComponent<BoxCollider>().size = new Vector3(9f, 0.8f, 1.2f);
        var vc = w.Car(at: new Vector3(0, 0, 10));
        var start = vc.transform.Position;

        // At 20°/s the blade comes down onto the car within a few seconds and shoves it out of its plane.
        w.Host.RunSeconds(12f);
        var moved = vc.transform.Position - start;
        Assert.True(MathF.Abs(moved.X) > 1f || moved.Y > 0.5f, "the car moved only " + moved);
    }

    [Fact]
    public void A_kinematic_platform_carries_the_car_standing_on_it()
    {
        using var w = new CarWorld();
        var platform = w.Box("Platform", new Vector3(0, 0.25f, 30), new Vector3(8, 0.5f, 10));
        var rb = platform.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        // The platform is centred at 0.25 and 0.5 high, so its top is at 0.5, where the car is
        // placed.
        var vc = w.Car(at: new Vector3(0, 0.5f, 30));
        var start = vc.transform.Position;
        // Added only after the car has settled, so platform and car start moving together and
        // their distances can be compared: 2 m/s for 3 s is about 6 m.
        platform.AddComponent<Slide>();
        w.Host.RunSeconds(3f);
        var moved = vc.transform.Position - start;
        var carried = platform.transform.Position.X;
        Assert.InRange(carried, 5.5f, 6.5f);
        Assert.InRange(moved.X, carried - 0.6f, carried + 0.6f);
        Assert.InRange(moved.Z, -0.5f, 0.5f);
        Assert.Equal(4, vc.groundedWheels);
    }

    /// <summary>Moves a kinematic body along +X at 2 m/s, one physics step at a time.</summary>
    public sealed class Slide : Behaviour
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // Steps on from the body's own position; with a 0.02 s step each call adds 0.04 m.
            // This relies on DeltaTime being the physics step inside FixedUpdate.
            rb.MovePosition(rb.position + new Vector3(2f * Time.DeltaTime, 0, 0));
        }
    }

    /// <summary>Turns its object about its own forward axis at 20°/s in the frame step, as the levels' obstacles do.</summary>
    public sealed class Spin : Behaviour
    {
        protected override void Update() => transform.Rotate(Vector3.UnitZ, 20f * Time.DeltaTime);
    }
}
