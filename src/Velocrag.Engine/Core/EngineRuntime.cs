/*
 * Owns the objects and drives their life cycle. An object enters through Register and its
 * components through OnComponentAdded; Create then runs Awake and OnEnable, either at once or from
 * RunDeferredCreation when a tree or scene is assembled first, and Start waits in _pendingStart
 * for RunFrame. Destroy only queues: ProcessDestroys tears trees down near the end of the frame
 * and CompactLists then drops dead entries from the shared lists, so an ordinary Destroy does not
 * shorten a list that a frame loop is walking. Exceptions from behaviour steps go to Fault, which
 * logs them and lets the frame go on.
 */
using System.Numerics;
using System.Reflection;
using Velocrag.Engine.Content;
using Velocrag.Engine.Input;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.Time;

namespace Velocrag.Engine.Core;

/// <summary>
/// The engine: objects, their components and life cycle, the clock, input, resources, scenes, modules and
/// the one frame method, <see cref="RunFrame"/>. Hosts (headless or windowed) own one and call it once per frame.
/// Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private readonly List<GameObject> _objects = new();
    /// <summary>
    /// Behaviours whose Awake was run but whose Start was not. A disabled one, or one on an
    /// inactive object, stays here until it can run.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    /// <summary>
    /// This and the next three lists hold only behaviours whose type overrides the step. They are
    /// filled before Awake, so every loop over them tests Started.
    /// </summary>
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<Behaviour> _guiHandlers = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<IEngineModule> _modules = new();
    private readonly Dictionary<Type, object> _services = new();
    /// <summary>
    /// Shared by nested RefreshActive calls; each uses its own slice at the tail and removes it
    /// when done.
    /// </summary>
    private readonly List<GameObject> _activationScratch = new();
    /// <summary>
    /// These two flags tell CompactLists whether a sweep is needed, so a frame without destroys
    /// scans nothing.
    /// </summary>
    private bool _objectsRemoved;
    private bool _behavioursRemoved;

    /// <summary>While above zero, new objects wait for their creation steps (templates and clones being assembled).</summary>
    internal int SuspendCreation;

    public EngineRuntime(DebugLog? log = null)
    {
        Log = log ?? new DebugLog();
        Time = new Clock();
        Input = new InputSystem();
        Components = new ComponentRegistry(Log);
        Resources = new ResourceStore(Log);
        // Linked afterwards because the registry is constructed before the store.
        Components.Resources = Resources;
        // This loader and the template loader both accept .json; their ResourceType is what sets
        // them apart.
        Resources.RegisterLoader(new TextAssetLoader());
        Resources.RegisterLoader(new TemplateLoader(Components, Log));
        Resources.RegisterLoader(new Rendering.HeadlessTextureLoader());
        Resources.RegisterLoader(new ObjMeshLoader());
        Resources.RegisterLoader(new Rendering.MaterialLoader(Resources, Log));
        Resources.RegisterLoader(new Audio.AudioClipLoader());
        Rendering.PrimitiveMeshes.Register(Resources);
        Components.AddConverter(new Rendering.ColorJsonConverter());
        Scenes = new SceneManager(this);
        Scheduler = new CoroutineScheduler(this);
        Components.RegisterAssembly(typeof(EngineRuntime).Assembly);
    }

    public DebugLog Log { get; }

    public Clock Time { get; }

    public InputSystem Input { get; }

    public ComponentRegistry Components { get; }

    public ResourceStore Resources { get; }

    public SceneManager Scenes { get; }

    public CoroutineScheduler Scheduler { get; }

    /// <summary>Every live object (active or not, destroyed ones are dropped at the end of the frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public IReadOnlyList<IEngineModule> Modules => _modules;

    /// <summary>True while a scene builder runs: creation steps wait until it is done.</summary>
    public bool IsBuildingScene { get; internal set; }

    /// <summary>True from the first call to <see cref="Dispose"/>.</summary>
    public bool IsShutDown { get; private set; }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame, in this order:
    /// 1. the clock advances (scaled and unscaled delta, game time, physics accumulator);
    /// 2. input is read (this frame's downs and ups), modules' frame start (the UI's pointer events);
    /// 3. pending start steps (components created since the last frame, whose object is active);
    /// 4. physics steps at the fixed rate, as many as the accumulator holds, at most
    ///    <see cref="Clock.MaxPhysicsStepsPerFrame"/> (the rest of a long hitch is dropped); each step runs the
    ///    components' physics steps and then the modules' (integration, trigger enter/exit events);
    /// 5. start steps of components created during physics, then the frame steps;
    /// 6. coroutines and timers (next-frame and scaled-time waits, repeating timers);
    /// 7. late steps;
    /// 8. the 3D world is drawn, then the widget UI, then the immediate-mode GUI passes, then the frame is presented;
    /// 9. coroutines waiting for the end of the frame;
    /// 10. destroys requested during the frame take effect;
    /// 11. a requested scene load happens (objects not marked to survive are destroyed, the new scene is built);
    /// 12. modules' frame end (saved state is flushed here).
    /// </summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        Time.BeginFrame(unscaledDeltaTime);
        Input.BeginFrame();
        // Loops by index, as the other module loops in the frame do, so a module added from a
        // callback does not break the enumeration.
        for (var i = 0; i < _modules.Count; i++)
        {
            _modules[i].OnFrameStart();
        }

        RunPendingStarts();

        var steps = 0;
        // The cap is tested first, so no step's time is taken from the accumulator without the
        // step being run.
        while (steps < Time.MaxPhysicsStepsPerFrame && Time.TryTakeFixedStep())
        {
            PhysicsStep();
            steps++;
        }

        // This also holds when the accumulator ran empty exactly at the cap. Without the drop,
        // time left over would demand extra steps in later frames, which a slow game could never
        // catch up with.
        if (steps == Time.MaxPhysicsStepsPerFrame)
        {
            Time.DropBacklog();
        }

        RunPendingStarts();
        // The list may grow during the loop. A behaviour added by an Update is visited, but its
        // Started flag is still false, so its first Update comes in the next frame, after its
        // Start.
        for (var i = 0; i < _updaters.Count; i++)
        {
            var b = _updaters[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                try
                {
                    b.Update();
                }
                catch (Exception e)
                {
                    Fault(e, b, "Update");
                }
            }
        }

        Scheduler.RunFrameWaits();

        for (var i = 0; i < _lateUpdaters.Count; i++)
        {
            var b = _lateUpdaters[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                try
                {
                    b.LateUpdate();
                }
                catch (Exception e)
                {
                    Fault(e, b, "LateUpdate");
                }
            }
        }

        for (var i = 0; i < _modules.Count; i++)
        {
            _modules[i].OnDraw3D();
        }

        for (var i = 0; i < _modules.Count; i++)
        {
            _modules[i].OnDrawUi();
        }

        for (var i = 0; i < _guiHandlers.Count; i++)
        {
            var b = _guiHandlers[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                try
                {
                    b.OnGUI();
                }
                catch (Exception e)
                {
                    Fault(e, b, "OnGUI");
                }
            }
        }

        for (var i = 0; i < _modules.Count; i++)
        {
            _modules[i].OnPresent();
        }

        Scheduler.RunEndOfFrameWaits();
        // Queued destroys are settled before a scene load, so the unload meets only objects that
        // are still alive. OnFrameEnd comes after both and sees the new scene if one was loaded.
        ProcessDestroys();
        Scenes.PerformPendingLoad();
        for (var i = 0; i < _modules.Count; i++)
        {
            _modules[i].OnFrameEnd();
        }
    }

    private void PhysicsStep()
    {
        Time.InFixedStep = true;
        try
        {
            for (var i = 0; i < _fixedUpdaters.Count; i++)
            {
                var b = _fixedUpdaters[i];
                if (b.Started && b.IsActiveAndEnabled)
                {
                    try
                    {
                        b.FixedUpdate();
                    }
                    catch (Exception e)
                    {
                        Fault(e, b, "FixedUpdate");
                    }
                }
            }

            for (var i = 0; i < _modules.Count; i++)
            {
                _modules[i].OnPhysicsStep(Time.FixedDeltaTime);
            }
        }
        finally
        {
            // Behaviour exceptions are caught above, but a module may throw out of this method;
            // the finally keeps the clock from staying in fixed-step mode.
            Time.InFixedStep = false;
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Starts may create components that join the list; those start in the same pass.
        var keep = 0;
        // Compacts the list in place: keep is the next write slot and never passes i. With A
        // ready, B inactive and C ready, A and C start, B moves to slot 0 and keep ends at 1, so
        // RemoveRange drops the last two slots. Count is read on every turn, which is what takes
        // in entries appended by a Start.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.IsDestroyed || b.Started)
            {
                continue;
            }

            if (b.IsActiveAndEnabled)
            {
                // Set before the call, so a Start that throws is logged once and not tried again.
                b.Started = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    Fault(e, b, "Start");
                }
            }
            else
            {
                _pendingStart[keep++] = b;
            }
        }

        _pendingStart.RemoveRange(keep, _pendingStart.Count - keep);
    }

    // ---------------------------------------------------------------- modules and services

    public T AddModule<T>(T module) where T : IEngineModule
    {
        _modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : class
    {
        // The first match in the order of adding wins, and T may be an interface or base class of
        // the module.
        foreach (var m in _modules)
        {
            if (m is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// The key is the type argument, not the runtime type: a service set under an interface is
    /// found under that interface only. Setting the same type again replaces the earlier service.
    /// </summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException("service " + typeof(T).Name + " is not set up");

    // ---------------------------------------------------------------- look-ups

    /// <summary>The first active object with the name; a "/"-separated path starts at a root object.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            // "/Level/Door/Handle" gives the root name "Level" and the rest "Door/Handle";
            // "/Level" has an empty rest and means the root itself.
            var path = name.StartsWith('/') ? name[1..] : name;
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            var rest = slash < 0 ? "" : path[(slash + 1)..];
            // Several roots may share a name, so one that lacks the rest of the path, or whose
            // target is inactive, does not end the search.
            foreach (var o in _objects)
            {
                if (o.transform.Parent == null && Live(o) && string.Equals(o.Name, rootName, StringComparison.Ordinal))
                {
                    var t = rest.Length == 0 ? o.transform : o.transform.Find(rest);
                    if (t != null && Live(t.gameObject))
                    {
                        return t.gameObject;
                    }
                }
            }

            return null;
        }

        foreach (var o in _objects)
        {
            if (Live(o) && string.Equals(o.Name, name, StringComparison.Ordinal))
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (Live(o) && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (Live(o) && o.CompareTag(tag))
            {
                list.Add(o);
            }
        }

        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (Live(o))
            {
                // This takes one component per object, in list order; FindObjectsOfType also
                // collects several from the same object.
                var c = o.GetComponent<T>();
                if (c != null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (Live(o))
            {
                foreach (var c in o.Components)
                {
                    if (c is T t && !c.IsDestroyed)
                    {
                        list.Add(t);
                    }
                }
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// An object queued by Destroy still counts as live, because PendingDestroy is not tested;
    /// look-ups find it until the queue is processed.
    /// </summary>
    private static bool Live(GameObject o) => o.ActiveInHierarchy && !o.IsDestroyed;

    // ---------------------------------------------------------------- creation

    internal void Register(GameObject go)
    {
        go.Scene = Scenes.ActiveScene;
        // Fixed when the object is registered: while set, adding components or changing activity
        // runs no creation step. RunDeferredCreation clears it.
        go.DeferCreation = IsBuildingScene || SuspendCreation > 0;
        var parent = go.transform.Parent;
        // The parent has to be set before this call, because the effective state is derived from
        // it: an active child of an inactive parent starts out inactive.
        go.ActiveInHierarchy = go.ActiveSelf && (parent == null || parent.gameObject.ActiveInHierarchy);
        _objects.Add(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b)
        {
            return;
        }

        // The behaviour joins the frame lists even if its creation has to wait, since it stays
        // idle there until Started is set.
        var info = BehaviourInfo.Get(b.GetType());
        if (info.HasUpdate)
        {
            _updaters.Add(b);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdaters.Add(b);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdaters.Add(b);
        }

        if (info.HasOnGui)
        {
            _guiHandlers.Add(b);
        }

        var go = b.gameObject;
        // Otherwise Create comes later: from RunDeferredCreation once the tree or scene is
        // complete, or from RefreshActive when the object first becomes active.
        if (!go.DeferCreation && go.ActiveInHierarchy)
        {
            Create(b);
        }
    }

    private void Create(Behaviour b)
    {
        if (b.Awoken || b.IsDestroyed)
        {
            return;
        }

        // Set before Awake, so a call that gets back here during Awake returns at the top, and an
        // Awake that throws is not repeated.
        b.Awoken = true;
        // Queued before Awake runs, so this behaviour starts ahead of those its Awake creates.
        _pendingStart.Add(b);
        try
        {
            b.Awake();
        }
        catch (Exception e)
        {
            Fault(e, b, "Awake");
        }

        // Awake may have changed everything tested here. It can disable the component or
        // deactivate the object, and if it sets enabled to false and back to true, OnEnable has
        // already run and EnabledCalled prevents a second call.
        if (b.enabled && !b.IsDestroyed && b.gameObject.ActiveInHierarchy && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                Fault(e, b, "OnEnable");
            }
        }
    }

    /// <summary>Runs the creation (and enable) steps of objects that were waiting for a builder or a clone to finish.</summary>
    internal void RunDeferredCreation(List<GameObject>? only = null)
    {
        var list = only ?? _objects;

        // Creation steps may create objects; take the ones present now, in creation order.
        var count = list.Count;
        var batch = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            if (list[i].DeferCreation)
            {
                // The flags of the whole batch are cleared before the first Awake. If that Awake
                // adds a component to a sibling or activates one, the sibling then reacts at once
                // instead of being treated as still under assembly.
                list[i].DeferCreation = false;
                batch.Add(list[i]);
            }
        }

        foreach (var go in batch)
        {
            // Nothing is lost for an inactive object: its flag is cleared, so RefreshActive
            // creates its behaviours on first activation.
            if (!go.ActiveInHierarchy || go.IsDestroyed)
            {
                continue;
            }

            // A copy is walked because Awake may add components; those are created by
            // OnComponentAdded.
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    Create(b);
                }
            }
        }
    }

    // ---------------------------------------------------------------- activation

    internal void RefreshActive(GameObject go)
    {
        var parent = go.transform.Parent;
        var now = go.ActiveSelf && (parent == null || parent.gameObject.ActiveInHierarchy);
        // Switching on a child of an inactive parent changes only ActiveSelf, so nothing below has
        // to run.
        if (now == go.ActiveInHierarchy)
        {
            return;
        }

        var changed = _activationScratch;
        var start = changed.Count;
        CollectChanged(go, now, changed);
        var end = changed.Count;
        // The flags of the whole changed subtree are set before any handler runs, so OnEnable and
        // OnDisable see a consistent tree.
        for (var i = start; i < end; i++)
        {
            changed[i].ActiveInHierarchy = now;
        }

        for (var i = start; i < end; i++)
        {
            var o = changed[i];
            if (o.DeferCreation || o.IsDestroyed)
            {
                continue;
            }

            var comps = o.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Behaviour b || b.IsDestroyed)
                {
                    continue;
                }

                if (now)
                {
                    // The first activation runs the full creation steps and later ones only
                    // OnEnable. ActiveInHierarchy is read again there because an earlier handler
                    // may have switched the object off.
                    if (!b.Awoken)
                    {
                        Create(b);
                    }
                    else if (b.enabled && !b.EnabledCalled && o.ActiveInHierarchy)
                    {
                        b.EnabledCalled = true;
                        try
                        {
                            b.OnEnable();
                        }
                        catch (Exception e)
                        {
                            Fault(e, b, "OnEnable");
                        }
                    }
                }
                else
                {
                    // Deactivating the object ends its coroutines. Disabling just the component
                    // goes through OnBehaviourEnabledChanged, which leaves them running.
                    Scheduler.StopAll(b);
                    DisableIfEnabled(b);
                }
            }
        }

        // Nested calls have removed their own slices by now, so this one is the tail of the list
        // again.
        changed.RemoveRange(start, end - start);
    }

    private static void CollectChanged(GameObject go, bool now, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.transform.Children)
        {
            var c = child.gameObject;
            // A child that is switched off itself stays inactive whatever its parents do, so its
            // whole branch is skipped. Parents are collected before their children, which sets the
            // order of the handlers.
            if (c.ActiveSelf && c.ActiveInHierarchy != now)
            {
                CollectChanged(c, now, into);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // Nothing is called yet, but the new value is kept: Create or RefreshActive reads it when
        // the object is created or activated.
        if (!b.Awoken || b.IsDestroyed || !b.gameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            try
            {
                b.OnEnable();
            }
            catch (Exception e)
            {
                Fault(e, b, "OnEnable");
            }
        }
        else if (!b.enabled)
        {
            DisableIfEnabled(b);
        }
    }

    private void DisableIfEnabled(Behaviour b)
    {
        // EnabledCalled pairs each OnDisable with an earlier OnEnable. It is cleared before the
        // call, so setting enabled to false inside OnDisable does not call the handler again.
        if (!b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = false;
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            Fault(e, b, "OnDisable");
        }
    }

    // ---------------------------------------------------------------- instantiate

    /// <summary>Copies a live object and its children; the copy is named original + "(Clone)" and its creation steps run inside this call.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, null, null);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, original, parent, position, rotation);

    /// <summary>Builds an object tree from a template; named template name + "(Clone)"; creation steps run inside this call.</summary>
    public GameObject? Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(this, parent, null, null);

    public GameObject? Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(this, parent, position, rotation);

    /// <summary>Finishes an object tree made by a clone or a template: creation steps now, or with the scene being built.</summary>
    internal void FinishCreation(List<GameObject> created)
    {
        // The objects keep their DeferCreation flag and are created with the rest of the scene, so
        // no Awake runs in a half-built scene.
        if (IsBuildingScene)
        {
            return;
        }

        RunDeferredCreation(created);
    }

    // ---------------------------------------------------------------- destroy and scene survival

    public void Destroy(GameObject target)
    {
        // Repeated requests are harmless: the flag keeps an object from being queued twice without
        // a search of the queue.
        if (target.IsDestroyed || target.PendingDestroy)
        {
            return;
        }

        target.PendingDestroy = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        // An object does not exist without its transform, so destroying the transform means
        // destroying the object.
        if (target is Transform)
        {
            Destroy(target.gameObject);
            return;
        }

        // Components have no pending flag, so duplicates are found by searching the queue.
        if (!target.IsDestroyed && !_componentDestroyQueue.Contains(target))
        {
            _componentDestroyQueue.Add(target);
        }
    }

    /// <summary>Destroys an object now (used by scene unloads and shutdown).</summary>
    public void DestroyImmediate(GameObject target)
    {
        DestroyTree(target, true);
        CompactLists();
    }

    public void DontDestroyOnLoad(GameObject target)
    {
        // Survival is decided per root in UnloadSceneObjects, so marking a child keeps its whole
        // tree, and the tree no longer belongs to any scene.
        var root = target.transform.Root.gameObject;
        root.Persistent = true;
        MarkScene(root, null);
    }

    private static void MarkScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.transform.Children)
        {
            MarkScene(c.gameObject, scene);
        }
    }

    private void ProcessDestroys()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            // Count is read on every turn, so component destroys requested by these handlers join
            // this pass. Those requested during the object pass below stay queued until the next
            // frame.
            for (var i = 0; i < _componentDestroyQueue.Count; i++)
            {
                DestroyComponentNow(_componentDestroyQueue[i]);
            }

            _componentDestroyQueue.Clear();
        }

        if (_destroyQueue.Count > 0)
        {
            // Destroy handlers may destroy more; those go in the same pass.
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                DestroyTree(_destroyQueue[i], true);
            }

            _destroyQueue.Clear();
        }

        CompactLists();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            Scheduler.StopAll(b);
            DisableIfEnabled(b);
            // A behaviour that never had its Awake gets no OnDestroy either, so the two stay
            // paired.
            if (b.Awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Fault(e, b, "OnDestroy");
                }
            }

            _behavioursRemoved = true;
        }

        // Set only after OnDestroy, so the handler still sees itself alive and attached; leaving
        // the object comes last.
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Disable steps run top-down while the tree is still whole, destroy steps bottom-up.
        if (go.ActiveInHierarchy)
        {
            DisableTree(go);
        }

        DestroyBottomUp(go);
        // Only the top of the tree is cut from its parent; links inside the tree stay. Callers
        // that pass false destroy roots, which have no parent to leave.
        if (detach)
        {
            var parent = go.transform.Parent;
            parent?.DetachChildForDestroy(go.transform);
            go.transform.ClearParentForDestroy();
        }
    }

    private void DisableTree(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                Scheduler.StopAll(b);
                DisableIfEnabled(b);
            }
        }

        foreach (var child in go.transform.Children)
        {
            // Inactive branches are passed over because their behaviours had OnDisable when they
            // were switched off.
            if (child.gameObject.ActiveInHierarchy)
            {
                DisableTree(child.gameObject);
            }
        }
    }

    private void DestroyBottomUp(GameObject go)
    {
        foreach (var child in go.transform.Children)
        {
            DestroyBottomUp(child.gameObject);
        }

        foreach (var c in go.Components)
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                // Stopped here as well, because an inactive tree skips DisableTree and an
                // OnDisable may have started a new coroutine.
                Scheduler.StopAll(b);
                if (b.Awoken)
                {
                    try
                    {
                        b.OnDestroy();
                    }
                    catch (Exception e)
                    {
                        Fault(e, b, "OnDestroy");
                    }
                }
            }

            c.IsDestroyed = true;
        }

        go.IsDestroyed = true;
        go.PendingDestroy = false;
        _objectsRemoved = true;
        _behavioursRemoved = true;
    }

    private void CompactLists()
    {
        // One sweep serves any number of destroys, which is cheaper than removing entries one by
        // one.
        if (_objectsRemoved)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _objectsRemoved = false;
        }

        if (_behavioursRemoved)
        {
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            _lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            _guiHandlers.RemoveAll(static b => b.IsDestroyed);
            _pendingStart.RemoveAll(static b => b.IsDestroyed);
            _behavioursRemoved = false;
        }
    }

    /// <summary>Destroys every object that does not survive scene loads (part of a scene load).</summary>
    internal void UnloadSceneObjects()
    {
        // The roots are gathered first because OnDestroy handlers may create objects, and changing
        // _objects during its enumeration would throw.
        var roots = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (o.transform.Parent == null && !o.Persistent && !o.IsDestroyed)
            {
                roots.Add(o);
            }
        }

        foreach (var r in roots)
        {
            DestroyTree(r, false);
        }

        // Requests for objects that survived the unload remain queued for the next
        // ProcessDestroys.
        _destroyQueue.RemoveAll(static o => o.IsDestroyed);
        CompactLists();
    }

    // ---------------------------------------------------------------- faults

    internal void Fault(Exception e, Component c, string step) =>
        Log.LogException(e, "exception in " + c.GetType().Name + "." + step + " on \"" + (c.gameObject?.Name ?? "?") + "\"");

    public void Dispose()
    {
        if (IsShutDown)
        {
            return;
        }

        // Set before any handler runs, so a handler that calls Dispose returns at once.
        IsShutDown = true;
        // Objects go before modules, so their OnDisable and OnDestroy can still use the modules.
        // Persistent objects are included, since shutdown tests only for a missing parent.
        foreach (var o in _objects.ToArray())
        {
            if (o.transform.Parent == null)
            {
                DestroyTree(o, false);
            }
        }

        CompactLists();
        foreach (var m in _modules)
        {
            // Caught per module, so one failing shutdown does not keep the remaining modules from
            // theirs.
            try
            {
                m.OnShutdown();
            }
            catch (Exception e)
            {
                Log.LogException(e, "module " + m.GetType().Name + " shutdown");
            }
        }
    }

    /// <summary>Which life-cycle steps a behaviour type overrides (so the frame only visits those).</summary>
    private sealed class BehaviourInfo
    {
        /// <summary>
        /// Static and so shared by every runtime in the process, hence the lock; the reflection
        /// look-up is done once per type.
        /// </summary>
        private static readonly Dictionary<Type, BehaviourInfo> Cache = new();

        public bool HasUpdate;
        public bool HasFixedUpdate;
        public bool HasLateUpdate;
        public bool HasOnGui;

        public static BehaviourInfo Get(Type t)
        {
            lock (Cache)
            {
                if (!Cache.TryGetValue(t, out var info))
                {
                    info = new BehaviourInfo
                    {
                        HasUpdate = Overrides(t, "Update"),
                        HasFixedUpdate = Overrides(t, "FixedUpdate"),
                        HasLateUpdate = Overrides(t, "LateUpdate"),
                        HasOnGui = Overrides(t, "OnGUI"),
                    };
                    Cache[t] = info;
                }

                return info;
            }
        }

        private static bool Overrides(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // GetBaseDefinition leads back to the declaration that introduced the virtual method.
            // A method that hides Update with "new" is its own base definition and does not count,
            // nor does the inherited empty one, while an override in an intermediate base class
            // does.
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
        }
    }

    /// <summary>Sends a trigger event to the behaviours of <paramref name="target"/> (physics modules call this).</summary>
    public void SendTrigger(GameObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Awoken is tested and not Started, so a trigger may arrive before Start. The object's
            // active state is not tested, so an exit event still reaches behaviours on a
            // deactivated object.
            if (comps[i] is Behaviour b && b.Awoken && b.enabled && !b.IsDestroyed)
            {
                try
                {
                    if (enter)
                    {
                        b.OnTriggerEnter(other);
                    }
                    else
                    {
                        b.OnTriggerExit(other);
                    }
                }
                catch (Exception e)
                {
                    Fault(e, b, enter ? "OnTriggerEnter" : "OnTriggerExit");
                }
            }
        }
    }
}
