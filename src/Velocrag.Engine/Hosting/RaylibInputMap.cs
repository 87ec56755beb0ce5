using Raylib_cs;
using Velocrag.Engine.Input;
using PadAxis = Velocrag.Engine.Input.GamepadAxis;
using PadButton = Velocrag.Engine.Input.GamepadButton;

namespace Velocrag.Engine.Hosting;

/// <summary>raylib's key, button and axis codes for the engine's input enums (no native calls: safe headless).</summary>
internal static class RaylibInputMap
{
    /// <summary>The raylib key of every <see cref="Key"/>, indexed by the key (Null for <see cref="Key.None"/>).</summary>
    public static readonly KeyboardKey[] Keys = BuildKeys();

    /// <summary>The raylib gamepad button of every <see cref="PadButton"/>, indexed by the button.</summary>
    public static readonly Raylib_cs.GamepadButton[] PadButtons =
    [
        Raylib_cs.GamepadButton.RightFaceDown,  // South (A)
        Raylib_cs.GamepadButton.RightFaceRight, // East (B)
        Raylib_cs.GamepadButton.RightFaceLeft,  // West (X)
        Raylib_cs.GamepadButton.RightFaceUp,    // North (Y)
        Raylib_cs.GamepadButton.LeftTrigger1,   // LeftShoulder
        Raylib_cs.GamepadButton.RightTrigger1,  // RightShoulder
        Raylib_cs.GamepadButton.MiddleLeft,     // Select
        Raylib_cs.GamepadButton.MiddleRight,    // Start
        Raylib_cs.GamepadButton.LeftFaceUp,     // DpadUp
        Raylib_cs.GamepadButton.LeftFaceDown,   // DpadDown
        Raylib_cs.GamepadButton.LeftFaceLeft,   // DpadLeft
        Raylib_cs.GamepadButton.LeftFaceRight,  // DpadRight
        Raylib_cs.GamepadButton.LeftThumb,      // LeftStick
        Raylib_cs.GamepadButton.RightThumb,     // RightStick
    ];

    public static readonly Raylib_cs.GamepadAxis[] PadAxes =
    [
        Raylib_cs.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftY, Raylib_cs.GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightY,
        Raylib_cs.GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.RightTrigger,
    ];

    /// <summary>Stick travel below which a stick reads 0.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>
    /// raylib's axis value in the engine's convention: sticks with a dead zone and up as +1 (raylib reports
    /// down as +1), triggers from −1..1 (released..pressed) to 0..1.
    /// </summary>
    public static float ConvertAxis(PadAxis axis, float raw)
    {
        switch (axis)
        {
            case PadAxis.LeftTrigger or PadAxis.RightTrigger:
                return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
            default:
                if (Math.Abs(raw) < StickDeadZone)
                {
                    return 0f;
                }

                var v = Math.Clamp(raw, -1f, 1f);
                return axis is PadAxis.LeftY or PadAxis.RightY ? -v : v;
        }
    }

    private static KeyboardKey[] BuildKeys()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equal] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        return map;
    }

    /// <summary>Appends a typed Unicode code point as UTF-16 (a surrogate pair above U+FFFF) without allocating.</summary>
    public static void AddCodePoint(InputSystem input, int codePoint)
    {
        if (codePoint is < 0x20 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF) || codePoint == 0x7F)
        {
            return;
        }

        if (codePoint < 0x10000)
        {
            input.AddTypedChar((char)codePoint);
            return;
        }

        var v = codePoint - 0x10000;
        input.AddTypedChar((char)(0xD800 + (v >> 10)));
        input.AddTypedChar((char)(0xDC00 + (v & 0x3FF)));
    }
}
