/*
 * Gives the physics tests a ready engine and short builders for ground, fixed boxes and moving
 * boxes. The constructor adds the physics module and then wraps the engine in a headless host, and
 * tests move time on through Host.Step or RunSeconds. Because a frame is shorter than a physics
 * step, a single Step may pass without any physics running. TriggerLog is a separate component
 * that records trigger events as text for later counting.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Tests.Physics;

/// <summary>An engine with the physics module on a headless host (50 Hz physics, 60 Hz frames), and builders for test bodies.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Engine = EngineComposition.Create();
        Physics = Engine.AddModule(new PhysicsModule(Engine));
        Host = new HeadlessHost(Engine, 1f / 60f);
    }

    public EngineRuntime Engine { get; }

    public PhysicsModule Physics { get; }

    public HeadlessHost Host { get; }

    public GameObject Ground(float y = 0f, float size = 200f)
    {
        var g = new GameObject(Engine, "Ground");
        // The box is 1 m thick, so its centre goes half a metre down to put the top face at y:
        // Ground(0) spans −1 to 0.
        g.transform.Position = new Vector3(0, y - 0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1, size);
        return g;
    }

    public GameObject StaticBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var g = new GameObject(Engine, name);
        g.transform.Position = position;
        g.transform.Rotation = rotation ?? Quaternion.Identity;
        // No Rigidbody is added, which is what makes this box static. The size goes to the
        // collider, and the transform's scale is left alone.
        g.AddComponent<BoxCollider>().size = size;
        return g;
    }

    /// <summary>
    /// Returns the body beside its object so that a test can change it, for example to kinematic,
    /// without looking it up.
    /// </summary>
    public (GameObject Go, Rigidbody Body) DynamicBox(string name, Vector3 position, Vector3 size, float mass = 10f)
    {
        var g = new GameObject(Engine, name);
        g.transform.Position = position;
        g.AddComponent<BoxCollider>().size = size;
        var rb = g.AddComponent<Rigidbody>();
        rb.mass = mass;
        return (g, rb);
    }

    /// <summary>Runs whole physics steps' worth of frames.</summary>
    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the trigger events it receives, with the name of the other collider's object.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.gameObject.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.gameObject.Name);

    /// <summary>
    /// Matches by prefix: "enter:" counts the enter events of any object, while "enter:Crate" would
    /// also count one named "Crate2".
    /// </summary>
    public int Count(string prefix) => Events.FindAll(e => e.StartsWith(prefix, StringComparison.Ordinal)).Count;
}
