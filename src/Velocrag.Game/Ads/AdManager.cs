using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Game.Menu;
using Velocrag.Game.Online;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Ads;

/// <summary>
/// Owns all advertising for the whole run: the race banner, interstitials and the plain video behind a shared
/// 120 s cooldown, and rewarded videos whose zone decides the reward. Every request goes through
/// <see cref="Initialize"/> with a placement id. The first instance survives scene loads; later copies destroy
/// themselves. The networks come from the engine's services (<see cref="IBannerInterstitialAds"/>,
/// <see cref="IVideoAds"/>); without any, the desktop's local ad network is installed.
/// </summary>
public sealed class AdManager : Behaviour
{
    public const float AdTimerPeriod = 120f;
    public const string zoneIdRewardedVideo = "rewardedVideo";
    public const string zoneIdRewardedVideoDouble = "rewardedvideo2x";
    public const string zoneIdRewardedVideoHP = "rewardedvideoHP";
    public const string zoneIdRewardedVideoCombo = "rewardedvideoCombo";

    /// <summary>Anchor and size codes of the banner network: top centre, smart banner.</summary>
    public const int BannerAnchorTopCenter = 1;
    public const int BannerSizeSmart = 2;

    // One game runs one engine on one thread; tests run several engines side by side, each on its own thread.
    [ThreadStatic]
    private static AdManager? _instance;

    [ThreadStatic]
    private static IRaceRewards? _raceRewards;

    private bool _duplicate;
    private IBannerInterstitialAds? _banners;
    private IVideoAds? _videos;
    private PrefsStore? _prefs;

    /// <summary>The single live instance (null before the first is created and after it is gone).</summary>
#pragma warning disable IDE1006
    public static AdManager? instance => SingleInstance.Live(_instance);

    /// <summary>The race that rewarded videos pay into; the race controller registers itself here while it lives.</summary>
    public static IRaceRewards? raceRewards
    {
        get => _raceRewards;
        set => _raceRewards = value;
    }
#pragma warning restore IDE1006

    public Ads AdBanner = Ads.Admob;
    public Ads AdInterstitial = Ads.Admob;
    public Ads AdVideo = Ads.VideoAds;
    public Ads AdRewardedVideo = Ads.VideoAds;

    /// <summary>The video network's game id (from the settings).</summary>
    public string androidGameId = "";

    public bool enableTestMode;

    /// <summary>Id of the banner the banner network created; 0 = none.</summary>
    public int bannerId1;

    /// <summary>Zone of the rewarded video last started; chooses the reward when its result arrives.</summary>
    public string tempZoneId = "";

    /// <summary>Seconds left before interstitials and the plain video may show.</summary>
    public float AdTimer = AdTimerPeriod;

    /// <summary>True while the cooldown has run out.</summary>
    public bool canShowAds;

    /// <summary>Whether the device is online; the connectivity flag unless a test says otherwise.</summary>
    public Func<bool> isConnected { get; set; } = static () => TEST_Connection.isConnected;

    /// <summary>The interstitial network's ready state.</summary>
    public bool isInterstitialReady => _banners?.IsInterstitialReady ?? false;

    /// <summary>The video network's ready state for a zone.</summary>
    public bool isReadyVideoAdsRV(string zoneId) => _videos?.IsReady(zoneId) ?? false;

    /// <summary>Looks a placement id up (exact match). Unknown ids give false.</summary>
    public static bool TryGetPlacement(string? id, out AdPlacement placement)
    {
        placement = id switch
        {
            "Market/MarketVideoCoinButton" => new AdPlacement(AdKind.RewardedVideo, zoneIdRewardedVideo),
            "ReklamA" => new AdPlacement(AdKind.Video),
            "ReklamB" => new AdPlacement(AdKind.Interstitial),
            "ReklamC" => new AdPlacement(AdKind.RewardedVideo, zoneIdRewardedVideo),
            "Win5000CoinButton" => new AdPlacement(AdKind.RewardedVideo, zoneIdRewardedVideo),
            "RewardedVideo2X" => new AdPlacement(AdKind.RewardedVideo, zoneIdRewardedVideoDouble),
            "ShowBanner" => new AdPlacement(AdKind.BannerShow),
            "HideBanner" => new AdPlacement(AdKind.BannerHide),
            "GiveHP" => new AdPlacement(AdKind.RewardedVideo, zoneIdRewardedVideoHP),
            "VideoCombo" => new AdPlacement(AdKind.RewardedVideo, zoneIdRewardedVideoCombo),
            "ShowInterstitial" => new AdPlacement(AdKind.Interstitial),
            _ => default,
        };
        return id != null && placement != default;
    }

