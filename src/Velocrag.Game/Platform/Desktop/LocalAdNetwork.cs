using Velocrag.Engine.Core;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// The desktop's ad network, serving house ads of the game itself in both network roles: a banner strip at the top
/// centre, an interstitial card whose close button appears after a short delay, a skippable video in the default
/// zone and rewarded videos with a countdown, a skip button and a result. An ad becomes ready a load delay after it
/// was asked for, and only as often as the fill rate allows (test mode always fills and marks its ads). Time in
/// an ad is real time; the game is paused under a full-screen ad. Events and results are raised from this
/// component's frame step or the ad's buttons, so always on the main thread.
/// </summary>
public sealed class LocalAdNetwork : Behaviour, IBannerInterstitialAds, IVideoAds
{
    /// <summary>The video network's default zone (the skippable video).</summary>
    public const string DefaultZone = "video";

    /// <summary>
    /// The time scale under a full-screen ad: all but stopped, like the game's own pause (1e-10) but told apart
    /// from it, so a pause or resume the game made while the ad showed is kept when the ad closes.
    /// </summary>
    public const float PausedTimeScale = 1e-9f;

    private readonly Dictionary<string, Slot> _zones = new(StringComparer.Ordinal);
    private readonly List<string> _zoneKeys = new();
    private readonly List<Banner> _banners = new();
    private readonly List<Action> _raised = new();
    private Slot _interstitial;
    private Random _random = new();
    private bool _interstitialsStarted;
    private int _nextBannerId = 1;
    private float _savedTimeScale = 1f;

    /// <summary>Seconds from a request to a ready (or failed) ad.</summary>
    public float loadDelay = 1.5f;

    /// <summary>Share of requests that get an ad, 0 to 1.</summary>
    public float fillRate = 1f;

    /// <summary>Seconds before an interstitial's close button shows.</summary>
    public float interstitialCloseDelay = 3f;

    /// <summary>Length of a rewarded video, in seconds.</summary>
    public float rewardedVideoLength = 15f;

    /// <summary>Length of the skippable video and when its skip button shows.</summary>
    public float videoLength = 10f;

    public float videoSkipAfter = 5f;

    /// <summary>The ad on screen, or null.</summary>
    public LocalAd? Showing { get; private set; }

    /// <summary>The banner on screen (created, loaded and not hidden), or null.</summary>
    public int VisibleBannerId
    {
        get
        {
            for (var i = _banners.Count - 1; i >= 0; i--)
            {
                if (_banners[i] is { Loaded: true, Hidden: false } b)
                {
                    return b.Id;
                }
            }

            return 0;
        }
    }

    public bool Initialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>Which house ad to show next (cars and tracks in turn).</summary>
    public int Rotation { get; private set; }

    /// <summary>Redraws the ads' view when one appears, changes or goes; set by the view.</summary>
    internal Action<LocalAdNetwork>? Changed { get; set; }

    /// <summary>Makes the fill-rate draws repeatable.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>Applies the ad settings.</summary>
    public void Configure(GameSettings settings)
    {
        loadDelay = settings.AdLoadDelaySeconds;
        fillRate = settings.AdFillRate;
    }

    // ------------------------------------------------------------ banner and interstitial role

    public void Initialize()
    {
    }

    public void StartInterstitials() => _interstitialsStarted = true;

    public void LoadInterstitial()
    {
        if (!_interstitialsStarted || _interstitial.State is SlotState.Loading or SlotState.Ready)
        {
            return;
        }

        _interstitial = Slot.Load(loadDelay);
    }

