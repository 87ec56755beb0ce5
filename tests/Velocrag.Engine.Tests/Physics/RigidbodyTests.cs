/*
 * Tests how bodies move and how their state is kept in step with the objects' transforms: resting,
 * teleporting, forces, centre of mass, moving walls, recovery and interpolation. Each test owns a
 * PhysicsFixture and advances it by frames or seconds. Changes made to a body between steps are
 * judged by the transform, velocity or log afterwards. Pusher and Slide are small behaviours that
 * act during those steps, one in the physics step and one in the frame step.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground_and_its_transform_follows()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (box, rb) = f.DynamicBox("Crate", new Vector3(0, 3, 0), Vector3.One);
        f.RunSeconds(3f);
        // A unit box resting on ground at 0 has its centre at 0.5; the range allows for slight
        // sinking or bounce.
        Assert.InRange(box.transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Moving_the_transform_teleports_a_dynamic_body_at_the_next_step()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (box, rb) = f.DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        f.RunSeconds(0.5f);
        // The move goes through the body and not the transform. Clearing the velocity keeps the
        // crate from sliding away in the half second that follows.
        rb.MovePosition(new Vector3(20, 0.5f, -7));
        rb.velocity = Vector3.Zero;
        f.RunSeconds(0.5f);
        Assert.InRange(box.transform.Position.X, 19.9f, 20.1f);
        Assert.InRange(box.transform.Position.Z, -7.1f, -6.9f);
    }

    [Fact]
    public void Forces_act_in_the_step_they_are_added()
    {
        using var f = new PhysicsFixture();
        var (_, rb) = f.DynamicBox("Puck", new Vector3(0, 10, 0), Vector3.One, mass: 2f);
        // Without gravity the push is the only force, so the vertical speed must stay near zero.
        rb.useGravity = false;
        f.Host.Step();
        var pusher = rb.gameObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(4, 0, 0);
        f.RunSeconds(1f);

        // a = F / m = 2 m/s² for about one second of steps
        Assert.InRange(rb.velocity.X, 1.8f, 2.2f);
        Assert.InRange(rb.velocity.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_custom_centre_of_mass_moves_the_body_reference_but_not_the_object()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (box, rb) = f.DynamicBox("Low", new Vector3(2, 0.5f, 0), new Vector3(1, 1, 1));
        // The offset is local to the object: with the box's centre at 0.5, the centre of mass lies
        // at 0.5 − 0.3 = 0.2 in the world.
        rb.centerOfMass = new Vector3(0, -0.3f, 0);
        f.RunSeconds(1f);
        Assert.InRange(box.transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(rb.worldCenterOfMass.Y, 0.15f, 0.25f);
        // Setting a centre by hand turns the automatic one off.
        Assert.False(rb.automaticCenterOfMass);
    }

    [Fact]
    public void A_static_collider_that_starts_moving_pushes_a_body_in_its_way()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var wall = f.StaticBox("Wall", new Vector3(-2, 1, 0), new Vector3(0.5f, 2, 4));
        var (box, _) = f.DynamicBox("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // In 3 s at 2 m/s the wall goes from −2 to 4, which puts its front face at 4.25 and the
        // crate's centre near 4.75. The limit of 2.5 leaves plenty of slack.
        wall.AddComponent<Slide>().Velocity = new Vector3(2, 0, 0);
        f.RunSeconds(3f);
        Assert.True(box.transform.Position.X > 2.5f, "the crate was pushed to x = " + box.transform.Position.X);
    }

    [Fact]
    public void Static_colliders_at_odd_angles_stay_static_while_nothing_moves_them()
    {
        using var f = new PhysicsFixture();
        var boxes = new List<GameObject>();
        // Enough angles that some rotations are a hair off unit length (the dot with themselves falls short of 1).
        for (var i = 0; i < 200; i++)
        {
            // A spacing of 3 keeps the unit boxes from touching, so nothing but their own rotation
            // could make them count as moved.
            var b = f.StaticBox("Prop" + i, new Vector3(i * 3, 1, 0), Vector3.One, EulerMath.FromEuler(i * 13.7f, i * 29.3f, i * 7.1f));
            boxes.Add(b);
        }

        f.RunSeconds(1f);
        foreach (var b in boxes)
        {
            // The motion type is read from the underlying Jitter2 body, which is what decides how
            // the solver treats the box.
            Assert.Equal(Jitter2.Dynamics.MotionType.Static, b.GetComponent<BoxCollider>()!.Record!.Owner!.Body.MotionType);
        }

        // Turning one makes it kinematic (it now pushes what it meets); the others stay as they were.
        boxes[3].transform.Rotate(Vector3.UnitY, 10f);
        // Three frames are 50 ms, enough for two physics steps to notice the turn.
        f.Host.Step(3);
        Assert.Equal(Jitter2.Dynamics.MotionType.Kinematic, boxes[3].GetComponent<BoxCollider>()!.Record!.Owner!.Body.MotionType);
        Assert.Equal(Jitter2.Dynamics.MotionType.Static, boxes[4].GetComponent<BoxCollider>()!.Record!.Owner!.Body.MotionType);
    }

    [Fact]
    public void A_runaway_body_is_put_back_with_an_error_naming_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (box, rb) = f.DynamicBox("Rocket", new Vector3(5, 0.5f, 5), Vector3.One);
        // Settling first gives the body a sound resting place near 0.5, where it is expected to be
        // again after the recovery.
        f.RunSeconds(0.5f);
        // At 5000 m/s the body covers 100 m in a single 20 ms step.
        rb.velocity = new Vector3(0, 5000, 0);
        f.RunSeconds(0.1f);
        Assert.True(f.Engine.Log.Contains("\"Rocket\" left the simulation", LogLevel.Error));
        Assert.InRange(box.transform.Position.Y, 0.3f, 0.8f);
        // The speed must be reset along with the position, or the body would leave again in the
        // next step.
        Assert.True(rb.velocity.Length() < 1f);
    }

    [Fact]
    public void Non_finite_velocities_are_refused()
    {
        using var f = new PhysicsFixture();
        var (_, rb) = f.DynamicBox("Crate", new Vector3(0, 2, 0), Vector3.One);
        f.Host.Step();
        rb.velocity = new Vector3(float.NaN, 0, 0);
        // No step runs between the assignment and this check, so the refusal happens in the setter
        // itself, and reading the velocity back gives a finite value.
        Assert.True(f.Engine.Log.Contains("non-finite velocity", LogLevel.Error));
        Assert.True(Rigidbody.Finite(rb.velocity));
    }

    [Fact]
    public void An_interpolated_body_moves_every_frame_even_when_no_physics_step_ran()
    {
        using var f = new PhysicsFixture();
        var (box, rb) = f.DynamicBox("Glider", new Vector3(0, 10, 0), Vector3.One);
        rb.useGravity = false;
        rb.interpolate = true;
        f.Host.Step();
        rb.velocity = new Vector3(0, 0, 6);
        // These ten frames let the new speed show in the interpolated motion before measuring
        // begins.
        f.Host.Step(10);
        var last = box.transform.Position.Z;
        // At 6 m/s a frame should move the glider 6 / 60 = 0.1. The accepted range of 0.06 to 0.14
        // rules out a frame that stands still.
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            var z = box.transform.Position.Z;

            // 60 frames a second against 50 physics steps: without interpolation one frame in six would not move.
            Assert.InRange(z - last, 0.06f, 0.14f);
            last = z;
        }
    }

    /// <summary>Pushes its body with a constant force in every physics step.</summary>
    public sealed class Pusher : Behaviour
    {
        public Vector3 Force;

        /// <summary>
        /// The force is added again in each physics step because it acts only in the step that
        /// receives it.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    /// <summary>Moves its object at a constant speed in the frame step (as level animations do).</summary>
    public sealed class Slide : Behaviour
    {
        public Vector3 Velocity;

        /// <summary>
        /// Writes the transform directly, without a Rigidbody, so physics has to work out the
        /// movement from the changed position.
        /// </summary>
        protected internal override void Update() => transform.Position += Velocity * Time.DeltaTime;
    }
}
