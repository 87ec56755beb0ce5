namespace Velocrag.Engine.Hosting;

/// <summary>
/// The window's display options as the game asks for them while running: window size, borderless fullscreen, vsync
/// and a frame cap. The window host publishes one as a service, applies every new request at the start of a frame
/// and keeps <see cref="Fullscreen"/> in step with F11. Headless runs have none.
/// </summary>
public sealed class DisplayControl
{
    public DisplayControl(int width, int height, bool fullscreen, bool vsync, int fpsCap)
    {
        Width = width;
        Height = height;
        Fullscreen = fullscreen;
        VSync = vsync;
        FpsCap = fpsCap;
    }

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