    public bool IsInterstitialReady => _interstitial.State == SlotState.Ready;

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady || Showing != null)
        {
            return;
        }

        _interstitial = default;
        Open(new LocalAd(LocalAdKind.Interstitial, "", NextRotation(), interstitialCloseDelay, null));
    }

    public event Action? InterstitialLoaded;

    public event Action? InterstitialLoadFailed;

    public event Action? InterstitialClosed;

    public void ResetInterstitialHandlers()
    {
        InterstitialLoaded = null;
        InterstitialLoadFailed = null;
        InterstitialClosed = null;
    }

    public int CreateBanner(int anchor, int size)
    {
        // One banner slot: a new banner replaces the hidden ones.
        _banners.RemoveAll(static b => b.Hidden);
        var banner = new Banner(_nextBannerId++, NextRotation()) { Slot = Slot.Load(loadDelay) };
        _banners.Add(banner);
        return banner.Id;
    }

    public bool IsBannerLoaded(int id) => FindBanner(id)?.Loaded ?? false;

    public void ShowBanner(int id)
    {
        if (FindBanner(id) is { } b)
        {
            b.Hidden = false;
            Changed?.Invoke(this);
        }
    }

    public void HideBanner(int id)
    {
        if (FindBanner(id) is { } b)
        {
            b.Hidden = true;
            Changed?.Invoke(this);
        }
    }

    /// <summary>The house ad shown in a banner.</summary>
    public int BannerRotation(int id) => FindBanner(id)?.Rotation ?? 0;

    // ------------------------------------------------------------ video role

    public bool IsSupported => true;

    public bool IsInitialized => Initialized;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        Initialized = true;
        foreach (var zone in (ReadOnlySpan<string>)[DefaultZone, "rewardedVideo", "rewardedvideo2x", "rewardedvideoHP", "rewardedvideoCombo"])
        {
            SetZone(zone, Slot.Load(loadDelay));
        }
    }

    public bool IsReady(string zoneId)
    {
        if (!Initialized)
        {
            return false;
        }

        if (!_zones.TryGetValue(zoneId, out var slot))
        {
            // A zone first asked for starts loading now.
            SetZone(zoneId, Slot.Load(loadDelay));
            return false;
        }

        return slot.State == SlotState.Ready;
    }

    public bool IsReady() => IsReady(DefaultZone);

    public void Show(string zoneId, Action<ShowResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (Showing != null || !IsReady(zoneId))
        {
            _raised.Add(() => onResult(ShowResult.Failed));
            return;
        }

        _zones[zoneId] = default;
        Open(new LocalAd(LocalAdKind.RewardedVideo, zoneId, NextRotation(), rewardedVideoLength, onResult));
    }

    public void Show()
    {
        if (Showing != null || !IsReady(DefaultZone))
        {
            return;
        }

        _zones[DefaultZone] = default;
        Open(new LocalAd(LocalAdKind.Video, DefaultZone, NextRotation(), videoLength, null) { SkipAfter = videoSkipAfter });
    }

    // ------------------------------------------------------------ the viewer's actions

    /// <summary>The viewer closes the ad: an interstitial once its close button shows, a video at its end.</summary>
    public void Close()
    {
        if (Showing is not { } ad || !ad.CanClose)
        {
            return;
        }

        End(ad, ShowResult.Finished);
    }

    /// <summary>The viewer skips a video before its end (a rewarded video then pays nothing).</summary>
    public void Skip()
    {
        if (Showing is not { } ad || !ad.CanSkip)
        {
            return;
        }

        End(ad, ShowResult.Skipped);
    }

    // ------------------------------------------------------------ the frame

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (Showing is { } ad)
        {
            var wasClosable = ad.CanClose;
            ad.Elapsed += dt;
            if (ad.CanClose != wasClosable)
            {
                Changed?.Invoke(this);
            }
        }

        if (_interstitial.Tick(dt, this, out var filled))
        {
            _raised.Add(filled ? () => InterstitialLoaded?.Invoke() : () => InterstitialLoadFailed?.Invoke());
        }

        for (var i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (b.Slot.Tick(dt, this, out var bannerFilled))
            {
                b.Loaded = bannerFilled;
                if (!bannerFilled)
                {
                    // No fill: the banner asks again after another delay, as a real banner does.
                    b.Slot = Slot.Load(loadDelay);
                }

                Changed?.Invoke(this);
            }
        }

        for (var i = 0; i < _zoneKeys.Count; i++)
        {
            var key = _zoneKeys[i];
            var slot = _zones[key];
            if (slot.State != SlotState.Loading)
            {
                continue;
            }

            // An unfilled zone tries again after another delay.
            _zones[key] = slot.Tick(dt, this, out var zoneFilled) && !zoneFilled ? Slot.Load(loadDelay) : slot;
        }

        RaisePending();
    }

    protected override void OnDestroy()
    {
        if (Showing != null)
        {
            RestoreTimeScale();
            Showing = null;
        }
    }

    private void RaisePending()
    {
        if (_raised.Count == 0)
        {
            return;
        }

        var pending = _raised.ToArray();
        _raised.Clear();
        foreach (var raise in pending)
        {
            raise();
        }
    }

    private void Open(LocalAd ad)
    {
        Showing = ad;
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = PausedTimeScale;
        Changed?.Invoke(this);
    }

    private void End(LocalAd ad, ShowResult result)
    {
        Showing = null;
        RestoreTimeScale();
        Changed?.Invoke(this);
        if (ad.Kind == LocalAdKind.Interstitial)
        {
            InterstitialClosed?.Invoke();
        }
        else
        {
            if (ad.Zone.Length > 0)
            {
                _zones[ad.Zone] = Slot.Load(loadDelay);
            }

            ad.OnResult?.Invoke(result);
        }
    }

    private void RestoreTimeScale()
    {
        if (Time.TimeScale == PausedTimeScale)
        {
            Time.TimeScale = _savedTimeScale;
        }
    }

    private void SetZone(string zone, Slot slot)
    {
        if (!_zones.ContainsKey(zone))
        {
            _zoneKeys.Add(zone);
        }

        _zones[zone] = slot;
    }

    private bool Fills() => TestMode || fillRate >= 1f || _random.NextDouble() < fillRate;

    private int NextRotation() => Rotation++;

    private Banner? FindBanner(int id)
    {
        for (var i = 0; i < _banners.Count; i++)
        {
            if (_banners[i].Id == id)
            {
                return _banners[i];
            }
        }

        return null;
    }

    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
        Failed,
    }

    /// <summary>One ad being fetched: loading for a delay, then ready or failed.</summary>
    private struct Slot
    {
        public SlotState State;
        public float Left;

        public static Slot Load(float delay) => new() { State = SlotState.Loading, Left = delay };

        /// <summary>Counts the load down; true on the frame it ends, with whether it filled.</summary>
        public bool Tick(float dt, LocalAdNetwork network, out bool filled)
        {
            filled = false;
            if (State != SlotState.Loading)
            {
                return false;
            }

            Left -= dt;
            if (Left > 0f)
            {
                return false;
            }

            filled = network.Fills();
            State = filled ? SlotState.Ready : SlotState.Failed;
            return true;
        }
    }

    private sealed class Banner(int id, int rotation)
    {
        public int Id { get; } = id;
        public int Rotation { get; } = rotation;
        public Slot Slot;
        public bool Loaded;
        public bool Hidden;
    }
}
