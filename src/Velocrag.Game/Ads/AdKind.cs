namespace Velocrag.Game.Ads;

/// <summary>What a placement asks for.</summary>
public enum AdKind
{
    RewardedVideo,
    Video,
    Interstitial,
    BannerShow,
    BannerHide,
}
