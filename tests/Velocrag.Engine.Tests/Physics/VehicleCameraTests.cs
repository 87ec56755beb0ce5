/*
 * Checks where VehicleCamera ends up in its different modes, and how the chase view reacts to
 * turns, floors and obstacles. Rig builds a car with three marker children, hands them to the
 * camera and lets the scene run for a second; each test then changes the mode or the scene, steps
 * the host and compares positions. The camera carries its state from frame to frame, so the number
 * of steps between a change and an assertion is part of what is tested.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Engine.Tests.Physics;

public sealed class VehicleCameraTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do through a using
    /// variable.
    /// </summary>
    private static (PhysicsFixture F, VehicleController Car, VehicleCamera Cam) Rig()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var car = VehicleRig.Build(f.Engine, new Vector3(0, 0.2f, 0));
        var com = new GameObject(f.Engine, "CoM", car.transform);
        // The chase follows this marker, 0.9 m above the car's origin, and not the car itself. As
        // a child it moves and turns with the car.
        com.transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var fp = new GameObject(f.Engine, "FPView", car.transform);
        fp.transform.LocalPosition = new Vector3(-0.35f, 1.2f, 0.3f);
        var wc = new GameObject(f.Engine, "WheelCam", car.transform);
        wc.transform.LocalPosition = new Vector3(-1.2f, 0.5f, -0.8f);
        var cam = new GameObject(f.Engine, "Main Camera") { Tag = "MainCamera" }.AddComponent<VehicleCamera>();
        cam.followTarget = com.transform;
        cam.fixedViewPoint = fp.transform;
        cam.secondFixedViewPoint = wc.transform;
        // Lets the car come to rest on the ground and the chase view reach its place, so tests
        // start from a steady picture.
        f.RunSeconds(1f);
        return (f, car, cam);
    }

    [Fact]
    public void The_fixed_views_sit_at_their_points_and_the_still_view_does_not_move()
    {
        var (f, car, cam) = Rig();
        using var _ = f;
        cam.mode = VehicleCameraMode.Fixed;
        f.Host.Step();
        Assert.True(Vector3.Distance(cam.transform.Position, car.transform.Find("FPView")!.Position) < 1e-4f);
        cam.mode = VehicleCameraMode.WheelView;
        f.Host.Step();
        Assert.True(Vector3.Distance(cam.transform.Position, car.transform.Find("WheelCam")!.Position) < 1e-4f);

        cam.mode = VehicleCameraMode.SlowMotion;
        // This is still the wheel view's position. The car drives off for a second, and exact
        // equality shows that the camera does not follow.
        var still = cam.transform.Position;
        car.throttleInput = 1f;
        f.RunSeconds(1f);
        Assert.Equal(still, cam.transform.Position);
    }

    [Fact]
    public void The_chase_trails_behind_a_turn_and_a_mode_change_puts_it_straight_behind()
    {
        var (f, car, cam) = Rig();
        using var _ = f;
        var target = cam.followTarget!;
        // The car was built facing +Z, so behind means a smaller Z.
        Assert.True(cam.transform.Position.Z < target.Position.Z - 5f, "behind");
        Assert.True(cam.transform.Position.Y > target.Position.Y + 1.5f, "above");
        Assert.True(Vector3.Dot(cam.transform.Forward, Vector3.Normalize(target.Position - cam.transform.Position)) > 0.98f, "looks at the car");

        // Slightly down and a little past the car: the car sits below the middle of the picture, the road ahead shows.
        var toCar = Vector3.Normalize(target.Position - cam.transform.Position);
        // The Y of a unit vector is the sine of its pitch, so this allows roughly 6° to 20°
        // downward.
        Assert.InRange(cam.transform.Forward.Y, -0.35f, -0.1f);
        Assert.True(toCar.Y < cam.transform.Forward.Y - 0.03f, "the car is not below the centre: " + toCar.Y + " vs " + cam.transform.Forward.Y);

        // The car turns to face +X: the chase follows with a lag.
        car.GetComponent<Velocrag.Engine.Physics.Rigidbody>()!.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // Three frames are 0.05 s. A finished swing would put X below −5, as checked further down,
        // so staying above −3 proves the lag.
        f.Host.Step(3);
        var lagging = cam.transform.Position - target.Position;
        Assert.True(lagging.X > -3f, "swung too fast: " + lagging);

        // One frame in another mode is enough to drop the lag: on return the camera stands
        // straight behind a car that now faces +X, so the offset lies along −X with Z near 0.
        cam.mode = VehicleCameraMode.Fixed;
        f.Host.Step();
        cam.mode = VehicleCameraMode.SmoothFollow;
        f.Host.Step();
        var behind = cam.transform.Position - target.Position;
        Assert.True(behind.X < -5f && MathF.Abs(behind.Z) < 0.5f, "restarted chase at " + behind);
    }

    [Theory]
    [InlineData(VehicleCameraMode.SmoothFollow)]
    [InlineData(VehicleCameraMode.MouseOrbit)]
    public void The_chase_and_orbit_views_stay_above_their_floor(VehicleCameraMode mode)
    {
        var (f, _, cam) = Rig();
        using var _f = f;
        cam.mode = mode;
        var sea = new GameObject(f.Engine, "Sea");
        // The floor is set above the view's usual height, which the last assertion shows to be
        // under 6, so the camera has to be lifted to pass.
        sea.transform.Position = new Vector3(0, 6f, 0);
        cam.floor = sea.transform;
        f.RunSeconds(0.5f);
        Assert.True(cam.transform.Position.Y >= 6f + cam.floorClearance - 1e-4f, "under the floor at " + cam.transform.Position);

        cam.floor = null;
        f.RunSeconds(2f);
        Assert.True(cam.transform.Position.Y < 6f, "without a floor the view comes back down: " + cam.transform.Position);
    }

    [Fact]
    public void The_chase_stops_in_front_of_a_wall_instead_of_going_through_it()
    {
        var (f, car, cam) = Rig();
        using var _ = f;
        // Centred at −3.5 and 0.5 thick, the wall has its near face at z = −3.25. The free chase
        // sits more than 5 m back, so it would end up beyond the wall.
        f.StaticBox("Wall", new Vector3(0, 3, -3.5f), new Vector3(20, 6, 0.5f));
        f.Host.Step(3);
        Assert.True(cam.transform.Position.Z > -3.25f, "the camera is behind the wall at z = " + cam.transform.Position.Z);
        Assert.True(cam.transform.Position.Z < car.transform.Position.Z);
    }

    [Fact]
    public void A_small_moving_obstacle_does_not_pull_the_chase_in_but_the_camera_never_sits_inside_it()
    {
        var (f, car, cam) = Rig();
        using var _ = f;
        var target = cam.followTarget!;
        // Distances are measured from the point the camera looks at, the near end of the line that
        // obstacles can block.
        var pivot = target.Position + Vector3.UnitY * cam.lookAtHeight;
        var free = Vector3.Distance(cam.transform.Position, pivot);

        // A cone-sized kinematic box right on the line between the car and the camera.
        var (cone, body) = f.DynamicBox("Cone", (pivot + cam.transform.Position) / 2f, new Vector3(0.6f, 0.8f, 0.6f));
        // Kinematic keeps the box hanging in place instead of falling out of the line, while it
        // still counts as a body that can move.
        body.isKinematic = true;
        f.Host.Step(5);
        // The box stands halfway along the line, yet the distance must stay within 0.1 m of the
        // unobstructed one.
        Assert.InRange(Vector3.Distance(cam.transform.Position, pivot), free - 0.1f, free + 0.1f);

        // The same box where the camera is: the camera stops in front of it.
        var at = cam.transform.Position;
        body.MovePosition(at);
        cone.transform.Position = at;
        f.Host.Step(2);
        var toCamera = Vector3.Distance(cam.transform.Position, pivot);
        Assert.True(toCamera < free - 0.5f, "the camera stayed inside the box: " + toCamera + " of " + free);

        // A big wall at the same place pulls it in at once, and it eases back out, not in one jump, once the wall is gone.
        f.Engine.Destroy(cone);
        // The wall stands at the midpoint, so the camera has to come in to about half its free
        // distance; the 0.5 m below is leeway.
        var wall = f.StaticBox("Wall", (pivot + at) / 2f, new Vector3(20, 6, 0.5f));
        f.Host.Step(2);
        var pulled = Vector3.Distance(cam.transform.Position, pivot);
        Assert.True(pulled < free / 2f + 0.5f, "not pulled in front of the wall: " + pulled);
        f.Engine.Destroy(wall);
        f.Host.Step(2);
        // Two frames, about 0.03 s, must leave the camera at least 1 m short; four seconds later
        // it has to be back within 0.2 m.
        Assert.True(Vector3.Distance(cam.transform.Position, pivot) < free - 1f, "jumped back out at once");
        f.RunSeconds(4f);
        Assert.InRange(Vector3.Distance(cam.transform.Position, pivot), free - 0.2f, free + 0.2f);
    }
}
