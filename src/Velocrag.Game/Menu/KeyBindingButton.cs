using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// A key-binding button of the settings: pressed, it waits for the next key and binds its action to it (Escape
/// cancels). Its label shows the bound key, or the waiting prompt.
/// </summary>
public sealed class KeyBindingButton : Behaviour
{
    /// <summary>Index into <see cref="DesktopKeys.Actions"/>.</summary>
    public int action;

    public Text? label;

    private bool _waiting;
    private int _armedFrame;
    private Key _shown = Key.None;

    /// <summary>True while any binding button waits for a key (the menu's back key then cancels it, nothing else).</summary>
    public static bool AnyWaiting { get; private set; }

    public void BeginListening()
    {
        _waiting = true;
        AnyWaiting = true;
        _armedFrame = Time.FrameCount;
        if (label != null)
        {
            label.text = XLocalization.Get("MenuPressKeyText");
        }
    }

    protected override void OnDisable()
    {
        if (_waiting)
        {
            _waiting = false;
            AnyWaiting = false;
        }

        _shown = Key.None;
    }

    protected override void Update()
    {
        if (_waiting)
        {
            // The Enter or click that armed the button is not the key.
            if (Time.FrameCount == _armedFrame)
            {
                return;
            }

            for (var k = Key.A; k < Key.Count; k++)
            {
                if (!Input.GetKeyDown(k))
                {
                    continue;
                }

                if (k == Key.Escape)
                {
                    Stop();
                    return;
                }

                if (DesktopKeys.IsBindable(k))
                {
                    DesktopKeys.Bind(Engine.RequireService<PrefsStore>(), Input, action, k);
                    Stop();
                    return;
                }
            }

            return;
        }

        var key = DesktopKeys.Get(action);
        if (key != _shown && label != null)
        {
            _shown = key;
            label.text = KeyName(key);
        }
    }

    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Space => "SPACE",
        Key.Enter => "ENTER",
        _ => key.ToString().ToUpperInvariant(),
    };

    private void Stop()
    {
        _waiting = false;
        AnyWaiting = false;
        _shown = Key.None;
    }
}
