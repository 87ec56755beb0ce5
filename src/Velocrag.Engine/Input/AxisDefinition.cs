namespace Velocrag.Engine.Input;

/// <summary>A named axis: keys for +1 and −1 and an optional gamepad axis and button.</summary>
public sealed class AxisDefinition(string name, Key[] positive, Key[] negative, GamepadAxis? padAxis = null, GamepadButton? padButton = null)
{
    public string Name { get; } = name;

    public Key[] Positive { get; } = positive;

    public Key[] Negative { get; } = negative;

    public GamepadAxis? PadAxis { get; } = padAxis;

    public GamepadButton? PadButton { get; } = padButton;
}
