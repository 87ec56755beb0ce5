namespace Velocrag.Game.Platform;

/// <summary>
/// The video ad network: skippable videos in a default zone and rewarded videos by zone id. The result
/// callback runs on the main thread, inside a frame.
/// </summary>
public interface IVideoAds
{
    bool IsSupported { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    bool IsReady(string zoneId);

    /// <summary>Whether the default (skippable) zone is ready.</summary>
    bool IsReady();

    void Show(string zoneId, Action<ShowResult> onResult);

    /// <summary>Shows the default zone; nobody hears the result.</summary>
    void Show();
}
