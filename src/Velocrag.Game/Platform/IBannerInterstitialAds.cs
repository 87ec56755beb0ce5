namespace Velocrag.Game.Platform;

/// <summary>
/// The banner-and-interstitial ad network. Events are raised on the main thread, inside a frame.
/// </summary>
public interface IBannerInterstitialAds
{
    /// <summary>Prepares the network (once per run; later calls do nothing).</summary>
    void Initialize();

    /// <summary>Turns on interstitial serving.</summary>
    void StartInterstitials();

    /// <summary>Asks for an interstitial; it becomes ready after the network's load delay, or the load fails.</summary>
    void LoadInterstitial();

    bool IsInterstitialReady { get; }

    /// <summary>Shows the ready interstitial full-screen; it is used up.</summary>
    void ShowInterstitial();

    event Action? InterstitialLoaded;

    event Action? InterstitialLoadFailed;

    event Action? InterstitialClosed;

    /// <summary>Removes every handler of the three interstitial events.</summary>
    void ResetInterstitialHandlers();

    /// <summary>Creates a banner at an anchor (1 = top centre) with a size (2 = smart banner); returns its id (never 0).</summary>
    int CreateBanner(int anchor, int size);

    bool IsBannerLoaded(int id);

    void ShowBanner(int id);

    void HideBanner(int id);
}