    protected override void Awake()
    {
        Debug.Log("[AdManager] Başlatıldı.");
        _duplicate = !SingleInstance.Claim(this, ref _instance);
        if (_duplicate)
        {
            return;
        }
        var settings = Engine.GetService<GameSettings>() ?? new GameSettings();
        androidGameId = settings.AdGameId;
        enableTestMode = settings.AdTestMode;

        DesktopPlatform.EnsureInstalled(Engine);
        _banners = Engine.GetService<IBannerInterstitialAds>();
        _videos = Engine.GetService<IVideoAds>();
        _prefs = Engine.GetService<PrefsStore>();
        _banners?.Initialize();
        LoadAdNetworks();
    }

    protected override void OnDestroy() => SingleInstance.Release(this, ref _instance);

    /// <summary>Prepares both networks: handlers and an interstitial load when none is ready, the video network's initialisation. Cheap to repeat.</summary>
    public void LoadAdNetworks()
    {
        if (_duplicate)
        {
            return;
        }

        if (_banners != null && !_banners.IsInterstitialReady)
        {
            InitializeActions();
            _banners.StartInterstitials();
            _banners.LoadInterstitial();
        }

        if (string.IsNullOrEmpty(androidGameId))
        {
            Debug.LogError("[AdManager] The video network's game id (androidGameId) is missing.");
            return;
        }

        if (_videos == null || !_videos.IsSupported)
        {
            Debug.LogWarning("[AdManager] The video network is not supported on this platform.");
            return;
        }

        if (_videos.IsInitialized)
        {
            Debug.Log("[AdManager] The video network is already initialised.");
            return;
        }

        Debug.Log("[AdManager] Initialising the video network: game id " + androidGameId + ", test mode " + (enableTestMode ? "enabled" : "disabled"));
        _videos.Initialize(androidGameId, enableTestMode);
    }

    protected override void FixedUpdate()
    {
        if (_duplicate)
        {
            return;
        }

        if (AdTimer > 0f)
        {
            AdTimer -= Time.UnscaledDeltaTime;
            canShowAds = false;
        }
        else
        {
            canShowAds = true;
        }

        if (!isConnected())
        {
            return;
        }

        var scene = Scenes.ActiveScene.Name;
        if (string.Equals(scene, "Scene_1", StringComparison.Ordinal) || string.Equals(scene, "SpecialScene", StringComparison.Ordinal))
        {
            if (bannerId1 == 0)
            {
                Initialize("ShowBanner");
            }
        }
        else if (bannerId1 != 0)
        {
            Initialize("HideBanner");
            bannerId1 = 0;
            LoadAdNetworks();
        }
    }

    /// <summary>The one entry point for every ad request, by placement id.</summary>
    public void Initialize(string AdID)
    {
        if (_duplicate)
        {
            return;
        }

        Debug.Log("[AdManager] Çağrılan id : " + AdID);
        if (!TryGetPlacement(AdID, out var placement))
        {
            Debug.LogError("[AdManager] Tanımlı olmayan AdID : " + AdID);
            LoadAdNetworks();
            return;
        }

        switch (placement.Kind)
        {
            case AdKind.RewardedVideo:
                ShowRewardedVideo(placement.ZoneId);
                break;
            case AdKind.Video or AdKind.Interstitial:
                if (!canShowAds)
                {
                    LoadAdNetworks();
                    return;
                }

                // Two requests in one physics step would both see the gate open; the first one closes it.
                canShowAds = false;
                if (placement.Kind == AdKind.Video)
                {
                    ShowVideo();
                }
                else
                {
                    ShowInterstitial();
                }

                break;
            case AdKind.BannerShow:
                ShowBanner();
                LoadAdNetworks();
                return;
            case AdKind.BannerHide:
                HideBanner();
                LoadAdNetworks();
                return;
        }

        AdTimer = AdTimerPeriod;
        LoadAdNetworks();
    }

    public void ShowRewardedVideo(string zId)
    {
        Debug.Log("[AdManager] " + AdRewardedVideo + " kaynağı ve " + zId + " id'si için ShowRewardedVideo() çalıştırıldı!");
        if (AdRewardedVideo != Ads.VideoAds)
        {
            return;
        }

        tempZoneId = zId;
        if (_videos == null || !_videos.IsReady(zId))
        {
            Debug.Log("RewardedVideo isn't ready.");
            return;
        }

        _videos.Show(zId, HandleShowResult);
        LoadAdNetworks();
    }

