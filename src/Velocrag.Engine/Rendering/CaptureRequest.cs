namespace Velocrag.Engine.Rendering;

/// <summary>A pending or finished screen capture. Coroutines wait on <see cref="IsDone"/>.</summary>
public sealed class CaptureRequest(string path)
{
    /// <summary>Full path of the PNG file.</summary>
    public string Path { get; } = path;

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>Why the capture failed (null on success or while pending).</summary>
    public string? Error { get; private set; }

    internal void Complete(string? error)
    {
        IsDone = true;
        Succeeded = error == null;
        Error = error;
    }
}
