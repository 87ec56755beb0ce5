/*
 * Checks that an exception thrown in one engine module's hook neither ends the frame nor starves
 * the other modules and behaviours. A headless host drives five frames with a module that throws
 * from its hooks, a module that counts calls and a counting behaviour. The counters then show that
 * the work went on, and the engine's log shows that the failures were recorded.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Tests.Core;

public class ModuleFaultTests
{
    [Fact]
    public void Module_that_throws_in_every_hook_is_logged_and_the_frame_goes_on()
    {
        var engine = EngineComposition.Create();
        using var host = new HeadlessHost(engine, 0.02f);
        // Added before the counting module, so a module loop cut short by the exception would show
        // up as low counts there.
        engine.AddModule(new ThrowingModule());
        var after = engine.AddModule(new CountingModule());
        var go = new GameObject(engine, "Ticker");
        var ticker = go.AddComponent<Ticker>();

        host.Step(5);

        Assert.Equal(5, ticker.Updates);
        Assert.Equal(5, ticker.LateUpdates);
        // Five frames of 0.02 s owe five steps at 50 Hz, but float rounding may leave the last one
        // pending, hence 4.
        Assert.True(ticker.FixedUpdates >= 4);
        Assert.Equal(5, after.FrameStarts);
        Assert.Equal(5, after.Draws);
        Assert.Equal(5, after.FrameEnds);
        Assert.Equal(ticker.FixedUpdates, after.PhysicsSteps);
        foreach (var hook in new[] { "OnFrameStart", "OnPhysicsStep", "OnDraw3D", "OnDrawUi", "OnPresent", "OnFrameEnd" })
        {
            Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ThrowingModule." + hook, StringComparison.Ordinal));
        }
    }

    private sealed class ThrowingModule : IEngineModule
    {
        public void OnFrameStart() => throw new InvalidOperationException("frame start");

        public void OnPhysicsStep(float fixedDeltaTime) => throw new ArgumentException("a centre of mass at infinity");

        public void OnDraw3D() => throw new InvalidOperationException("draw");

        public void OnDrawUi() => throw new NullReferenceException();

        public void OnPresent() => throw new InvalidOperationException("present");

        public void OnFrameEnd() => throw new IOException("disk full");
    }

    /// <summary>
    /// Leaves out OnDrawUi and OnPresent, which compiles only while the interface gives them
    /// default bodies.
    /// </summary>
    private sealed class CountingModule : IEngineModule
    {
        public int FrameStarts, PhysicsSteps, Draws, FrameEnds;

        public void OnFrameStart() => FrameStarts++;

        public void OnPhysicsStep(float fixedDeltaTime) => PhysicsSteps++;

        public void OnDraw3D() => Draws++;

        public void OnFrameEnd() => FrameEnds++;
    }

    private sealed class Ticker : Behaviour
    {
        public int Updates, FixedUpdates, LateUpdates;

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;

        protected internal override void LateUpdate() => LateUpdates++;
    }
}
