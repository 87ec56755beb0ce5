namespace Velocrag.Engine.Hosting;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Window title; null takes the name of the program.</summary>
    public string? Title { get; init; }

    /// <summary>Start in fullscreen (borderless, the desktop's resolution); F11 toggles it.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Wait for the display's refresh (asked before the window opens).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Frame-rate cap; 0 for none.</summary>
    public int FpsCap { get; init; }

    /// <summary>Quality level to set before the window opens (null keeps the current one); level 1 asks for 4× multisampling.</summary>
    public int? QualityLevel { get; init; }

    /// <summary>
    /// 4× multisampling: null follows the quality level, except on a software renderer (llvmpipe...), where it costs
    /// half the frame rate and is left off; true or false decide outright.
    /// </summary>
    public bool? Multisampling { get; init; }

    /// <summary>Save the finished frame here (full path, PNG) after <see cref="ScreenshotAfterSeconds"/>, then exit with code 0.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds of play (unscaled game time) before the screenshot.</summary>
    public float ScreenshotAfterSeconds { get; init; } = 3f;

    /// <summary>Scene to load (by build index) once the window is up.</summary>
    public int? FirstScene { get; init; }

    /// <summary>Temporary cache folder for the host services when none are registered (null: the system's temp folder).</summary>
    public string? CacheDirectory { get; init; }
}
