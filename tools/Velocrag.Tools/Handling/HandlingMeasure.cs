using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Vehicles;
using Velocrag.Tools.Cars;

namespace Velocrag.Tools.Handling;

/// <summary>
/// Drives a car template on a wide flat pad on the headless host (50 Hz) and measures its handling: 0–100 km/h,
/// top speed and the stop from 100 km/h (<see cref="CarPerformance"/>); the radius of a full-lock turn held at
/// 50 and 100 km/h; the yaw after a 1 s pull of the handbrake at 100 km/h with full lock, and the yaw rate left
/// 0.5 s after letting go (a slide the driver holds ends slow; a spin keeps turning); the speed kept 1 s after
/// running into a wall at 30° and 80 km/h; the speed the car bounces back with from a head-on hit at 30 km/h.
/// </summary>
public static class HandlingMeasure
{
    private const float Dt = 1f / 50f;

    /// <summary>Walls measured against: the track pieces' low-friction, slightly bouncy walls, or plain colliders (friction 0.3, no bounce).</summary>
    public static bool PlainWalls { get; set; }

    /// <summary>A box wall centred at <paramref name="at"/>, of the track pieces' material unless <see cref="PlainWalls"/>.</summary>
    private static void Wall(EngineRuntime engine, Vector3 at, Vector3 size)
    {
        var wall = new GameObject(engine, "Wall");
        wall.transform.Position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.size = size;
        if (!PlainWalls)
        {
            box.friction = Velocrag.Game.Race.Pieces.TrackPiece.SurfaceFriction;
            box.bounciness = Velocrag.Game.Race.Pieces.TrackPiece.ObstacleBounce;
        }
    }

    public static HandlingFigures Measure(string resourcesDir, string car)
    {
        var perf = CarPerformance.Measure(resourcesDir, car);
        return new HandlingFigures(car, perf.ZeroTo100Seconds, perf.TopSpeedKmh, perf.BrakingDistance100,
            TurnRadius(resourcesDir, car, 50f, out var held50), TurnRadius(resourcesDir, car, 100f, out var held100), held50, held100,
            TurnIn(resourcesDir, car), Handbrake(resourcesDir, car, out var after), after,
            Glancing(resourcesDir, car), HeadOn(resourcesDir, car));
    }

