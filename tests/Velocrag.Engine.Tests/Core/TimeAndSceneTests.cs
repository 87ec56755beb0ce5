/*
 * Covers the engine's clock, coroutines, scene changes and transforms by running a real engine
 * under a headless host with a fixed frame time. Each test builds its own engine, adds small
 * behaviours that count calls or set flags, steps a known number of frames and compares the counts
 * with the time that passed. Behaviours must get at least one frame before time is slowed, because
 * their waits begin in Start.
 */
using System.Collections;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Tests.Core;

public class TimeAndSceneTests
{
    [Theory]
    // frame time, frames, expected physics steps (50 Hz)
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(1f / 144f, 144, 50)]
    public void PhysicsStepsFollowTheAccumulator(float frameTime, int frames, int expected)
    {
        var engine = EngineComposition.Create();
        var host = new HeadlessHost(engine, frameTime);
        var counter = new GameObject(engine, "C").AddComponent<StepCounter>();
        host.Step(frames);
        // 60 frames of 1/60 s make 1 s, so 50 steps of 0.02 s. With 0.05 s frames the first runs 2
        // steps and carries 0.01 s over, the second runs 3, and four frames give 10. Rounding may
        // hold back the last step, so one fewer passes.
        Assert.InRange(counter.Steps, expected - 1, expected);
    }

    [Fact]
    public void A_long_hitch_is_capped_and_pause_stops_physics()
    {
        var engine = EngineComposition.Create();
        var host = new HeadlessHost(engine, 2f);
        var counter = new GameObject(engine, "C").AddComponent<StepCounter>();
        // A single 2 s frame owes 100 steps at 50 Hz, and the cap must cut that down.
        host.Step();
        Assert.Equal(engine.Time.MaxPhysicsStepsPerFrame, counter.Steps);

        host.FrameTime = 1f / 60f;
        // Near zero rather than zero: 600 frames of 1/60 s add only about 1e-9 s of scaled time,
        // far below one step. A backlog carried over from the hitch would also appear here as
        // extra steps.
        engine.Time.TimeScale = 1e-10f;
        var before = counter.Steps;
        host.Step(600);
        Assert.Equal(before, counter.Steps);
        Assert.Equal(600 + 1, counter.Frames);
    }

    [Fact]
    public void Scaled_waits_stand_still_while_paused_and_realtime_waits_do_not()
    {
        var engine = EngineComposition.Create();
        var host = new HeadlessHost(engine, 0.1f);
        var w = new GameObject(engine, "W").AddComponent<Waiter>();
        // Lets Start run and both waits begin at normal speed before time is slowed.
        host.Step();
        engine.Time.TimeScale = 1e-10f;
        host.Step(100);
        Assert.False(w.ScaledDone);
        Assert.True(w.RealDone);
        engine.Time.TimeScale = 1f;
        // 11 frames make 1.1 s, a little over the 1 s wait, so rounding cannot leave it
        // unfinished.
        host.Step(11);
        Assert.True(w.ScaledDone);
    }

    [Fact]
    public void Coroutines_stop_when_the_object_is_deactivated_and_timers_repeat()
    {
        var engine = EngineComposition.Create();
        var host = new HeadlessHost(engine, 0.1f);
        var w = new GameObject(engine, "W").AddComponent<Waiter>();
        host.Step(5);
        Assert.InRange(w.Ticks, 4, 5); // every 0.1 s from 0.1 s
        // Only about 0.5 s of the 1 s wait has passed here. The 30 frames that follow add 3 s, so
        // ScaledDone would turn true if the coroutine survived the switch or were started again by
        // it.
        w.gameObject.SetActive(false);
        w.gameObject.SetActive(true);
        host.Step(30);
        Assert.False(w.ScaledDone);
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_drops_the_rest()
    {
        var engine = EngineComposition.Create();
        var host = new HeadlessHost(engine);
        engine.Scenes.Register(0, "A", () => new TestScene(e =>
        {
            var keeper = new GameObject(e, "Keeper");
            // Not marked itself: it has to survive through its parent.
            new GameObject(e, "KeeperChild", keeper.transform);
            e.DontDestroyOnLoad(keeper);
            new GameObject(e, "Local");
        }));
        engine.Scenes.Register(1, "B", () => new TestScene(e => new GameObject(e, "InB")));
        engine.Scenes.LoadSceneNow(0);
        host.Step();
        engine.Scenes.LoadScene("B");
        Assert.NotNull(engine.Find("Local")); // the load waits for the end of the frame
        host.Step();
        Assert.Equal("B", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("Keeper"));
        Assert.NotNull(engine.Find("KeeperChild"));
        Assert.NotNull(engine.Find("InB"));
        Assert.Null(engine.Find("Local"));
    }

    [Fact]
    public void Euler_angles_round_trip_and_yaw_turns_forward_toward_right()
    {
        var engine = EngineComposition.Create();
        var go = new GameObject(engine, "T");
        go.transform.EulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var f = go.transform.Forward;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
        // Three different non-zero angles, so that a mismatch in rotation order between setter and
        // getter would show.
        go.transform.EulerAngles = new System.Numerics.Vector3(30, 45, 10);
        var e = go.transform.EulerAngles;
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(45f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);

        var child = new GameObject(engine, "C", go.transform);
        // The parent is rotated, so a world position has to be converted to local space on writing
        // and back on reading.
        child.transform.Position = new System.Numerics.Vector3(1, 2, 3);
        Assert.Equal(1f, child.transform.Position.X, 4);
        Assert.Equal(3f, child.transform.Position.Z, 4);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public int Frames;

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void Update() => Frames++;
    }

    private sealed class Waiter : Behaviour
    {
        public bool ScaledDone;
        public bool RealDone;
        public int Ticks;

        protected internal override void Start()
        {
            StartCoroutine(Scaled());
            StartCoroutine(Real());
            InvokeRepeating(() => Ticks++, 0.1f, 0.1f);
        }

        private IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            ScaledDone = true;
        }

        private IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            RealDone = true;
        }
    }
}
