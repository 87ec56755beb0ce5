namespace Velocrag.Engine.Input;

/// <summary>What stands in for the phone's accelerometer on the desktop.</summary>
public enum TiltSource
{
    /// <summary>The left stick when it is pushed, else the A/D keys when held, else the mouse.</summary>
    Auto,

    /// <summary>The pointer's horizontal position: −1 at the window's left edge, 0 at the centre, +1 at the right edge.</summary>
    Mouse,

    /// <summary>A leans left, D leans right, easing in and back to level.</summary>
    Keys,

    /// <summary>The gamepad's left stick, sideways.</summary>
    Stick,
}
