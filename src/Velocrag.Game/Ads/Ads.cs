namespace Velocrag.Game.Ads;

/// <summary>The ad networks an ad kind can be assigned to. Only <see cref="Admob"/> (banners, interstitials) and <see cref="VideoAds"/> (videos) serve.</summary>
public enum Ads
{
    Quorin = 0,
    Admob = 1,
    AdColony = 2,
    Chartboost = 3,
    VideoAds = 4,
    None = 5,
}
