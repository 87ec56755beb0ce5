using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Input;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.Time;

namespace Velocrag.Engine.Core;

/// <summary>
/// The engine: objects, their components and life cycle, the clock, input, resources, scenes, modules and
/// the one frame method, <see cref="RunFrame"/>. Hosts (headless or windowed) own one and call it once per frame.
/// Everything runs on the thread that calls <see cref="RunFrame"/>.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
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
        Components.Resources = Resources;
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
        RunModules(ModuleFrameStart, "OnFrameStart");

        RunPendingStarts();

        var steps = 0;
        while (steps < Time.MaxPhysicsStepsPerFrame && Time.TryTakeFixedStep())
        {
            PhysicsStep();
            steps++;
        }

        if (steps == Time.MaxPhysicsStepsPerFrame)
        {
            Time.DropBacklog();
        }

        RunPendingStarts();
        RunStep(_updaters, StepUpdate, "Update");
        Scheduler.RunFrameWaits();
        RunStep(_lateUpdaters, StepLateUpdate, "LateUpdate");
        RunModules(ModuleDraw3D, "OnDraw3D");
        RunModules(ModuleDrawUi, "OnDrawUi");
        RunStep(_guiHandlers, StepOnGui, "OnGUI");
        RunModules(ModulePresent, "OnPresent");
        Scheduler.RunEndOfFrameWaits();
        ProcessDestroys();
        Scenes.PerformPendingLoad();
        RunModules(ModuleFrameEnd, "OnFrameEnd");
    }

    private static readonly Action<Behaviour> StepUpdate = static b => b.Update();
    private static readonly Action<Behaviour> StepFixedUpdate = static b => b.FixedUpdate();
    private static readonly Action<Behaviour> StepLateUpdate = static b => b.LateUpdate();
    private static readonly Action<Behaviour> StepOnGui = static b => b.OnGUI();
    private static readonly Action<IEngineModule> ModuleFrameStart = static m => m.OnFrameStart();
    private static readonly Action<IEngineModule> ModuleDraw3D = static m => m.OnDraw3D();
    private static readonly Action<IEngineModule> ModuleDrawUi = static m => m.OnDrawUi();
    private static readonly Action<IEngineModule> ModulePresent = static m => m.OnPresent();
    private static readonly Action<IEngineModule> ModuleFrameEnd = static m => m.OnFrameEnd();

    private void PhysicsStep()
    {
        Time.InFixedStep = true;
        try
        {
            RunStep(_fixedUpdaters, StepFixedUpdate, "FixedUpdate");
            for (var i = 0; i < _modules.Count; i++)
            {
                try
                {
                    _modules[i].OnPhysicsStep(Time.FixedDeltaTime);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    ModuleFault(e, _modules[i], "OnPhysicsStep");
                }
            }
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    /// <summary>One life-cycle step of every started, active and enabled behaviour of a list; a throw is logged and the rest still run.</summary>
    private void RunStep(List<Behaviour> list, Action<Behaviour> step, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                try
                {
                    step(b);
                }
                catch (Exception e)
                {
                    Fault(e, b, name);
                }
            }
        }
    }

    /// <summary>One hook of every module, in the order they were added; a throw is logged and the frame goes on.</summary>
    private void RunModules(Action<IEngineModule> hook, string name)
    {
        for (var i = 0; i < _modules.Count; i++)
        {
            try
            {
                hook(_modules[i]);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ModuleFault(e, _modules[i], name);
            }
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

    // ---------------------------------------------------------------- faults

    internal void Fault(Exception e, Component c, string step) =>
        Log.LogException(e, "exception in " + c.GetType().Name + "." + step + " on \"" + (c.gameObject?.Name ?? "?") + "\"");

    private void ModuleFault(Exception e, IEngineModule m, string step) =>
        Log.LogException(e, "exception in module " + m.GetType().Name + "." + step);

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
}
