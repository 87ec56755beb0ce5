namespace Velocrag.Engine.Core;

/// <summary>Coroutine wait for a number of seconds of unscaled (real) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
