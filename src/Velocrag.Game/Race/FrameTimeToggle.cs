using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Race;

/// <summary>
/// Shows or hides the frame-time overlay (<see cref="InGameFPSCounter"/> on the same object): it follows the saved
/// setting <see cref="SettingKey"/> (1 shown, else hidden) when the race starts, and F3 flips it and saves it.
/// </summary>
public sealed class FrameTimeToggle : Behaviour
{
    public const string SettingKey = "ShowFrameTime";
    public const Key ToggleKey = Key.F3;

    private InGameFPSCounter? _counter;

    protected override void Start()
    {
        _counter = GetComponent<InGameFPSCounter>() ?? gameObject.AddComponent<InGameFPSCounter>();
        _counter.enabled = Engine.GetService<PrefsStore>()?.ReadInt(SettingKey) == 1;
    }

    protected override void Update()
    {
        if (_counter == null || !Input.GetKeyDown(ToggleKey))
        {
            return;
        }

        _counter.enabled = !_counter.enabled;
        Engine.GetService<PrefsStore>()?.WriteInt(SettingKey, _counter.enabled ? 1 : 0);
    }
}
