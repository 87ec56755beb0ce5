using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Tests.Vehicle;

/// <summary>The game's engine (store in memory) on a headless host at 60 frames a second, with a flat pad and helpers to place cars.</summary>
public sealed class CarWorld : IDisposable
{
    public CarWorld(float frameTime = 1f / 60f, bool ground = true)
    {
        Engine = GameSetup.CreateEngine(new GameSetupOptions { InMemoryStore = true });
        Host = new HeadlessHost(Engine, frameTime);
        Prefs = Engine.GetService<PrefsStore>()!;
        if (ground)
        {
            Box("Ground", new Vector3(0, -0.5f, 200), new Vector3(200, 1, 800));
        }
    }

    public EngineRuntime Engine { get; }

    public HeadlessHost Host { get; }

    public PrefsStore Prefs { get; }

    public GameObject Box(string name, Vector3 position, Vector3 size, Vector3? euler = null)
    {
        var g = new GameObject(Engine, name);
        g.transform.Position = position;
        g.transform.EulerAngles = euler ?? Vector3.Zero;
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    /// <summary>Spawns a car template at a point (reset as the game places cars) and lets it settle.</summary>
    public VehicleController Car(string id = "Car_1", Vector3? at = null, float settleSeconds = 1.5f)
    {
        var car = CarSpawner.Spawn(Engine, id, at ?? Vector3.Zero) ?? throw new InvalidOperationException("no car " + id + ": " + LastError());
        var vc = car.GetComponent<VehicleController>()!;
        VehicleReset.Apply(vc);
        Host.RunSeconds(settleSeconds);
        return vc;
    }

    public string LastError() => string.Join(" | ", Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));

    public void Dispose() => Host.Dispose();
}
