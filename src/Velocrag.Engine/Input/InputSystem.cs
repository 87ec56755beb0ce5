using System.Numerics;

namespace Velocrag.Engine.Input;

/// <summary>
/// Input for one frame. Hosts write the raw state (keys, mouse, gamepad, typed text, tilt) between frames;
/// <see cref="BeginFrame"/> turns it into this frame's downs and ups. Named axes ("Horizontal", "Vertical",
/// "Jump") sum their keys, the gamepad, virtual axes set by on-screen controls and scripted values, clamped to −1..1.
/// Escape is the back button.
/// </summary>
public sealed class InputSystem
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _rawMouse = new bool[3];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _rawPad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPad = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly Dictionary<string, AxisDefinition> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _scriptedAxes = new(StringComparer.Ordinal);
    private readonly List<char> _rawText = new();
    private readonly List<char> _text = new();
    private Vector2 _rawMousePosition;
    private Vector2 _previousMousePosition;
    private float _rawWheel;

    public InputSystem()
    {
        DefineAxis(new AxisDefinition("Horizontal", [Key.Right, Key.D], [Key.Left, Key.A], GamepadAxis.LeftX));
        DefineAxis(new AxisDefinition("Vertical", [Key.Up, Key.W], [Key.Down, Key.S], GamepadAxis.LeftY));
        DefineAxis(new AxisDefinition("Jump", [Key.Space], [], null, GamepadButton.South));
    }

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Acceleration for the tilt scheme (x: left/right lean, −1..1 is a comfortable range).</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>The device language as an English language name ("English", "Turkish", ...).</summary>
    public string DeviceLanguage { get; set; } = "English";

    /// <summary>Window size in pixels (hosts keep it current).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Characters typed this frame.</summary>
    public IReadOnlyList<char> TypedText => _text;

    /// <summary>Escape this frame: the back button.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    public void DefineAxis(AxisDefinition axis) => _axes[axis.Name] = axis;

    // ---- raw state, written by hosts

    public void SetKey(Key key, bool down) => _rawKeys[(int)key] = down;

    public void SetMouseButton(MouseButton button, bool down) => _rawMouse[(int)button] = down;

    public void SetMousePosition(Vector2 position) => _rawMousePosition = position;

    public void AddMouseWheel(float delta) => _rawWheel += delta;

    public void SetGamepadButton(GamepadButton button, bool down) => _rawPad[(int)button] = down;

    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void AddTypedChar(char c) => _rawText.Add(c);

    /// <summary>Sets a virtual axis (on-screen controls); it holds until set again.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = value;

    public float GetVirtualAxis(string name) => _virtualAxes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a scripted axis value (tests, bots); it holds until set again.</summary>
    public void SetScriptedAxis(string name, float value) => _scriptedAxes[name] = value;

    /// <summary>Releases every key, button and axis (e.g. when the window loses focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawMouse);
        Array.Clear(_rawPad);
        Array.Clear(_padAxes);
        _virtualAxes.Clear();
        _scriptedAxes.Clear();
    }

    /// <summary>Turns the raw state into this frame's state; called first in every frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_rawKeys, _keys, KeyCount);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Array.Copy(_rawMouse, _mouse, _mouse.Length);
        Array.Copy(_pad, _prevPad, _pad.Length);
        Array.Copy(_rawPad, _pad, _pad.Length);
        _previousMousePosition = MousePosition;
        MousePosition = _rawMousePosition;
        MouseDelta = MousePosition - _previousMousePosition;
        MouseWheel = _rawWheel;
        _rawWheel = 0f;
        _text.Clear();
        _text.AddRange(_rawText);
        _rawText.Clear();
    }

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];

    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];

    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    public float GetGamepadAxis(GamepadAxis a) => _padAxes[(int)a];

    /// <summary>A named axis: keys + gamepad + virtual + scripted, clamped to −1..1. Unknown names read the virtual axis alone.</summary>
    public float GetAxis(string name)
    {
        var v = 0f;
        if (_axes.TryGetValue(name, out var def))
        {
            foreach (var k in def.Positive)
            {
                if (_keys[(int)k])
                {
                    v += 1f;
                    break;
                }
            }

            foreach (var k in def.Negative)
            {
                if (_keys[(int)k])
                {
                    v -= 1f;
                    break;
                }
            }

            if (def.PadAxis is { } a)
            {
                v += _padAxes[(int)a];
            }

            if (def.PadButton is { } b && _pad[(int)b])
            {
                v += 1f;
            }
        }

        if (_virtualAxes.TryGetValue(name, out var va))
        {
            v += va;
        }

        if (_scriptedAxes.TryGetValue(name, out var sa))
        {
            v += sa;
        }

        return Math.Clamp(v, -1f, 1f);
    }

    public float GetAxisRaw(string name) => GetAxis(name);
}
