namespace Velocrag.Engine.Core;

/// <summary>Coroutine wait for a number of seconds of scaled game time (stands still while the game is paused).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
