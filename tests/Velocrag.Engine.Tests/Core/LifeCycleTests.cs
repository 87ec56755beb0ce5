/*
 * Tests the order in which objects and components are created, enabled, started, updated and
 * destroyed, and how look-ups and cloning treat them. NewHost gives each test its own engine, a
 * host that advances it frame by frame, and a journal. Recorder components add entries such as
 * "A:Awake" to that journal, and the tests compare their order and number. Creation runs at once
 * when an object is active, while Start and the updates need a Step. The small behaviours at the
 * end cover what a journal cannot show.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Tests.Core;

public class LifeCycleTests
{
    private static (HeadlessHost Host, Journal Journal) NewHost()
    {
        var engine = EngineComposition.Create();
        return (new HeadlessHost(engine, 0.02f), new Journal());
    }

    /// <summary>
    /// Passes a ready-made Recorder to AddComponent because Awake runs inside that call on an
    /// active object. A journal assigned afterwards would miss Awake and OnEnable.
    /// </summary>
    private static Recorder Add(EngineRuntime engine, string name, Journal journal, Transform? parent = null)
    {
        var go = new GameObject(engine, name, parent);
        return (Recorder)go.AddComponent(new Recorder { Journal = journal });
    }

    [Fact]
    public void Scene_objects_all_run_creation_before_any_start_and_start_precedes_first_frame_step()
    {
        var (host, journal) = NewHost();
        host.Engine.Scenes.Register(0, "s", () => new TestScene(e =>
        {
            var a = new GameObject(e, "A");
            var b = new GameObject(e, "B");
            a.AddComponent(new Recorder { Journal = journal });
            b.AddComponent(new Recorder { Journal = journal });
        }));
        host.Engine.Scenes.LoadSceneNow(0);
        // The whole journal is compared before any Step, so loading alone must run creation and
        // nothing else. Each component gets Awake and OnEnable together before the next one is
        // added.
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable"], journal);

        host.Step();
        var firstStart = journal.IndexOf("A:Start");
        // Starts wait for the first Step, and all of them come before the first update: B's Start
        // must precede even A's Update.
        Assert.True(firstStart > journal.LastIndexOf("B:OnEnable"));
        Assert.True(journal.IndexOf("B:Start") < journal.IndexOf("A:Update"));
        Assert.True(journal.IndexOf("A:Start") < journal.IndexOf("A:FixedUpdate"));
        Assert.Single(journal, s => s == "A:Start");
    }

    [Fact]
    public void Instantiate_inside_a_creation_step_runs_the_copys_creation_at_once()
    {
        var (host, journal) = NewHost();
        var e = host.Engine;
        var template = new GameObject(e, "Car");
        template.AddComponent(new Recorder { Journal = journal });
        template.SetActive(false);
        // Loading a scene would otherwise take the template away before the spawner can copy it.
        e.DontDestroyOnLoad(template);
        // The template was active when its Recorder was added, so its own creation is already in
        // the journal and has to be cleared.
        journal.Clear();

        GameObject? copy = null;
        e.Scenes.Register(0, "s", () => new TestScene(engine =>
        {
            var spawner = (Recorder)new GameObject(engine, "Spawner").AddComponent(new Recorder { Journal = journal });
            spawner.OnAwake = r =>
            {
                // A copy is active only if its source is, and an inactive copy would not run its
                // creation. The template is therefore switched on just for the call.
                template.SetActive(true);
                copy = r.Instantiate(template);
                template.SetActive(false);
                journal.Add("after instantiate");
            };
        }));
        e.Scenes.LoadSceneNow(0);

        Assert.NotNull(copy);
        Assert.Equal("Car(Clone)", copy!.Name);
        var i = journal.IndexOf("after instantiate");
        // The pattern first demands an index of at least 0, since a missing entry gives -1 and
        // would otherwise count as earlier than i.
        Assert.True(journal.IndexOf("Car(Clone):Awake") is >= 0 and var j && j < i, string.Join(", ", journal));
    }

    [Fact]
    public void Reactivation_calls_enable_again_but_not_creation_or_start()
    {
        var (host, journal) = NewHost();
        var r = Add(host.Engine, "X", journal);
        // This Step runs Start, so the one after the reactivation would show a second Start if
        // there were one.
        host.Step();
        r.gameObject.SetActive(false);
        r.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(2, journal.Count(s => s == "X:OnEnable"));
        Assert.Equal(1, journal.Count(s => s == "X:OnDisable"));
        Assert.Single(journal, s => s == "X:Awake");
        Assert.Single(journal, s => s == "X:Start");
    }

    [Fact]
    public void Child_of_inactive_parent_waits_for_creation_until_activated()
    {
        var (host, journal) = NewHost();
        var parent = new GameObject(host.Engine, "P");
        parent.SetActive(false);
        var child = Add(host.Engine, "C", journal, parent.transform);
        // Even a full frame must not create the child, whose own flag is active but whose parent
        // is not. Activating the parent then runs Awake and OnEnable at once, without a Step.
        host.Step();
        Assert.Empty(journal);
        Assert.False(child.gameObject.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["C:Awake", "C:OnEnable"], journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var (host, journal) = NewHost();
        var victim = Add(host.Engine, "V", journal);
        var killer = new GameObject(host.Engine, "K").AddComponent<Destroyer>();
        killer.Target = victim.gameObject;
        // Within this frame the killer's Update calls Destroy and still finds its target; by the
        // time Step returns, the target has been disabled and then destroyed.
        host.Step();
        Assert.True(killer.SawTargetAliveAfterDestroyCall);
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.Null(host.Engine.Find("V"));
        Assert.Equal(["V:OnDisable", "V:OnDestroy"], journal.Where(s => s is "V:OnDisable" or "V:OnDestroy"));
        // A further frame is run before checking that the engine's object list has dropped the
        // object.
        host.Step();
        Assert.DoesNotContain(host.Engine.Objects, o => o.Name == "V");
    }

    [Fact]
    public void Look_ups_see_only_active_objects()
    {
        var e = EngineComposition.Create();
        var a = new GameObject(e, "Thing") { Tag = "Player" };
        var root = new GameObject(e, "Root");
        var b = new GameObject(e, "Child", root.transform) { Tag = "Player" };
        a.SetActive(false);
        Assert.Null(e.Find("Thing"));
        // The object A carries the same tag but is inactive, so the search must pass over it. Find
        // accepts a bare name as well as a path from a root.
        Assert.Same(b, e.FindWithTag("Player"));
        Assert.Same(b, e.Find("Root/Child"));
        // The child's own flag does not change here; an inactive parent is enough to hide it from
        // every look-up.
        root.SetActive(false);
        Assert.Null(e.FindWithTag("Player"));
        Assert.Null(e.Find("Child"));
        Assert.Empty(e.FindGameObjectsWithTag("Player"));
        a.SetActive(true);
        Assert.Single(e.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Clone_copies_public_state_and_remaps_internal_references()
    {
        var e = EngineComposition.Create();
        var src = new GameObject(e, "Car") { Tag = "Player" };
        var wheel = new GameObject(e, "Wheel", src.transform);
        var link = src.AddComponent<Linker>();
        link.Speed = 3.5f;
        link.Target = wheel.transform;
        // Despite its name, this field points at the source's root, which is inside the cloned
        // tree. The copy must therefore point at its own root and not back at the source.
        link.Outside = src.transform;

        var copy = e.Instantiate(src);
        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal("Player", copy.Tag);
        var copiedLink = copy.GetComponent<Linker>()!;
        Assert.Equal(3.5f, copiedLink.Speed);
        Assert.Same(copy.transform.Find("Wheel"), copiedLink.Target);
        Assert.Same(copy.transform, copiedLink.Outside);
        Assert.Equal("Wheel", copy.transform.GetChild(0).gameObject.Name);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        var (host, journal) = NewHost();
        new GameObject(host.Engine, "Bomb").AddComponent<Thrower>();
        Add(host.Engine, "After", journal);
        // The bomb throws in each of the three frames, yet the other object must still receive all
        // three of its updates.
        host.Step(3);
        Assert.True(host.Engine.Log.Contains("\"Bomb\"", Velocrag.Engine.Core.LogLevel.Error));
        Assert.Equal(3, journal.Count(s => s == "After:Update"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    public sealed class Linker : Behaviour
    {
        public float Speed;
        public Transform? Target;
        public Transform? Outside;
    }

    /// <summary>
    /// Destroys its target once, from Update, and notes whether the target was still there right
    /// after the call. It looks the target up as "V", so the victim must have that name.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        public GameObject? Target;
        public bool SawTargetAliveAfterDestroyCall;

        protected internal override void Update()
        {
            if (Target != null && !Target.IsDestroyed)
            {
                Destroy(Target);
                SawTargetAliveAfterDestroyCall = Find("V") != null && !Target.IsDestroyed;
                // Cleared so that a later frame neither repeats the call nor overwrites what was
                // seen.
                Target = null;
            }
        }
    }
}
