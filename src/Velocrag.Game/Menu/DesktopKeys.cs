using Velocrag.Engine.Input;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// The player's keys for driving (steer left and right, throttle, brake), resetting the car and pausing, saved in
/// the store under "DesktopKey" + action as the key's name. The arrow keys always drive too, and Escape always
/// pauses: they are also the menus' keys.
/// </summary>
public static class DesktopKeys
{
    public const string KeyPrefix = "DesktopKey";

    public static readonly string[] Actions = ["SteerLeft", "SteerRight", "Throttle", "Brake", "Reset", "Pause"];

    private static readonly Key[] Defaults = [Key.A, Key.D, Key.W, Key.S, Key.Enter, Key.P];
    private static readonly Key[] Current = (Key[])Defaults.Clone();

    public static Key SteerLeft => Current[0];

    public static Key SteerRight => Current[1];

    public static Key Throttle => Current[2];

    public static Key Brake => Current[3];

    public static Key Reset => Current[4];

    public static Key Pause => Current[5];

    public static Key Get(int action) => Current[action];

    public static Key Default(int action) => Defaults[action];

    /// <summary>Reads the saved keys (unknown or missing names keep the default) and drives the axes with them.</summary>
    public static void Load(PrefsStore prefs, InputSystem input)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            var name = prefs.ReadString(KeyPrefix + Actions[i]);
            Current[i] = Enum.TryParse<Key>(name, ignoreCase: false, out var key) && IsBindable(key) ? key : Defaults[i];
        }

        ApplyAxes(input);
    }

    /// <summary>Binds an action to a key and saves it; a key already bound to another action swaps with it.</summary>
    public static void Bind(PrefsStore prefs, InputSystem input, int action, Key key)
    {
        if (!IsBindable(key))
        {
            return;
        }

        var other = Array.IndexOf(Current, key);
        if (other >= 0 && other != action)
        {
            Current[other] = Current[action];
            prefs.WriteString(KeyPrefix + Actions[other], Current[other].ToString());
        }

        Current[action] = key;
        prefs.WriteString(KeyPrefix + Actions[action], key.ToString());
        ApplyAxes(input);
    }

    public static void ResetAll(PrefsStore prefs, InputSystem input)
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            Current[i] = Defaults[i];
            prefs.WriteString(KeyPrefix + Actions[i], Defaults[i].ToString());
        }

        ApplyAxes(input);
    }

    /// <summary>Keys a player may bind: not the menus' keys (arrows, Escape, Tab), not F11 (fullscreen).</summary>
    public static bool IsBindable(Key key) =>
        key is not (Key.None or Key.Count or Key.Escape or Key.Tab or Key.Left or Key.Right or Key.Up or Key.Down or Key.F11);

    private static void ApplyAxes(InputSystem input)
    {
        input.DefineAxis(new AxisDefinition("Horizontal", [Key.Right, SteerRight], [Key.Left, SteerLeft], GamepadAxis.LeftX));
        input.DefineAxis(new AxisDefinition("Vertical", [Key.Up, Throttle], [Key.Down, Brake], GamepadAxis.LeftY));
    }
}
