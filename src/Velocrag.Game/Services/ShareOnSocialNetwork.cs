using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Services;

/// <summary>The two social buttons: 5000 coins the first time each is pressed, then a share like the share button.</summary>
public sealed class ShareOnSocialNetwork : Behaviour
{
    public const int Reward = 5000;

    public void FaceShare() => RewardOnceAndShare(PrefKeys.FaceShare);

    public void TwitterShare() => RewardOnceAndShare(PrefKeys.TwitterShare);

    private void RewardOnceAndShare(string key)
    {
        var prefs = Engine.RequireService<PrefsStore>();
        if (prefs.ReadInt(key) == 0)
        {
            prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) + Reward);
            prefs.WriteInt(key, 1);
        }

        ShareScript.share?.OnAndroidTextSharingClick();
    }
}
