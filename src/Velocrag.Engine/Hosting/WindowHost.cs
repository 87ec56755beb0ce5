using System.Numerics;
using System.Reflection;
using Raylib_cs;
using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using EngineKey = Velocrag.Engine.Input.Key;
using EngineMouse = Velocrag.Engine.Input.MouseButton;
using PadAxis = Velocrag.Engine.Input.GamepadAxis;
using PadButton = Velocrag.Engine.Input.GamepadButton;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Runs the engine's frame in a raylib window: a resizable window (default 1280 × 720), fullscreen on F11,
/// vsync and a frame cap as asked, 4× multisampling at quality level 1 (left off on a software renderer unless
/// <see cref="WindowOptions.Multisampling"/> asks for it). Each frame it copies the keyboard,
/// mouse, gamepad, typed text, window size and the tilt source into the engine's input, then runs
/// <see cref="EngineRuntime.RunFrame"/> (whose render module draws and presents). Escape does not close the
/// window: it reaches the game as <see cref="EngineKey.Escape"/>, the back button. Closing the window, a game's
/// quit request or the screenshot option end the loop; the engine is disposed before the window closes.
/// Without a display the host refuses to start (raylib would crash the process).
/// </summary>
public sealed class WindowHost
{
    public const int ExitNoDisplay = 3;
    public const int ExitNoWindow = 4;
    public const int ExitScreenshotFailed = 5;

    private readonly EngineRuntime _engine;
    private readonly WindowOptions _options;
    private bool _stop;
    private bool _wasFocused;
    private bool _padWasConnected;
    private DisplayControl? _display;
    private int _displayApplied;
    // The first scene is loaded before the loop starts, so its frames count from the first frame.
    private int _releaseAt = ReleaseAfterFrames;
    private int _releaseAgainAt = ReleaseAgainAfterFrames;

    /// <summary>Frames after a scene load at which the C heap's free pages are handed back: once the first frames have
    /// uploaded what the scene draws (and the menu has collected its garbage), and again after later font sizes.</summary>
    private const int ReleaseAfterFrames = 3;

    private const int ReleaseAgainAfterFrames = 150;

    public WindowHost(EngineRuntime engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
    }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The renderer, once the window is open.</summary>
    public RenderModule? Renderer { get; private set; }

    /// <summary>Called after every frame (benchmarks and tools measure here).</summary>
    public Action<WindowHost>? AfterFrame { get; set; }

    /// <summary>Ends the loop after the current frame.</summary>
    public void Stop() => _stop = true;

    /// <summary>Why <see cref="Run()"/> ended, for the log's last line.</summary>
    public string ExitReason { get; private set; } = "not run";

