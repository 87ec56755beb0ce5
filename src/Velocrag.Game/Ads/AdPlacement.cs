namespace Velocrag.Game.Ads;

/// <summary>One row of the placement table: the kind of ad, and for rewarded videos the zone that decides the reward.</summary>
public readonly record struct AdPlacement(AdKind Kind, string ZoneId = "")
{
    /// <summary>Plain videos and interstitials wait for the cooldown; everything else shows at once.</summary>
    public bool NeedsCooldown => Kind is AdKind.Video or AdKind.Interstitial;
}
