using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// Draws the local ad network's house ads: the banner strip at the top centre (under the game's own screens), and the full-screen
/// interstitial card or video (sky of one of the tracks, one of the cars, the countdown and the buttons). The
/// widgets are built once and shown or hidden; while a video plays only its countdown text changes, once a second.
/// The ads' buttons carry the "RVButton" tag, so pressing them never asks for another ad. A full-screen ad holds
/// the keyboard and pad: the focus stays on its own buttons (Enter never presses a button hidden under it), and
/// Escape, Home or the pad's east button close it once it may be closed, or skip a video that may be skipped.
/// </summary>
public sealed class LocalAdView : Behaviour
{
    public const string CanvasName = "AdCanvas";
    public const string BannerCanvasName = "AdBannerCanvas";
    public const string CloseButtonName = "AdCloseButton";
    public const string SkipButtonName = "AdSkipButton";
    public const string FullScreenName = "AdFullScreen";

    private static readonly string[] Skies = ["Skyboxes/sunnydesert", "Skyboxes/hotdunes", "Skyboxes/sandstonelakes", "Skyboxes/default"];

    private static readonly string[] CarIds = ["Car_1", "Car_2", "Car_3", "Car_4", "Car_5", "Car_6", "Car_7"];

    private static readonly string[] Taglines =
        ["AdTagline1Text", "AdTagline2Text", "AdTagline3Text", "AdTagline4Text", "AdTagline5Text", "AdTagline6Text", "AdTagline7Text"];

    private readonly Dictionary<string, Task<CarPicture?>> _pictures = new(StringComparer.Ordinal);
    private LocalAdNetwork _network = null!;
    private Canvas? _canvas;
    private GameObject _banner = null!;
    private RawImage _bannerSky = null!;
    private CarPortrait _bannerCar = null!;
    private Text _bannerText = null!;
    private Text _bannerBadge = null!;
    private GameObject _full = null!;
    private RawImage _fullSky = null!;
    private CarPortrait _fullCar = null!;
    private RectTransform _fullCarRect = null!;
    private RectTransform _shadowRect = null!;
    private Image _progress = null!;
    private Text _title = null!;
    private Text _tagline = null!;
    private Text _countdown = null!;
    private Text _badge = null!;
    private Button _close = null!;
    private Button _skip = null!;
    private int _shownSecond = -1;
    private int _shownBanner = -1;
    private UiModule? _ui;

    protected override void Awake()
    {
        _network = GetComponent<LocalAdNetwork>()!;
        _network.Changed = Refresh;
    }

