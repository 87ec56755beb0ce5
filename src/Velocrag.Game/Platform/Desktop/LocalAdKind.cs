namespace Velocrag.Game.Platform.Desktop;

/// <summary>The full-screen ads of the local network.</summary>
public enum LocalAdKind
{
    Interstitial,
    Video,
    RewardedVideo,
}
