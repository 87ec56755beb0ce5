/*
 * Times one host step over 1,000 moving objects. Setup builds the scene and runs 120 steps before
 * measurement, so Frame times a scene already running; Cleanup disposes the host that both share.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Benchmarks;

/// <summary>One frame of a scene of 1,000 objects whose components move their transforms every frame and physics step.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var engine = EngineComposition.Create();
        _host = new HeadlessHost(engine, 1f / 60f);
        var parent = new GameObject(engine, "Root");
        for (var i = 0; i < 1000; i++)
        {
            // Every fourth object is a scene root and the rest hang under "Root", giving 250 roots
            // and 750 children, so both parented and unparented transforms are exercised.
            var go = new GameObject(engine, "O" + i, i % 4 == 0 ? null : parent.transform);
            go.AddComponent<Mover>();
        }

        _host.Step(120); // past start steps and warm-up
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    public sealed class Mover : Behaviour
    {
        private float _t;

        protected internal override void Update()
        {
            _t += Time.DeltaTime;
            transform.LocalPosition = new Vector3(MathF.Sin(_t), 0f, MathF.Cos(_t));
        }

        protected internal override void FixedUpdate() => transform.Rotate(new Vector3(0f, 1f, 0f));
    }
}
