namespace Velocrag.Engine.Input;

/// <summary>Gamepad buttons by position (south = A on an Xbox pad).</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Select, Start,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
    Count,
}
