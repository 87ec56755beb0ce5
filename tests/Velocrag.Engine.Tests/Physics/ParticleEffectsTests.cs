/*
 * Checks the particle pool and the two vehicle and water effects that feed it. The first test
 * emits by hand and follows particles through ageing, a frozen clock and death; the others provoke
 * TyreSmoke and SplashOnEnter through real physics and look only at their Emitter. A
 * PhysicsFixture advances the simulated time, so the run lengths decide which state each assertion
 * sees.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Engine.Tests.Physics;

public sealed class ParticleEffectsTests
{
    [Fact]
    public void Particles_age_out_a_full_pool_makes_room_and_a_paused_game_freezes_them()
    {
        using var f = new PhysicsFixture();
        var emitter = new GameObject(f.Engine, "Smoke").AddComponent<ParticleEmitter>();
        emitter.maxParticles = 10;
        emitter.lifetime = 1f;
        emitter.spread = 0f;
        emitter.drag = 0f;
        f.Host.Step();

        // The pool holds 10, so asking for 25 leaves exactly 10 alive.
        emitter.Emit(25, Vector3.Zero, Vector3.UnitY);
        Assert.Equal(10, emitter.Count);
        f.RunSeconds(0.5f);
        emitter.Read(0, out var risen, out _, out var color);
        // Rising at 1 m/s for half a second with no drag or spread gives about 0.5 m; the range
        // absorbs the frame stepping.
        Assert.InRange(risen.Y, 0.4f, 0.6f);
        Assert.True(color.A < emitter.startColor.A, "fades as it ages");

        // Two seconds at this scale advance 2e-10 s, too little to change a float near 0.5, so the
        // positions can be compared exactly.
        f.Engine.Time.TimeScale = 1e-10f;
        f.RunSeconds(2f);
        emitter.Read(0, out var paused, out _, out _);
        Assert.Equal(risen, paused);
        Assert.Equal(10, emitter.Count);

        f.Engine.Time.TimeScale = 1f;
        // The age before the freeze counts: 0.5 + 0.6 = 1.1 s is past the 1 s lifetime.
        f.RunSeconds(0.6f);
        Assert.Equal(0, emitter.Count);
    }

    [Fact]
    public void Tyres_smoke_in_a_handbrake_slide_and_not_when_rolling_straight()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var car = VehicleRig.Build(f.Engine, new Vector3(0, 0.2f, 0));
        var smoke = car.gameObject.AddComponent<TyreSmoke>();
        f.RunSeconds(0.5f);

        car.throttleInput = 0.6f;
        f.RunSeconds(2f);
        car.throttleInput = 0f;
        f.RunSeconds(0.5f);
        Assert.Equal(0, smoke.Emitter!.Count);

        car.throttleInput = 1f;
        f.RunSeconds(2f);
        car.throttleInput = 0f;
        // The car must have speed first; locking the rear and steering fully then makes the tyres
        // slide instead of roll.
        car.handbrakeInput = 1f;
        car.steerInput = 1f;
        f.RunSeconds(0.6f);
        Assert.True(smoke.Emitter.Count > 5, "no smoke in the slide: " + smoke.Emitter.Count);

    }

    [Fact]
    public void A_body_falling_into_the_water_throws_spray_from_the_surface()
    {
        using var f = new PhysicsFixture();
        var water = f.StaticBox("Water", new Vector3(0, -1f, 0), new Vector3(50, 0.1f, 50));
        water.GetComponent<Velocrag.Engine.Physics.BoxCollider>()!.isTrigger = true;
        // The object sits at y = −1, so a 6 m deep box centred 3 m below it spans −7 to −1 and its
        // top is the water surface.
        water.GetComponent<Velocrag.Engine.Physics.BoxCollider>()!.center = new Vector3(0, -3f, 0);
        water.GetComponent<Velocrag.Engine.Physics.BoxCollider>()!.size = new Vector3(50, 6f, 50);
        var splash = water.AddComponent<SplashOnEnter>();
        f.DynamicBox("Crate", new Vector3(3, 4, 0), Vector3.One);
        f.Host.Step();
        Assert.Equal(0, splash.Emitter!.Count);

        // The crate's underside starts at 3.5 and has 4.5 m to fall, about 0.96 s at 9.81 m/s², so
        // it has entered by now.
        f.RunSeconds(1.2f);
        Assert.True(splash.Emitter.Count > 0, "no spray");
        splash.Emitter.Read(0, out var drop, out _, out _);
        Assert.InRange(drop.X, 0f, 6f);
        Assert.True(drop.Y > -1f, "spray starts at the surface and flies up: " + drop.Y);
    }
}