    protected override void Update()
    {
        if (_canvas == null)
        {
            return;
        }

        if (_bannerCar.picture == null && _shownBanner > 0)
        {
            _bannerCar.picture = Picture(_network.BannerRotation(_shownBanner));
        }

        if (_network.Showing is not { } ad)
        {
            return;
        }

        _fullCar.picture ??= Picture(ad.Rotation);
        KeepFocusOnAd();

        // The video pans across the track's sky and the car drives in; the card stands still.
        if (ad.Kind != LocalAdKind.Interstitial)
        {
            var t = ad.Elapsed / MathF.Max(1f, ad.Length);
            _fullSky.uvRect = new Engine.UI.Rect(0.1f + 0.3f * t, 0.25f, 0.5f, 0.45f);
            var x = -380f + 380f * MathF.Min(1f, t * 3f);
            _fullCarRect.anchoredPosition = new Vector2(x, 60f);
            _shadowRect.anchoredPosition = new Vector2(x, 172f);
            _progress.fillAmount = MathF.Min(1f, t);
        }

        var second = (int)MathF.Ceiling(ad.Remaining);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _countdown.text = CountdownText(ad, second);
        }
    }

    // After every frame step, so the menu and the race still see the ad on screen in the frame the key closes it.
    protected override void LateUpdate()
    {
        if (_network.Showing is not { } ad)
        {
            return;
        }

        if (DesktopOverlays.BackPressed(Input))
        {
            if (ad.CanClose)
            {
                _network.Close();
            }
            else if (ad.CanSkip)
            {
                _network.Skip();
            }
        }
    }

    /// <summary>Moves the focus off whatever lies under the ad, onto its close or skip button when one shows.</summary>
    private void KeepFocusOnAd()
    {
        var ui = _ui ??= Engine.GetModule<UiModule>();
        if (ui == null)
        {
            return;
        }

        var selected = ui.SelectedObject;
        if (selected != null && selected.ActiveInHierarchy && selected.transform.IsChildOf(_full.transform))
        {
            return;
        }

        var target = _close.gameObject.ActiveSelf ? _close.gameObject : _skip.gameObject.ActiveSelf ? _skip.gameObject : null;
        if (!ReferenceEquals(selected, target))
        {
            ui.SetSelectedGameObject(target);
        }
    }

    /// <summary>What the countdown says with <paramref name="second"/> seconds left.</summary>
    public static string CountdownText(LocalAd ad, int second)
    {
        var s = second.ToString(CultureInfo.InvariantCulture);
        return ad.Kind switch
        {
            LocalAdKind.Interstitial => second > 0 ? XLocalization.Get("AdCloseInText").Replace("{0}", s, StringComparison.Ordinal) : "",
            LocalAdKind.RewardedVideo => second > 0 ? XLocalization.Get("AdRewardInText").Replace("{0}", s, StringComparison.Ordinal) : XLocalization.Get("AdRewardEarnedText"),
            _ => second > 0 ? XLocalization.Get("AdVideoEndsInText").Replace("{0}", s, StringComparison.Ordinal) : "",
        };
    }

    private void Refresh(LocalAdNetwork network)
    {
        Build();
        var ad = network.Showing;
        var bannerId = network.VisibleBannerId;
        _banner.SetActive(bannerId != 0 && ad == null);
        if (bannerId != 0 && bannerId != _shownBanner)
        {
            _shownBanner = bannerId;
            var r = network.BannerRotation(bannerId);
            _bannerSky.texture = Resources.Load<Texture>(Skies[r % Skies.Length]);
            _bannerCar.picture = Picture(r);
            _bannerText.text = (network.TestMode ? XLocalization.Get("AdTestBadgeText") + " · " : "") + "VELOCRAG\n" + XLocalization.Get(Taglines[r % Taglines.Length]);
        }

        _full.SetActive(ad != null);
        if (ad == null)
        {
            return;
        }

        _shownSecond = -1;
        _fullSky.texture = Resources.Load<Texture>(Skies[ad.Rotation % Skies.Length]);
        _fullSky.uvRect = new Engine.UI.Rect(0.1f, 0.25f, 0.5f, 0.45f);
        _fullCar.picture = Picture(ad.Rotation);
        var startX = ad.Kind == LocalAdKind.Interstitial ? 0f : -380f;
        _fullCarRect.anchoredPosition = new Vector2(startX, 60f);
        _shadowRect.anchoredPosition = new Vector2(startX, 172f);
        _progress.gameObject.SetActive(ad.Kind != LocalAdKind.Interstitial);
        _progress.fillAmount = 0f;
        _title.text = ad.Kind == LocalAdKind.RewardedVideo ? XLocalization.Get("AdRewardTitleText") : "VELOCRAG";
        _tagline.text = XLocalization.Get(Taglines[ad.Rotation % Taglines.Length]);
        _badge.text = XLocalization.Get(network.TestMode ? "AdTestBadgeText" : "AdBadgeText");
        _bannerBadge.text = _badge.text;
        _close.gameObject.SetActive(ad.CanClose);
        _skip.gameObject.SetActive(ad.Kind != LocalAdKind.Interstitial && !ad.CanClose);
        _skip.interactable = true;
        var skipLabel = _skip.GetComponentInChildren<Text>();
        if (skipLabel != null)
        {
            skipLabel.text = XLocalization.Get(ad.Kind == LocalAdKind.RewardedVideo ? "AdSkipNoRewardText" : "AdSkipText");
        }
    }

    /// <summary>
    /// The picture of the car of a house ad. Drawn the first time on a worker thread (the models are read here);
    /// until it is ready the ad shows its track alone, and <see cref="Update"/> puts the car in when it is.
    /// </summary>
    // The full-screen ad shows the picture 640 × 300: rasterised at about that size its edges are not blocks.
    private const int PictureWidth = 600;
    private const int PictureHeight = 276;

    private CarPicture? Picture(int rotation)
    {
        var car = CarIds[rotation % CarIds.Length];
        if (!_pictures.TryGetValue(car, out var task))
        {
            var triangles = CarPicture.Gather(Resources, car);
            task = triangles == null ? Task.FromResult<CarPicture?>(null) : Task.Run(() => (CarPicture?)CarPicture.Rasterise(triangles, PictureWidth, PictureHeight));
            _pictures[car] = task;
        }

        return task.IsCompletedSuccessfully ? task.Result : null;
    }

    private void Build()
    {
        if (_canvas != null)
        {
            return;
        }

        _canvas = UiFactory.CreateCanvas(Engine, CanvasName, sortingOrder: 1000);
        DontDestroyOnLoad(_canvas.gameObject);
        var root = _canvas.transform;

        // Banner: a 728 x 90 strip at the top centre, on a canvas of its own under the game's screens, so the
        // race's timer and buttons stay on top of it; full-screen ads go over everything.
        var bannerCanvas = UiFactory.CreateCanvas(Engine, BannerCanvasName, sortingOrder: -1);
        DontDestroyOnLoad(bannerCanvas.gameObject);
        var banner = UiFactory.CreateImage(bannerCanvas.transform, "AdBanner", Anchor.Top, Vector2.Zero, new Vector2(728f, 90f), null, new Color(0.05f, 0.07f, 0.1f, 0.92f), new Vector2(0.5f, 0f));
        _banner = banner.gameObject;
        _bannerSky = AddRaw(banner.transform, "Sky", Anchor.Left, new Vector2(4f, 0f), new Vector2(240f, 82f), new Vector2(0f, 0.5f));
        _bannerSky.uvRect = new Engine.UI.Rect(0.2f, 0.3f, 0.3f, 0.3f);
        _bannerCar = AddPortrait(banner.transform, "Car", Anchor.Left, new Vector2(4f, 0f), new Vector2(240f, 82f), new Vector2(0f, 0.5f)).Portrait;
        // The middle of the strip stays plain: in a race the timer sits over it.
        _bannerText = UiFactory.CreateText(banner.transform, "Text", Anchor.Left, new Vector2(478f, 2f), new Vector2(240f, 80f), "", 18, TextAlignment.MiddleLeft, Color.White, true, new Vector2(0f, 0.5f));
        _bannerBadge = UiFactory.CreateText(banner.transform, "Badge", Anchor.TopRight, new Vector2(-6f, 4f), new Vector2(120f, 18f), XLocalization.Get("AdBadgeText"), 14, TextAlignment.MiddleRight, new Color(1f, 0.85f, 0.3f), true, new Vector2(1f, 0f));
        _banner.SetActive(false);

        // Full screen: a dark backdrop that takes every click, the track's sky, the car, texts and buttons.
        var full = UiFactory.CreateStretched(root, FullScreenName).transform;
        full.gameObject.AddComponent<ModalScope>();
        var backdrop = full.gameObject.AddComponent<Image>();
        backdrop.color = new Color(0.02f, 0.03f, 0.05f, 0.94f);
        _full = full.gameObject;
        _fullSky = AddRaw(full, "Sky", Anchor.Center, Vector2.Zero, new Vector2(1000f, 560f), null);
        _fullSky.color = new Color(0.85f, 0.85f, 0.85f);
        var shadow = UiFactory.CreateImage(full, "CarShadow", Anchor.Center, new Vector2(0f, 172f), new Vector2(430f, 34f), null, new Color(0f, 0f, 0f, 0.3f));
        shadow.cornerRadius = 17f;
        shadow.raycastTarget = false;
        _shadowRect = shadow.GetComponent<RectTransform>()!;
        var car = AddPortrait(full, "Car", Anchor.Center, new Vector2(0f, 60f), new Vector2(640f, 300f), null);
        _fullCar = car.Portrait;
        _fullCarRect = car.Rect;
        _title = UiFactory.CreateText(full, "Title", Anchor.Center, new Vector2(0f, -220f), new Vector2(960f, 60f), "", 40, TextAlignment.MiddleCenter, Color.White, true);
        _title.outline = true;
        _tagline = UiFactory.CreateText(full, "Tagline", Anchor.Center, new Vector2(0f, 230f), new Vector2(960f, 50f), "", 30, TextAlignment.MiddleCenter, Color.White, true);
        _tagline.outline = true;
        _progress = UiFactory.CreateImage(full, "Progress", Anchor.Center, new Vector2(0f, 276f), new Vector2(1000f, 8f), null, new Color(1f, 0.78f, 0.2f));
        _progress.type = ImageType.Filled;
        _progress.raycastTarget = false;
        _countdown = UiFactory.CreateText(full, "Countdown", Anchor.BottomLeft, new Vector2(40f, -30f), new Vector2(500f, 40f), "", 26, TextAlignment.MiddleLeft, Color.White, true, new Vector2(0f, 1f));
        _countdown.outline = true;
        _badge = UiFactory.CreateText(full, "Badge", Anchor.TopLeft, new Vector2(40f, 24f), new Vector2(200f, 30f), "AD", 20, TextAlignment.MiddleLeft, new Color(1f, 0.85f, 0.3f), true);
        _close = UiFactory.CreateButton(full, CloseButtonName, Anchor.TopRight, new Vector2(-30f, 24f), new Vector2(64f, 64f), "Ui/ButtonRoundDark", "X", _network.Close, 30, new Vector2(1f, 0f));
        _close.Tag = "RVButton";
        _skip = UiFactory.CreateButton(full, SkipButtonName, Anchor.BottomRight, new Vector2(-30f, -24f), new Vector2(260f, 64f), "Ui/ButtonSecondary", "Skip", _network.Skip, 24, new Vector2(1f, 1f));
        _skip.Tag = "RVButton";
        _full.SetActive(false);
    }

    private static RawImage AddRaw(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot)
    {
        var rect = UiFactory.CreateRect(parent, name, anchor, position, size, pivot);
        var raw = rect.gameObject.AddComponent<RawImage>();
        raw.raycastTarget = false;
        return raw;
    }

    private static (CarPortrait Portrait, RectTransform Rect) AddPortrait(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot)
    {
        var rect = UiFactory.CreateRect(parent, name, anchor, position, size, pivot);
        return (rect.gameObject.AddComponent<CarPortrait>(), rect);
    }
}
