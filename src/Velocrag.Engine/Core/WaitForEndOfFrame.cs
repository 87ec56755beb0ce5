namespace Velocrag.Engine.Core;

/// <summary>Coroutine wait until the frame was drawn (screen captures read the finished frame here).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
