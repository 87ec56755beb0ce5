using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Tools.Cars;

/// <summary>
/// Drives a car template on a long flat test strip on the headless host and measures it: 0–100 km/h, the top speed
/// at full throttle (after 90 s, or when it stops gaining), and the braking distance from 100 km/h at a full pedal.
/// </summary>
public static class CarPerformance
{
    public sealed record Result(string Car, float ZeroTo100Seconds, float TopSpeedKmh, float BrakingDistance100, float RestHeight);

    /// <summary>The game's engine reading resources from <paramref name="resourcesDir"/>, with a store in memory.</summary>
    public static EngineRuntime CreateEngine(string resourcesDir)
    {
        return Velocrag.Game.GameSetup.CreateEngine(new Velocrag.Game.GameSetupOptions { InMemoryStore = true, ResourcesDirectory = resourcesDir });
    }

    /// <summary>A flat strip along +Z from z = −50 to 6000, 60 m wide, top at y = 0.</summary>
    public static GameObject TestStrip(EngineRuntime engine)
    {
        var strip = new GameObject(engine, "Strip");
        strip.transform.Position = new Vector3(0, -0.5f, 2975f);
        strip.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 6050f);
        return strip;
    }

    /// <summary>Spawns the car template at the origin of the strip; null (with the engine's log saying why) when it cannot.</summary>
    public static VehicleController? Spawn(EngineRuntime engine, string carName, Vector3 at)
    {
        var car = Velocrag.Game.Vehicle.CarSpawner.Spawn(engine, carName, at);
        if (car == null)
        {
            return null;
        }

        var input = car.GetComponent<Velocrag.Game.Vehicle.PlayerDriveInput>();
        if (input != null)
        {
            input.enabled = false; // the measurement drives the controller itself
        }

        return car.GetComponent<VehicleController>();
    }

    public static Result Measure(string resourcesDir, string carName)
    {
        using var engine = CreateEngine(resourcesDir);
        using var host = new HeadlessHost(engine, 1f / 50f);
        TestStrip(engine);
        var vc = Spawn(engine, carName, Vector3.Zero) ?? throw new InvalidOperationException("no car template " + carName);
        host.RunSeconds(2f);
        var rest = vc.transform.Position.Y;

        vc.throttleInput = 1f;
        var t = 0f;
        var t100 = float.NaN;
        var last = 0f;
        var flat = 0;
        while (t < 90f)
        {
            host.Step();
            t += host.FrameTime;
            var kmh = vc.speedKmh;
            if (float.IsNaN(t100) && kmh >= 100f)
            {
                t100 = t;
            }

            if (((int)(t * 50f)) % 50 == 0)
            {
                flat = kmh - last < 0.05f ? flat + 1 : 0;
                last = kmh;
                if (flat >= 3 && t > 10f)
                {
                    break;
                }
            }
        }

        var top = vc.speedKmh;

        // Braking from 100 km/h: hold the speed there, then a full pedal.
        vc.throttleInput = 0f;
        while (vc.speedKmh > 100.5f)
        {
            vc.brakeInput = 0.3f;
            host.Step();
        }

        vc.brakeInput = 0f;
        while (vc.speedKmh < 100f)
        {
            vc.throttleInput = 1f;
            host.Step();
        }

        vc.throttleInput = 0f;
        vc.brakeInput = 1f;
        var start = vc.transform.Position;
        var guard = 0;
        while (vc.speed > 0.05f && guard++ < 50 * 30)
        {
            host.Step();
        }

        var distance = Vector3.Distance(start, vc.transform.Position);
        return new Result(carName, t100, top, distance, rest);
    }
}
