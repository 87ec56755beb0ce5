using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Runs the engine's frame without a window, GPU or sound, with a fixed frame time and scripted input,
/// so tests, tools and bots get the same results on every run.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Key> _tapped = new();

    public HeadlessHost(EngineRuntime engine, float frameTime = 1f / 60f)
    {
        Engine = engine;
        FrameTime = frameTime;
    }

    public EngineRuntime Engine { get; }

    /// <summary>Seconds of real time each frame stands for.</summary>
    public float FrameTime { get; set; }

    public int FramesRun { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(FrameTime);
            FramesRun++;
            if (_tapped.Count > 0)
            {
                foreach (var k in _tapped)
                {
                    Engine.Input.SetKey(k, false);
                }

                _tapped.Clear();
            }
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds or the time is up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Holds a key down from the next frame on.</summary>
    public void Press(Key key) => Engine.Input.SetKey(key, true);

    public void Release(Key key) => Engine.Input.SetKey(key, false);

    /// <summary>Presses a key for exactly one frame (after a frame with it up, if it is down now, so every tap is a new press).</summary>
    public void Tap(Key key)
    {
        if (Engine.Input.GetKey(key))
        {
            Engine.Input.SetKey(key, false);
            _tapped.Remove(key);
            Step();
        }

        Engine.Input.SetKey(key, true);
        _tapped.Add(key);
    }

    /// <summary>Holds a scripted axis value until set again.</summary>
    public void SetAxis(string name, float value) => Engine.Input.SetScriptedAxis(name, value);

    public void MoveMouse(Vector2 position) => Engine.Input.SetMousePosition(position);

    public void MouseDown(MouseButton button = MouseButton.Left) => Engine.Input.SetMouseButton(button, true);

    public void MouseUp(MouseButton button = MouseButton.Left) => Engine.Input.SetMouseButton(button, false);

    /// <summary>Moves the pointer, presses for one frame and releases on the next.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        MoveMouse(position);
        MouseDown(button);
        Step();
        MouseUp(button);
        Step();
    }

    public void Type(string text)
    {
        foreach (var c in text)
        {
            Engine.Input.AddTypedChar(c);
        }
    }

    public void Dispose() => Engine.Dispose();
}