    private static (EngineRuntime Engine, HeadlessHost Host, VehicleController Car) Pad(string resourcesDir, string car, Vector3 at, float yaw = 0f)
    {
        var engine = CarPerformance.CreateEngine(resourcesDir);
        var host = new HeadlessHost(engine, Dt);
        var pad = new GameObject(engine, "Pad");
        pad.transform.Position = new Vector3(0f, -0.5f, 0f);
        pad.AddComponent<BoxCollider>().size = new Vector3(4000f, 1f, 4000f);
        var vc = CarPerformance.Spawn(engine, car, at) ?? throw new InvalidOperationException("no car template " + car);
        vc.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad);
        host.RunSeconds(1f);
        return (engine, host, vc);
    }

    /// <summary>Throttle and brake that hold a speed (km/h).</summary>
    private static void Hold(VehicleController vc, float kmh)
    {
        var e = kmh - vc.speedKmh;
        vc.throttleInput = Math.Clamp(e / 8f + 0.2f, 0f, 1f);
        vc.brakeInput = e < -3f ? Math.Clamp(-e / 20f, 0f, 1f) : 0f;
    }

    /// <summary>Brings the car up to speed along its heading, by setting its velocity and then holding it for a moment.</summary>
    private static void UpTo(HeadlessHost host, VehicleController vc, float kmh)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, vc.transform.Rotation);
        vc.Rigidbody!.velocity = fwd * (kmh / VehicleController.MsToKmh);
        HoldFor(host, vc, kmh, 50);
    }

    private static void HoldFor(HeadlessHost host, VehicleController vc, float kmh, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Hold(vc, kmh);
            host.Step();
        }
    }

    private static float Heading(VehicleController vc)
    {
        var f = Vector3.Transform(Vector3.UnitZ, vc.transform.Rotation);
        return MathF.Atan2(f.X, f.Z) * EulerMath.Rad2Deg;
    }

    public static float TurnRadius(string resourcesDir, string car, float kmh) => TurnRadius(resourcesDir, car, kmh, out _);

    /// <summary>The radius of a full-lock turn entered at <paramref name="kmh"/> with the throttle trying to hold it; <paramref name="heldKmh"/> is the speed it kept.</summary>
    public static float TurnRadius(string resourcesDir, string car, float kmh, out float heldKmh)
    {
        var (engine, host, vc) = Pad(resourcesDir, car, new Vector3(0f, 0f, -1500f));
        using (engine)
        using (host)
        {
            UpTo(host, vc, kmh);
            vc.steerInput = 1f;
            HoldFor(host, vc, kmh, 150);

            // radius = speed over yaw rate, averaged over two seconds
            var h0 = Heading(vc);
            var travelled = 0f;
            var turned = 0f;
            var last = h0;
            for (var i = 0; i < 100; i++)
            {
                Hold(vc, kmh);
                host.Step();
                var h = Heading(vc);
                var d = h - last;
                d -= 360f * MathF.Round(d / 360f);
                turned += d;
                last = h;
                var v = vc.Rigidbody!.velocity;
                travelled += new Vector2(v.X, v.Z).Length() * Dt;
            }

            heldKmh = travelled / 2f * VehicleController.MsToKmh;
            return MathF.Abs(turned) < 1e-3f ? float.PositiveInfinity : travelled / (MathF.Abs(turned) * EulerMath.Deg2Rad);
        }
    }

    /// <summary>Seconds from a half-lock step of the steering at 100 km/h until the yaw rate reaches 90 % of where it settles.</summary>
    public static float TurnIn(string resourcesDir, string car)
    {
        var (engine, host, vc) = Pad(resourcesDir, car, new Vector3(0f, 0f, -1500f));
        using (engine)
        using (host)
        {
            UpTo(host, vc, 100f);
            vc.steerInput = 0.5f;
            var rates = new float[100];
            for (var i = 0; i < rates.Length; i++)
            {
                Hold(vc, 100f);
                host.Step();
                rates[i] = MathF.Abs(vc.Rigidbody!.angularVelocity.Y);
            }

            var settled = (rates[^1] + rates[^2] + rates[^3]) / 3f;
            for (var i = 0; i < rates.Length; i++)
            {
                if (rates[i] >= 0.9f * settled)
                {
                    return (i + 1) * Dt;
                }
            }

            return rates.Length * Dt;
        }
    }

    public static float Handbrake(string resourcesDir, string car, out float yawRateAfter)
    {
        var (engine, host, vc) = Pad(resourcesDir, car, new Vector3(0f, 0f, -1500f));
        using (engine)
        using (host)
        {
            UpTo(host, vc, 100f);
            var start = Heading(vc);
            vc.throttleInput = 0f;
            vc.brakeInput = 0f;
            vc.steerInput = 1f;
            vc.handbrakeInput = 1f;
            host.Step(50);
            var turned = Heading(vc) - start;
            turned -= 360f * MathF.Floor((turned + 180f) / 360f);
            vc.handbrakeInput = 0f;
            vc.steerInput = 0f;
            host.Step(25);
            yawRateAfter = MathF.Abs(vc.Rigidbody!.angularVelocity.Y) * EulerMath.Rad2Deg;
            return MathF.Abs(turned);
        }
    }

    public static float Glancing(string resourcesDir, string car)
    {
        // a wall along +Z at x = 12; the car heads 30° to the right of +Z toward it
        var (engine, host, vc) = Pad(resourcesDir, car, new Vector3(0f, 0f, 0f), 30f);
        using (engine)
        using (host)
        {
            Wall(engine, new Vector3(13f, 1.5f, 100f), new Vector3(2f, 3f, 300f));
            host.Step();
            var fwd = Vector3.Transform(Vector3.UnitZ, vc.transform.Rotation);
            vc.Rigidbody!.velocity = fwd * (80f / VehicleController.MsToKmh);
            vc.throttleInput = 0.6f;
            var hitAt = -1;
            for (var i = 0; i < 400; i++)
            {
                host.Step();
                if (hitAt < 0 && vc.transform.Position.X > 12f - 2.6f)
                {
                    hitAt = i;
                    vc.throttleInput = 0f;
                }

                if (hitAt >= 0 && i - hitAt >= 50)
                {
                    break;
                }
            }

            var v = vc.Rigidbody.velocity;
            return new Vector2(v.X, v.Z).Length() * VehicleController.MsToKmh / 80f * 100f;
        }
    }

    public static float HeadOn(string resourcesDir, string car)
    {
        var (engine, host, vc) = Pad(resourcesDir, car, Vector3.Zero);
        using (engine)
        using (host)
        {
            Wall(engine, new Vector3(0f, 1.5f, 20f), new Vector3(20f, 3f, 2f));
            host.Step();
            vc.Rigidbody!.velocity = new Vector3(0f, 0f, 30f / VehicleController.MsToKmh);
            var least = 0f;
            for (var i = 0; i < 150; i++)
            {
                host.Step();
                least = MathF.Min(least, vc.Rigidbody.velocity.Z);
            }

            return -least * VehicleController.MsToKmh;
        }
    }
}
