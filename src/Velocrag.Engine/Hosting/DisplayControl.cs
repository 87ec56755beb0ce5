namespace Velocrag.Engine.Hosting;

/// <summary>
/// The window's display options as the game asks for them while running: window size, borderless fullscreen, vsync
/// and a frame cap. The window host publishes one as a service, applies every new request at the start of a frame
/// and keeps <see cref="Fullscreen"/> in step with F11. Headless runs have none.
/// </summary>
public sealed class DisplayControl
{
    /// <param name="monitorWidth">The monitor's width in pixels, 0 when not known (so is its height).</param>
    public DisplayControl(int width, int height, bool fullscreen, bool vsync, int fpsCap, int monitorWidth = 0, int monitorHeight = 0)
    {
        MonitorWidth = Math.Max(0, monitorWidth);
        MonitorHeight = Math.Max(0, monitorHeight);
        Width = width;
        Height = height;
        Fullscreen = fullscreen;
        VSync = vsync;
        FpsCap = fpsCap;
    }

    /// <summary>The size of the monitor the window opened on (0 when not known): a window never grows past it.</summary>
    public int MonitorWidth { get; }

    public int MonitorHeight { get; }

    /// <summary>Whether a window of this size fits on the monitor (always, when its size is not known).</summary>
    public bool Fits(int width, int height) => MonitorWidth == 0 || MonitorHeight == 0 || (width <= MonitorWidth && height <= MonitorHeight);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool Fullscreen { get; internal set; }

    public bool VSync { get; private set; }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FpsCap { get; private set; }

    /// <summary>Grows with every request; the host applies a request once.</summary>
    public int Version { get; private set; }

    public void Request(int width, int height, bool fullscreen, bool vsync, int fpsCap)
    {
        Width = Math.Clamp(width, 320, 7680);
        Height = Math.Clamp(height, 240, 4320);
        Fullscreen = fullscreen;
        VSync = vsync;
        FpsCap = Math.Max(0, fpsCap);
        Version++;
    }
}
