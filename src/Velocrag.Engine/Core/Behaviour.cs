using System.Collections;

namespace Velocrag.Engine.Core;

/// <summary>
/// A component with a life cycle. Override what you need:
/// <see cref="Awake"/> (creation, once), <see cref="OnEnable"/> (after creation and every re-activation),
/// <see cref="Start"/> (once, before the first frame step, after every creation step of its scene),
/// <see cref="Update"/> (frame), <see cref="FixedUpdate"/> (physics step), <see cref="LateUpdate"/>,
/// <see cref="OnTriggerEnter"/>/<see cref="OnTriggerExit"/>, <see cref="OnGUI"/> (immediate-mode pass),
/// <see cref="OnDisable"/>, <see cref="OnDestroy"/>.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    /// <summary>Whether the component runs. Toggling it calls <see cref="OnEnable"/>/<see cref="OnDisable"/> while the object is active.</summary>
#pragma warning disable IDE1006
    public bool enabled
#pragma warning restore IDE1006
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            gameObject?.Engine.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && gameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }

    protected internal virtual void OnTriggerExit(Physics.Collider other) { }

    protected internal virtual void OnGUI() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a coroutine; it runs to its first yield inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Engine.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => Engine.Scheduler.AddTimer(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds (scaled time).</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Engine.Scheduler.AddTimer(this, action, delay, rate);

    public void CancelInvoke() => Engine.Scheduler.CancelTimers(this, null);

    public void CancelInvoke(Action action) => Engine.Scheduler.CancelTimers(this, action);

    public bool IsInvoking() => Engine.Scheduler.HasTimers(this);
}
