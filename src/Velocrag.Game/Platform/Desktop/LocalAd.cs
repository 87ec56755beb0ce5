namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// A full-screen ad on show. <see cref="Length"/> is the video's length, or for an interstitial the delay before
/// its close button shows; <see cref="Elapsed"/> counts real seconds on screen.
/// </summary>
public sealed class LocalAd(LocalAdKind kind, string zone, int rotation, float length, Action<ShowResult>? onResult)
{
    public LocalAdKind Kind { get; } = kind;

    public string Zone { get; } = zone;

    /// <summary>Which house ad it is.</summary>
    public int Rotation { get; } = rotation;

    public float Length { get; } = length;

    public Action<ShowResult>? OnResult { get; } = onResult;

    public float Elapsed { get; set; }

    /// <summary>When the skippable video's skip button shows (rewarded videos can be skipped at once, for no reward).</summary>
    public float SkipAfter { get; init; }

    /// <summary>Seconds until the end (or the close button), never below 0.</summary>
    public float Remaining => MathF.Max(0f, Length - Elapsed);

    public bool CanClose => Elapsed >= Length;

    public bool CanSkip => Kind != LocalAdKind.Interstitial && !CanClose && Elapsed >= SkipAfter;
}
