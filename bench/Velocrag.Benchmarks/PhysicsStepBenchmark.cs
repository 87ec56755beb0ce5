using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game;
using Velocrag.Game.Vehicle;

namespace Velocrag.Benchmarks;

/// <summary>
/// One 50 Hz physics step of a level-sized world: a 2 km triangle-mesh road (12,000 triangles), 320 static boxes
/// beside it, a water trigger under everything and 24 pick-up triggers, and two cars (Car_1 and Car_7) driving at
/// full throttle with their ray-cast wheels (4 wheels × 4 sub-steps each). Also the cost of one wheel ray.
/// Goal: a step under 0.25 ms with no managed allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmark
{
    private EngineRuntime _engine = null!;
    private HeadlessHost _host = null!;
    private PhysicsModule _physics = null!;
    private VehicleController _a = null!;
    private VehicleController _b = null!;
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        _host = new HeadlessHost(_engine, 1f / 50f);
        _physics = _engine.GetModule<PhysicsModule>()!;

        var road = new GameObject(_engine, "Road");
        road.AddComponent<MeshCollider>().sharedMesh = RoadMesh(2000, 6, 1f, 2f);
        for (var i = 0; i < 320; i++)
        {
            var box = new GameObject(_engine, "Prop" + i);
            var side = i % 2 == 0 ? -1f : 1f;
            box.transform.Position = new Vector3(side * (8f + (i % 5)), 1f, i * 6f);
            box.transform.EulerAngles = new Vector3(0f, i * 13f, 0f);
            box.AddComponent<BoxCollider>().size = new Vector3(1.5f, 2f, 1.5f);
        }

        var water = new GameObject(_engine, "TrackWater");
        water.transform.Position = new Vector3(0f, -12f, 1000f);
        var w = water.AddComponent<BoxCollider>();
        w.size = new Vector3(400f, 8f, 2400f);
        w.isTrigger = true;
        for (var i = 0; i < 24; i++)
        {
            var pick = new GameObject(_engine, "10") { Tag = "Fuel" };
            pick.transform.Position = new Vector3(i % 2 == 0 ? -4f : 4f, 1f, 40f + i * 80f);
            var c = pick.AddComponent<BoxCollider>();
            c.size = new Vector3(1f, 1f, 1f);
            c.isTrigger = true;
        }

        _a = Car("Car_1", new Vector3(-2.5f, 0.5f, 20f));
        _b = Car("Car_7", new Vector3(2.5f, 0.5f, 20f));
        _host.RunSeconds(2f);
        _a.throttleInput = 1f;
        _b.throttleInput = 1f;
        for (var i = 0; i < 500; i++)
        {
            Step();
        }

        if (_a.groundedWheels < 4 || _b.groundedWheels < 4 || _a.speedKmh < 60f || _b.speedKmh < 60f)
        {
            throw new InvalidOperationException("the cars are not driving on the road; the step would measure the wrong thing");
        }
    }

    /// <summary>One physics step of the module (structure, transforms, Jitter with the wheels' sub-steps, write-back, triggers).</summary>
    [Benchmark]
    public void Step()
    {
        _physics.OnPhysicsStep(0.02f);
        if (++_steps % 256 == 0)
        {
            // Keep the cars on the road: back to the start, speed kept.
            Rewind(_a);
            Rewind(_b);
        }
    }

    /// <summary>One wheel's suspension ray onto the mesh road (a car casts 16 of these per step).</summary>
    [Benchmark]
    public bool WheelRay() =>
        _physics.CastRay(new Vector3(1.3f, 1.2f, 500.37f), -Vector3.UnitY, 1.5f, null, PhysicsModule.AllLayers, out _, out _, out _, out _);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static void Rewind(VehicleController car)
    {
        var p = car.transform.Position;
        if (p.Z > 1700f)
        {
            car.transform.Position = new Vector3(p.X, p.Y, 20f);
        }
    }

    private VehicleController Car(string id, Vector3 at)
    {
        var car = CarSpawner.Spawn(_engine, id, at) ?? throw new InvalidOperationException("no " + id);
        car.GetComponent<PlayerDriveInput>()!.enabled = false;
        return car.GetComponent<VehicleController>()!;
    }

    /// <summary>A flat ribbon along +Z: <paramref name="length"/> rows of <paramref name="columns"/> quads.</summary>
    private static Mesh RoadMesh(int length, int columns, float rowLength, float columnWidth)
    {
        var vertices = new Vector3[(length + 1) * (columns + 1)];
        var normals = new Vector3[vertices.Length];
        var x0 = -columns * columnWidth / 2f;
        for (var r = 0; r <= length; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                vertices[r * (columns + 1) + c] = new Vector3(x0 + c * columnWidth, 0f, r * rowLength);
                normals[r * (columns + 1) + c] = Vector3.UnitY;
            }
        }

        var indices = new List<int>();
        for (var r = 0; r < length; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var a = r * (columns + 1) + c;
                var b = a + 1;
                var d = a + columns + 1;
                var e = d + 1;
                indices.AddRange([a, d, e, a, e, b]);
            }
        }

        var mesh = new Mesh("BenchRoad") { Vertices = vertices };
        mesh.Normals = normals;
        mesh.AddSubMesh(indices.ToArray(), "Road");
        return mesh;
    }
}