    /// <summary>
    /// Whether a window can be opened: on Linux the Wayland display named by WAYLAND_DISPLAY must accept a
    /// connection (with the libraries a Wayland window needs), or else the X display named by DISPLAY must (a
    /// stale or bad display would crash raylib); elsewhere there always is one.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return WaylandProbe.CanOpenDisplay()
            || (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && X11Probe.CanOpenDisplay());
    }

    /// <summary>Whether the window goes through X11 (and so through the display probe): GLFW prefers a working Wayland display.</summary>
    private static bool UsesX11() =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !WaylandProbe.CanOpenDisplay();

    /// <summary>Opens the window, runs frames until it closes and returns the exit code (0 normally and after a screenshot).</summary>
    public static int Run(EngineRuntime engine, WindowOptions options) => new WindowHost(engine, options).Run();

    public int Run()
    {
        var log = _engine.Log;
        var held = IntPtr.Zero;
        if (UsesX11())
        {
            held = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? IntPtr.Zero : X11Probe.Open();
            if (held == IntPtr.Zero)
            {
                ExitReason = "no display (DISPLAY and WAYLAND_DISPLAY name no display that can be opened)";
                log.LogError(ExitReason + ": the window cannot open");
                return ExitNoDisplay;
            }
        }

        try
        {
            RaylibTraceLog.Install(log);
            if (!OpenWindows(log))
            {
                ExitReason = "the window could not be opened";
                return ExitNoWindow;
            }
        }
        finally
        {
            // Held until the window is up, so that an X server left without clients does not reset under raylib.
            X11Probe.Close(held);
        }

        return RunOpenWindow(log);
    }

    private bool OpenWindows(DebugLog log)
    {

        if (_options.QualityLevel is { } level)
        {
            QualitySettings.SetQualityLevel(level);
        }

        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // raylib only ever adds window flags, so the first window is opened without multisampling; when the quality
        // level asks for it and the renderer turns out to be a GPU, the window is opened again with it.
        var msaa = _options.Multisampling ?? QualitySettings.MsaaSamples > 0;
        var decideLater = msaa && _options.Multisampling == null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var title = _options.Title ?? Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";
        if (!OpenWindow(msaa && !decideLater ? flags | ConfigFlags.Msaa4xHint : flags, title))
        {
            return false;
        }

        var gl = GlInfo.Renderer();
        if (decideLater)
        {
            if (GlInfo.IsSoftware(gl))
            {
                log.Log("software renderer: multisampling off (it would halve the frame rate; shadows follow the quality level)");
            }
            else
            {
                Raylib.CloseWindow();
                if (!OpenWindow(flags | ConfigFlags.Msaa4xHint, title))
                {
                    return false;
                }

                gl = GlInfo.Renderer();
            }
        }

        log.Log("OpenGL renderer: " + (gl ?? "unknown"));
        return true;
    }

    private int RunOpenWindow(DebugLog log)
    {

        var audioOpen = false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 200);
            Raylib.SetTargetFPS(Math.Max(0, _options.FpsCap));
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            // raylib's own warning about a missing device would only repeat ours.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Audio.AlsaErrorSilencer.Install();
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            audioOpen = Raylib.IsAudioDeviceReady();
            if (audioOpen)
            {
                _engine.AddModule(new RaylibAudioModule(_engine));
            }
            else
            {
                log.LogWarning("no audio device: the game runs silent");
            }

            var textures = new GpuTextureLoader(log);
            _engine.Resources.RegisterLoader(textures);
            _engine.Resources.ClearCache();
            Renderer = _engine.AddModule(new RenderModule(_engine, textures));
            if (_engine.GetModule<UiModule>() is { } ui)
            {
                ui.Painter = new RaylibUiPainter(_engine);
            }

            if (HostServices.For(_engine) == null)
            {
                _engine.SetService(new HostServices(log, _options.CacheDirectory ?? Path.GetTempPath()));
            }

            _engine.Input.DeviceLanguage = DeviceLanguage.Detect();
            var monitor = Raylib.GetCurrentMonitor();
            _display = new DisplayControl(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.Fullscreen, _options.VSync, Math.Max(0, _options.FpsCap),
                Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            _engine.SetService(_display);
            _wasFocused = Raylib.IsWindowFocused();
            if (_options.FirstScene is { } scene)
            {
                _engine.Scenes.LoadSceneNow(scene);
            }

            return Loop();
        }
        finally
        {
            _engine.Dispose();
            if (audioOpen)
            {
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
        }
    }

    private bool OpenWindow(ConfigFlags flags, string title)
    {
        NativeHeap.Configure();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(160, _options.Width), Math.Max(120, _options.Height), title);
        if (Raylib.IsWindowReady())
        {
            return true;
        }

        _engine.Log.LogError("the window could not be opened");
        return false;
    }

    private int Loop()
    {
        var log = _engine.Log;
        var capture = ScreenCapture.For(_engine);
        var tilt = TiltInput.For(_engine);
        var host = HostServices.For(_engine);
        _engine.Scenes.SceneLoaded += OnSceneLoaded;
        try
        {
            return RunLoop(log, capture, tilt, host);
        }
        finally
        {
            _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        }
    }

    // A scene load frees the last scene's meshes and textures, and the new scene's first frames upload its own.
    private void OnSceneLoaded(Scenes.Scene scene)
    {
        _releaseAt = FramesRun + ReleaseAfterFrames;
        _releaseAgainAt = FramesRun + ReleaseAgainAfterFrames;
    }

    private int RunLoop(DebugLog log, ScreenCapture capture, TiltInput tilt, HostServices? host)
    {
        CaptureRequest? shot = null;
        while (!Raylib.WindowShouldClose())
        {
            var dt = Raylib.GetFrameTime();
            if (FramesRun == 0 || dt <= 0f || float.IsNaN(dt))
            {
                dt = 1f / 60f;
            }

            PollInput(dt, tilt);
            _engine.RunFrame(dt);
            FramesRun++;
            if (FramesRun == _releaseAt || FramesRun == _releaseAgainAt)
            {
                NativeHeap.Release();
            }

            AfterFrame?.Invoke(this);

            if (shot is { IsDone: true })
            {
                var error = shot.Succeeded ? CheckPng(shot.Path) : shot.Error;
                if (error != null)
                {
                    ExitReason = "screenshot \"" + shot.Path + "\" failed: " + error;
                    log.LogError(ExitReason);
                    return ExitScreenshotFailed;
                }

                ExitReason = "screenshot saved: " + shot.Path;
                log.Log(ExitReason);
                return 0;
            }

            if (shot == null && _options.ScreenshotPath != null && _engine.Time.UnscaledTime >= _options.ScreenshotAfterSeconds)
            {
                shot = capture.CaptureScreenshot(_options.ScreenshotPath);
            }

            if (host is { QuitRequested: true })
            {
                ExitReason = "the game quit";
                return host.ExitCode;
            }

            if (_stop)
            {
                ExitReason = "stopped by its caller";
                return 0;
            }
        }

        ExitReason = "the window was closed";
        return 0;
    }

    /// <summary>
    /// Null when the file holds a whole PNG, else what is wrong: raylib reports a failed write (a full disk) only on
    /// its own log and leaves a short or empty file.
    /// </summary>
    internal static string? CheckPng(string path)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> end = [0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var length = file.Length;
            if (length < 8 + 25 + 12)
            {
                return "the file has " + length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes, not a whole PNG (is the disk full?)";
            }

            Span<byte> head = stackalloc byte[8];
            Span<byte> tail = stackalloc byte[8];
            file.ReadExactly(head);
            file.Seek(-8, SeekOrigin.End);
            file.ReadExactly(tail);
            return head.SequenceEqual(signature) && tail.SequenceEqual(end) ? null : "the file is not a whole PNG (is the disk full?)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be read back (" + e.Message + ")";
        }
    }

    private void PollInput(float dt, TiltInput tilt)
    {
        var input = _engine.Input;
        var focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused)
        {
            input.ReleaseAll();
        }

        _wasFocused = focused;

        var keys = RaylibInputMap.Keys;
        for (var k = 1; k < keys.Length; k++)
        {
            input.SetKey((EngineKey)k, Raylib.IsKeyDown(keys[k]));
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            if (_display != null)
            {
                _display.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            }
        }

        ApplyDisplayRequest();

        var mouse = Raylib.GetMousePosition();
        input.SetMousePosition(mouse);
        input.SetMouseButton(EngineMouse.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(EngineMouse.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(EngineMouse.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.AddMouseWheel(wheel);
        }

        int cp;
        while ((cp = Raylib.GetCharPressed()) != 0)
        {
            RaylibInputMap.AddCodePoint(input, cp);
        }

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad || _padWasConnected)
        {
            for (var b = 0; b < RaylibInputMap.PadButtons.Length; b++)
            {
                input.SetGamepadButton((PadButton)b, pad && Raylib.IsGamepadButtonDown(0, RaylibInputMap.PadButtons[b]));
            }

            for (var a = 0; a < RaylibInputMap.PadAxes.Length; a++)
            {
                var axis = (PadAxis)a;
                var neutral = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? -1f : 0f;
                input.SetGamepadAxis(axis, RaylibInputMap.ConvertAxis(axis, pad ? Raylib.GetGamepadAxisMovement(0, RaylibInputMap.PadAxes[a]) : neutral));
            }
        }

        _padWasConnected = pad;

        var width = Raylib.GetScreenWidth();
        input.ScreenSize = new Vector2(width, Raylib.GetScreenHeight());
        tilt.Update(dt, mouse.X, width, Raylib.IsKeyDown(KeyboardKey.A), Raylib.IsKeyDown(KeyboardKey.D), input.GetGamepadAxis(PadAxis.LeftX));
        input.Acceleration = tilt.Acceleration;
    }

    /// <summary>Applies the game's latest display request (window size, borderless fullscreen, vsync, frame cap).</summary>
    private void ApplyDisplayRequest()
    {
        var d = _display;
        if (d == null || d.Version == _displayApplied)
        {
            return;
        }

        _displayApplied = d.Version;
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (d.Fullscreen != borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (!d.Fullscreen)
        {
            // Never larger than the monitor (a saved size from a bigger screen would put the window's edges, and
            // the buttons there, out of reach), and centred on it.
            var width = d.MonitorWidth > 0 ? Math.Min(d.Width, d.MonitorWidth) : d.Width;
            var height = d.MonitorHeight > 0 ? Math.Min(d.Height, d.MonitorHeight) : d.Height;
            Raylib.SetWindowSize(width, height);
            if (d.MonitorWidth > 0 && d.MonitorHeight > 0)
            {
                var origin = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
                Raylib.SetWindowPosition((int)origin.X + ((d.MonitorWidth - width) / 2), (int)origin.Y + ((d.MonitorHeight - height) / 2));
            }
        }

        if (d.VSync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        Raylib.SetTargetFPS(d.FpsCap);
        _engine.Log.Log("display: " + (d.Fullscreen ? "fullscreen" : d.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" +
            d.Height.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ", vsync " + (d.VSync ? "on" : "off") + ", fps cap " +
            d.FpsCap.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
