using System.Collections;

namespace Velocrag.Engine.Core;

/// <summary>A running coroutine. Yield null (next frame), <see cref="WaitForSeconds"/> (scaled time),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>, another
/// <see cref="Coroutine"/> or a nested <see cref="IEnumerator"/>.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal int ResumeFrame;
    internal Coroutine? WaitingFor;
    internal Func<bool>? Condition;

    /// <summary>Stops the coroutine; it never resumes.</summary>
    public void Stop() => IsDone = true;

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        Other,
        Until,
    }
}
