/*
 * Exercises the skid mark ring alone, then the vehicle effects on a simulated car in a physics
 * fixture. Each driving test builds ground and a car, adds the effects component, sets the car's
 * inputs and runs simulated time, then looks at how many marks, sparks or dust particles exist and
 * where they are. Cases come in pairs, one that must produce an effect and a similar one that must
 * not, so loosening a threshold is caught as well as tightening it.
 */
using System.Numerics;
using Velocrag.Engine.Effects;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Tests.Physics;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Engine.Tests.Effects;

public sealed class VehicleEffectsTests
{
    [Fact]
    public void A_full_ring_overwrites_its_oldest_marks_and_reads_them_oldest_first()
    {
        var ring = new SkidMarkRing(4);
        // Six marks go into four slots, so z = 0 and z = 1 are overwritten. Index 0 then reads z =
        // 2 and index 3 reads z = 5.
        for (var i = 0; i < 6; i++)
        {
            var z = (float)i;
            ring.Add(new(-0.1f, 0, z), new(0.1f, 0, z), new(-0.1f, 0, z + 1), new(0.1f, 0, z + 1), Vector3.UnitY, 0.5f);
        }

        Assert.Equal(4, ring.Count);
        ring.Read(0, out var oldest, out _, out _, out _, out _, out _);
        ring.Read(3, out var newest, out _, out _, out _, out _, out _);
        Assert.Equal(2f, oldest.Z);
        Assert.Equal(5f, newest.Z);

        // Emptying the ring counts as a change, so the version must move even though no mark was
        // added.
        var version = ring.Version;
        ring.Clear();
        Assert.Equal(0, ring.Count);
        Assert.NotEqual(version, ring.Version);
    }

    [Fact]
    public void A_handbrake_slide_marks_the_road_under_the_car_without_allocating_and_a_straight_run_leaves_none()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = VehicleRig.Build(f.Engine, new Vector3(0, 0.2f, 0));
        car.gameObject.AddComponent<TyreSmoke>();
        var fx = car.gameObject.AddComponent<VehicleEffects>();
        // Gives the car time to settle on its wheels before any input.
        f.RunSeconds(0.5f);

        car.throttleInput = 1f;
        f.RunSeconds(2f);
        Assert.Equal(0, fx.SkidMarks!.Count);

        car.throttleInput = 0f;
        car.handbrakeInput = 1f;
        car.steerInput = 1f;
        f.RunSeconds(0.5f);
        Assert.True(fx.SkidMarks.Count > 3, "no marks in the slide: " + fx.SkidMarks.Count);
        var carAt = car.transform.Position;
        // Marks are read oldest first, so Count - 1 is the newest one, which should lie near where
        // the car is now.
        fx.SkidMarks.Read(fx.SkidMarks.Count - 1, out var a, out _, out var c, out _, out var normal, out var opacity);
        Assert.InRange(a.Y, 0f, 0.05f);
        Assert.True(Vector3.Distance(c, carAt) < 3.5f, "the newest mark is not under the car");
        Assert.True(normal.Y > 0.99f && opacity > 0f);

        // The slide goes on: marks, smoke and the frame itself allocate nothing.
        car.throttleInput = 0.6f;
        // A warm-up while the slide continues, so one-time allocations from first use fall outside
        // the measured 60 frames.
        f.Host.Step(30);
        // This counter covers the current thread only and isn't lowered by collections, so a
        // difference of zero means that nothing was allocated on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_wall_hit_at_speed_throws_sparks_at_the_wall_but_a_respawn_does_not()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        f.StaticBox("Wall", new Vector3(0, 1f, 40f), new Vector3(10f, 2f, 1f));
        var car = VehicleRig.Build(f.Engine, new Vector3(0, 0.2f, -40f));
        var fx = car.gameObject.AddComponent<VehicleEffects>();
        f.RunSeconds(0.5f);

        // A respawn at speed: put back and stopped in one step.
        car.throttleInput = 1f;
        f.RunSeconds(2f);
        Assert.True(car.speed > 8f);
        // Losing more than 8 m/s within one step looks like a crash if only speed is compared, yet
        // it must throw no sparks.
        car.transform.Position = new Vector3(0, 0.3f, 0f);
        car.Rigidbody!.velocity = Vector3.Zero;
        f.RunSeconds(0.2f);
        Assert.Equal(0, fx.Sparks!.Count);

        // The throttle is still fully open, so the car drives on from z = 0 to the wall centred at
        // z = 40.
        Assert.True(f.Host.RunUntil(() => fx.Sparks.Count > 0, 6f), "no sparks at the wall");
        fx.Sparks.Read(0, out var spark, out _, out _);
        Assert.InRange(spark.Z, 36f, 41f);
    }

    [Theory]
    [InlineData(1.1f, false)] // about the drop after a reset
    [InlineData(4f, true)]
    public void A_hard_landing_raises_dust_and_the_drop_after_a_reset_none(float dropHeight, bool dust)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = VehicleRig.Build(f.Engine, new Vector3(0, dropHeight, 0));
        var fx = car.gameObject.AddComponent<VehicleEffects>();
        // A 4 m fall takes about 0.9 s under normal gravity, so the landing falls well inside the
        // 2 s.
        f.RunSeconds(2f);
        Assert.Equal(dust, fx.Dust!.Count > 0);
    }

    [Theory]
    [InlineData("Sand", true)]
    [InlineData("Road", false)]
    public void Loose_ground_dusts_under_a_moving_car(string surface, bool dust)
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        ground.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Cube;
        // The two cases differ only in this material name, so the choice to raise dust must come
        // from it.
        ground.AddComponent<MeshRenderer>().sharedMaterials = [new Material(surface)];
        var car = VehicleRig.Build(f.Engine, new Vector3(0, 0.2f, 0));
        var fx = car.gameObject.AddComponent<VehicleEffects>();
        f.RunSeconds(0.5f);
        car.throttleInput = 1f;
        f.RunSeconds(2f);
        Assert.Equal(dust, fx.Dust!.Count > 0);
    }
}
