/*
 * Keeps a list of running coroutines and a list of timers, which EngineRuntime.RunFrame drives at
 * two points: RunFrameWaits between the update and late steps, and RunEndOfFrameWaits after
 * presenting. Start runs a routine at once through Advance, which steps its stack of enumerators
 * until one yields something to wait for; Ready later decides whether that wait is over. Stopping
 * and cancelling only set flags, and flagged entries are removed after the loops, so indices stay
 * valid while user code stops routines in mid-pass.
 */
using System.Collections;

namespace Velocrag.Engine.Core;

/// <summary>
/// Runs coroutines and timers on the main thread. Frame waits (next frame, scaled and real time, conditions,
/// other coroutines) resume after the frame steps; end-of-frame waits after the frame was drawn.
/// A coroutine stops when its object is deactivated or its component destroyed. Timers wait while their
/// object is inactive and end with their component.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly EngineRuntime _engine;
    private readonly List<Coroutine> _running = new();
    private readonly List<Timer> _timers = new();

    internal CoroutineScheduler(EngineRuntime engine) => _engine = engine;

    public int RunningCount => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // A refused routine still returns a Coroutine, already done, so another routine that
        // yields it carries on at once instead of waiting for good.
        if (owner.IsDestroyed || !owner.gameObject.ActiveInHierarchy)
        {
            _engine.Log.LogWarning("coroutine not started: \"" + owner.gameObject.Name + "\" is inactive");
            co.IsDone = true;
            return co;
        }

        // Listed before it runs, so a StopAllCoroutines call inside the routine's first part
        // reaches it too.
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner)
            {
                _running[i].IsDone = true;
            }
        }
    }

    /// <summary>
    /// The due time is fixed on the scaled clock at this call, and a negative delay counts as zero.
    /// Even a zero delay fires no earlier than the next RunTimers pass. A rate of zero or less
    /// means one shot, which is why Invoke passes -1.
    /// </summary>
    internal void AddTimer(Behaviour owner, Action action, float delay, float rate) =>
        _timers.Add(new Timer(owner, action, _engine.Time.TimeAsDouble + Math.Max(0f, delay), rate));

    internal void CancelTimers(Behaviour owner, Action? action)
    {
        foreach (var t in _timers)
        {
            // Delegates compare by target and method, so naming the same method again matches the
            // timer it was added with.
            if (t.Owner == owner && (action == null || t.Action == action))
            {
                t.Cancelled = true;
            }
        }
    }

    internal bool HasTimers(Behaviour owner)
    {
        foreach (var t in _timers)
        {
            // A one-shot timer still counts while its own action runs, because it is flagged only
            // afterwards.
            if (t.Owner == owner && !t.Cancelled)
            {
                return true;
            }
        }

        return false;
    }

    internal void RunFrameWaits()
    {
        // Taken before the loop: routines started by a resumed one are appended behind it and have
        // already run to their first wait.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co.Wait == Coroutine.WaitKind.EndOfFrame)
            {
                continue;
            }

            if (Ready(co))
            {
                Advance(co);
            }
        }

        // Timers run before the clean-up, so routines stopped by a timer action leave the list in
        // this same pass.
        RunTimers();
        _running.RemoveAll(static c => c.IsDone);
    }

    internal void RunEndOfFrameWaits()
    {
        // Each index is visited once, so a routine that yields WaitForEndOfFrame again waits for
        // the next frame's pass.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.EndOfFrame)
            {
                Advance(co);
            }
        }

        _running.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        var time = _engine.Time;
        switch (co.Wait)
        {
            case Coroutine.WaitKind.NextFrame:
                // A null yielded in frame 10 sets ResumeFrame to 11, so the pass later in frame 10
                // leaves the routine waiting.
                return time.FrameCount >= co.ResumeFrame;
            case Coroutine.WaitKind.ScaledTime:
                // The small tolerance absorbs rounding in the summed frame times; without it a
                // clock a hair short of the target would cost one more frame.
                return time.TimeAsDouble + 1e-9 >= co.WaitUntilTime;
            case Coroutine.WaitKind.RealTime:
                return time.UnscaledTimeAsDouble + 1e-9 >= co.WaitUntilTime;
            case Coroutine.WaitKind.Other:
                return co.WaitingFor == null || co.WaitingFor.IsDone;
            case Coroutine.WaitKind.Until:
                try
                {
                    return co.Condition == null || co.Condition();
                }
                catch (Exception e)
                {
                    // A throwing condition ends its routine, so the fault is logged once and not
                    // on every frame.
                    _engine.Fault(e, co.Owner, "coroutine condition");
                    co.IsDone = true;
                    return false;
                }

            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            // Checked before every step, since the owner may have been deactivated or destroyed
            // during the wait or by the code that just ran.
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.ActiveInHierarchy)
            {
                co.IsDone = true;
                return;
            }

            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Fault(e, co.Owner, "coroutine");
                co.IsDone = true;
                return;
            }

            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    co.IsDone = true;
                    return;
                }

                // The parent routine continues at once.
                continue;
            }

            var time = _engine.Time;
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    co.ResumeFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.ScaledTime;
                    co.WaitUntilTime = time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.RealTime;
                    co.WaitUntilTime = time.UnscaledTimeAsDouble + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.Other;
                    co.WaitingFor = other;
                    // Nothing is left to wait for, so no frame is lost: continue goes back to the
                    // while loop and moves the same enumerator on.
                    if (other.IsDone)
                    {
                        continue;
                    }

                    return;
                case WaitUntil u:
                    co.Wait = Coroutine.WaitKind.Until;
                    co.Condition = u.Condition;
                    if (Ready(co))
                    {
                        continue;
                    }

                    return;
                case IEnumerator nested:
                    // The nested routine becomes the top of the stack and takes its first step in
                    // this call, so nesting alone costs no frame.
                    co.Stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    co.ResumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    private void RunTimers()
    {
        if (_timers.Count == 0)
        {
            return;
        }

        var now = _engine.Time.TimeAsDouble;
        var count = _timers.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _timers[i];
            if (t.Cancelled)
            {
                continue;
            }

            if (t.Owner.IsDestroyed)
            {
                t.Cancelled = true;
                continue;
            }

            // An inactive owner holds the timer back without moving Due, so one that came due
            // meanwhile fires in the first pass after re-activation.
            if (!t.Owner.gameObject.ActiveInHierarchy || now + 1e-9 < t.Due)
            {
                continue;
            }

            try
            {
                t.Action();
            }
            catch (Exception e)
            {
                _engine.Fault(e, t.Owner, "timer");
            }

            // Adding to Due and not to now keeps the rhythm. With rate 0.5, Due 1.0 and now 1.02,
            // the next is 1.5; with now 1.8 that is already past, so the next is 2.3. A throwing
            // action is rescheduled as well.
            if (t.Rate > 0f)
            {
                t.Due += t.Rate;
                if (t.Due < now)
                {
                    // Long hitch: resume the rhythm from now instead of firing a burst.
                    t.Due = now + t.Rate;
                }
            }
            else
            {
                t.Cancelled = true;
            }
        }

        _timers.RemoveAll(static t => t.Cancelled);
    }

    private sealed class Timer(Behaviour owner, Action action, double due, float rate)
    {
        public Behaviour Owner { get; } = owner;

        public Action Action { get; } = action;

        public double Due { get; set; } = due;

        public float Rate { get; } = rate;

        public bool Cancelled { get; set; }
    }
}
