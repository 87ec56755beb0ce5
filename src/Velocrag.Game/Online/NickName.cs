using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Online;

/// <summary>Shows the nickname saved by the settings on the first text of its object or children.</summary>
public sealed class NickName : Behaviour
{
    protected override void OnEnable()
    {
        var text = GetComponentInChildren<Text>();
        if (text != null)
        {
            text.text = Engine.RequireService<PrefsStore>().ReadString(PrefKeys.NickName);
        }
    }
}