    public void ShowVideo()
    {
        Debug.Log("[AdManager] " + AdVideo + " için ShowVideo() çalıştırıldı!");
        if (AdVideo == Ads.VideoAds && _videos != null && _videos.IsReady())
        {
            _videos.Show();
        }
    }

    public void ShowInterstitial()
    {
        Debug.Log("[AdManager] " + AdInterstitial + " için ShowInterstitial() çalıştırıldı!");
        if (AdInterstitial != Ads.Admob || _banners == null)
        {
            return;
        }

        if (!_banners.IsInterstitialReady)
        {
            Debug.Log("Interstitial isn't ready.");
            return;
        }

        _banners.ShowInterstitial();
        LoadAdNetworks();
    }

    public void ShowBanner()
    {
        Debug.Log("[AdManager] " + AdBanner + " için ShowBanner() çalıştırıldı!");
        if (AdBanner != Ads.Admob || _banners == null)
        {
            return;
        }

        bannerId1 = _banners.CreateBanner(BannerAnchorTopCenter, BannerSizeSmart);
        if (_banners.IsBannerLoaded(bannerId1))
        {
            _banners.ShowBanner(bannerId1);
        }
        else
        {
            Debug.Log("Banner yüklenemedi.");
        }
    }

    public void HideBanner()
    {
        Debug.Log("[AdManager] " + AdBanner + " için HideBanner() çalıştırıldı!");
        if (AdBanner == Ads.Admob)
        {
            _banners?.HideBanner(bannerId1);
        }
    }

    /// <summary>The rewarded video's result: only a finished video pays.</summary>
    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Finished:
                UserClickedPlayVideo();
                break;
            case ShowResult.Skipped:
                Debug.LogWarning("Video was skipped.");
                break;
            default:
                Debug.LogError("Video failed to show.");
                break;
        }
    }

    /// <summary>Pays the reward of <see cref="tempZoneId"/>.</summary>
    public void UserClickedPlayVideo()
    {
        switch (tempZoneId)
        {
            case zoneIdRewardedVideo:
                if (_prefs != null)
                {
                    _prefs.WriteInt(PrefKeys.TotalCoin, _prefs.ReadInt(PrefKeys.TotalCoin) + 5000);
                }

                break;
            case zoneIdRewardedVideoDouble:
                if (raceRewards is { } race)
                {
                    race.SaveCoin(race.TotalCoin);
                    race.SetCoinText(XLocalization.Get("TotalCoinText") + (2 * race.levelCoin).ToString(CultureInfo.InvariantCulture));
                    race.levelCoin *= 2;
                    race.HighScores();
                }
                else
                {
                    Debug.LogWarning("[AdManager] No race to pay the double award into.");
                }

                break;
            case zoneIdRewardedVideoHP:
                if (raceRewards is { } hpRace)
                {
                    hpRace.SpawnRewardedHP();
                }
                else
                {
                    Debug.LogWarning("[AdManager] No race to give the extra heart to.");
                }

                break;
        }
    }

    /// <summary>Resets the interstitial network's handlers and adds this manager's three.</summary>
    public void InitializeActions()
    {
        if (_banners == null)
        {
            return;
        }

        _banners.ResetInterstitialHandlers();
        _banners.InterstitialLoaded += HandleOnInterstitialLoaded;
        _banners.InterstitialLoadFailed += HandleOnInterstitialLoadFail;
        _banners.InterstitialClosed += HandleOnInterstitialClosed;
    }

    public void HandleOnInterstitialLoaded()
    {
        Debug.Log("Interstitial ad content ready");
        if (_banners != null)
        {
            _banners.InterstitialLoaded -= HandleOnInterstitialLoaded;
            _banners.InterstitialLoadFailed -= HandleOnInterstitialLoadFail;
        }
    }

    public void HandleOnInterstitialLoadFail()
    {
        Debug.Log("Interstitial is failed to load");
        if (_banners != null)
        {
            _banners.InterstitialLoaded -= HandleOnInterstitialLoaded;
            _banners.InterstitialLoadFailed -= HandleOnInterstitialLoadFail;
            _banners.InterstitialClosed -= HandleOnInterstitialClosed;
        }
    }

    public void HandleOnInterstitialClosed()
    {
        Debug.Log("Interstitial Ad was closed");
        if (_banners != null)
        {
            _banners.InterstitialClosed -= HandleOnInterstitialClosed;
        }
    }
}
