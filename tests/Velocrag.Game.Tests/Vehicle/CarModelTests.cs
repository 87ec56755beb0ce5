/*
 * Guards the generated car models in two ways: the shipped files must equal a fresh run of the
 * generator, and the geometry of a spawned car must agree with its physics and with the chase
 * camera. The geometry test reads meshes, collider and wheels from the car and then casts lines
 * from the camera's place to the rear tyres. Blocked decides for such a line whether the body is
 * in the way.
 */
using System.Numerics;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Vehicle;
using Velocrag.Tools.Cars;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class CarModelTests
{
    [Fact]
    public void The_shipped_car_files_are_what_gen_cars_writes()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        var fresh = Path.Combine(Path.GetTempPath(), "velocrag-cars-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Console output is shared by the whole process, so it is silenced for the generator
            // and put back even if the run fails.
            var console = Console.Out;
            Console.SetOut(TextWriter.Null);
            try
            {
                Assert.Equal(0, GenCarsCommand.Run([fresh]));
            }
            finally
            {
                Console.SetOut(console);
            }

            var written = Directory.GetFiles(fresh, "*", SearchOption.AllDirectories);
            // Asks for at least 21 files, so that a generator that writes too little can't pass
            // the loop below.
            Assert.True(written.Length >= 7 * 3);
            foreach (var file in written)
            {
                var relative = Path.GetRelativePath(fresh, file);
                var other = Path.Combine(shipped, relative);
                Assert.True(File.Exists(other), relative + " is not shipped");
                Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(other)), relative + " differs from what gen-cars writes: run gen-cars");
            }
        }
        finally
        {
            Directory.Delete(fresh, true);
        }
    }

    [Theory]
    [MemberData(nameof(CarTemplateTests.Cars), MemberType = typeof(CarTemplateTests))]
    public void The_body_fits_its_collider_the_tyres_meet_the_road_where_the_wheel_rays_do_and_stand_out_past_the_tail(string id)
    {
        using var w = new CarWorld(ground: false);
        var car = CarSpawner.Spawn(w.Engine, id)!;
        var body = car.transform.Find("Body")!.GetComponent<MeshFilter>()!.mesh!;
        var box = car.transform.Find("Collider")!.GetComponent<BoxCollider>()!;
        // The limits are in the collider's own space and are compared with the mesh's without
        // conversion, which relies on the two objects sharing one origin and orientation.
        var limits = Bounds.FromCenterSize(box.center, box.size);
        // The nose may reach at most 0.2 past the collider, and the tail likewise, so that what
        // the player sees and what collides stay close.
        Assert.InRange(body.Bounds.Max.Z, 0f, limits.Max.Z + 0.2f);
        Assert.InRange(body.Bounds.Min.Z, limits.Min.Z - 0.2f, 0f);

        // The flanks (below the mirrors and the wing) stay within the collider's width.
        foreach (var v in body.Vertices)
        {
            if (v.Y < box.center.Y - 0.1f)
            {
                Assert.InRange(v.X, limits.Min.X - 0.02f, limits.Max.X + 0.02f);
            }
        }

        var wheel = car.GetComponentInChildren<WheelCollider>()!;
        var model = car.transform.Find("WheelMeshes/RR")!;
        var tyre = model.GetComponent<MeshFilter>()!.mesh!.Bounds;
        // The tyre's half height must equal the physics radius, or the wheel would appear to float
        // above the road or sink into it.
        Assert.Equal(wheel.radius, tyre.Extents.Y, 0.005f);

        // From the chase camera's place (its default distance behind and height above "CoM") some of each rear tyre's
        // outer side shows past the body.
        var cam = new Velocrag.Engine.Core.GameObject(w.Engine, "Cam").AddComponent<VehicleCamera>();
        var com = car.transform.Find("CoM")!.LocalPosition;
        // Forward is +Z, so the camera sits at minus its distance, in the same car space as the
        // body's vertices.
        var eye = com + new Vector3(0f, cam.height, -cam.distance);
        var indices = body.GetAllIndices();
        var verts = body.Vertices;
        foreach (var name in new[] { "WheelMeshes/RL", "WheelMeshes/RR" })
        {
            var hub = car.transform.Find(name)!.LocalPosition;
            // Gives -1 for a wheel on the left and 1 on the right, which lets the right tyre's
            // width serve for both sides.
            var side = MathF.Sign(hub.X);
            var seen = 0;
            for (var k = 0; k < 16; k++)
            {
                var a = k * MathF.PI / 8f;
                // Sixteen points, 22.5 degrees apart, lie on a ring at 85 per cent of the radius,
                // 0.01 inside the outer face. At k = 0 the point is at the front of the tyre, at k
                // = 4 at its top.
                var p = hub + new Vector3(side * (tyre.Max.X - 0.01f), MathF.Sin(a) * wheel.radius * 0.85f, MathF.Cos(a) * wheel.radius * 0.85f);
                if (!Blocked(eye, p, verts, indices))
                {
                    seen++;
                }
            }

            Assert.True(seen >= 2, id + ": the body hides the tyre " + name + " from the chase camera (" + seen + " of 16 points seen)");
        }
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through a triangle.</summary>
    private static bool Blocked(Vector3 from, Vector3 to, Vector3[] v, int[] indices)
    {
        // Uses the Möller–Trumbore test on each triangle. The direction keeps its full length, so
        // t is a fraction of the segment: 0 at the eye, 1 at the target.
        var dir = to - from;
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = v[indices[i]];
            var e1 = v[indices[i + 1]] - a;
            var e2 = v[indices[i + 2]] - a;
            var p = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, p);
            // A determinant near zero means the line runs parallel to the triangle, and dividing
            // by it would give useless values. Its sign is ignored, so both faces block.
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }

            var t0 = from - a;
            var u = Vector3.Dot(t0, p) / det;
            var q = Vector3.Cross(t0, e1);
            var vv = Vector3.Dot(dir, q) / det;
            var t = Vector3.Dot(e2, q) / det;
            // The first three conditions keep the hit inside the triangle, the last two between
            // the eye and the target. Stopping at 0.999 keeps a surface right at the target from
            // counting as an obstacle.
            if (u >= 0f && vv >= 0f && u + vv <= 1f && t > 0f && t < 0.999f)
            {
                return true;
            }
        }

        return false;
    }
}
