using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Saves the finished frame as a PNG (RGB, no alpha). <see cref="CaptureScreenshot"/> may be called at any
/// time (from a coroutine, a button handler); the picture is taken at the next present, when the whole frame
/// (world, widgets, GUI passes) has been drawn, and written to the given full path, replacing an older file.
/// Without a window (headless) a request fails at the end of its frame with a warning.
/// </summary>
public sealed class ScreenCapture : IEngineModule
{
    private readonly DebugLog _log;
    private readonly List<CaptureRequest> _pending = new();

    private ScreenCapture(DebugLog log) => _log = log;

    /// <summary>Takes the frame and writes it to the path; returns null or an error text (set by the window's renderer).</summary>
    internal Func<string, string?>? Writer { get; set; }

    public int PendingCount => _pending.Count;

    /// <summary>The capture service of <paramref name="engine"/> (created and plugged into the frame on first use).</summary>
    public static ScreenCapture For(EngineRuntime engine)
    {
        var s = engine.GetService<ScreenCapture>();
        if (s == null)
        {
            s = new ScreenCapture(engine.Log);
            engine.SetService(s);
            engine.AddModule(s);
        }

        return s;
    }

    /// <summary>Asks for the next finished frame to be written to <paramref name="fullPath"/> as a PNG.</summary>
    public CaptureRequest CaptureScreenshot(string fullPath)
    {
        var request = new CaptureRequest(System.IO.Path.GetFullPath(fullPath));
        _pending.Add(request);
        return request;
    }

    /// <summary>Runs the pending captures on the frame being presented (the renderer calls this before it presents).</summary>
    internal void CapturePending()
    {
        if (_pending.Count == 0 || Writer == null)
        {
            return;
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            string? error;
            try
            {
                var dir = System.IO.Path.GetDirectoryName(r.Path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                error = Writer(r.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                error = e.Message;
            }

            if (error != null)
            {
                _log.LogWarning("screen capture to \"" + r.Path + "\" failed: " + error);
            }

            r.Complete(error);
        }

        _pending.Clear();
    }

    void IEngineModule.OnFrameEnd()
    {
        if (_pending.Count == 0 || Writer != null)
        {
            return;
        }

        foreach (var r in _pending)
        {
            _log.LogWarning("screen capture to \"" + r.Path + "\" failed: there is no window to capture");
            r.Complete("there is no window to capture");
        }

        _pending.Clear();
    }
}
