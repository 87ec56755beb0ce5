using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;
using Velocrag.Game.Platform;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// Runs the menu scene "UI" from its object "Canvas": saved-state defaults and panels at start, the back button
/// and back key every frame, navigation between panels, the store links, and (in the other files of this class)
/// the level buttons, the settings handlers and the garage.
/// </summary>
/// <remarks>
/// The garage's file of this class plugs into the life cycle through the partial hooks
/// <see cref="OnGalleryAwake"/>, <see cref="OnGalleryStart"/> and <see cref="OnGalleryUpdate"/>; everything else it
/// adds is its own fields and handlers.
/// </remarks>
public partial class MenuPanelController : Behaviour
{
    public const string CanvasName = "Canvas";
    public const string BundleIdentifier = GameSettings.BundleId;
    public const string QuitSprite = "Ui/Quit";
    public const string BackSprite = "Ui/BackButton";

    // Panels and pop-ups (scene references).
    public GameObject? mainMenu;
    public GameObject? raceMode;
    public GameObject? levelPanel;
    public GameObject? easyPanel;
    public GameObject? normalPanel;
    public GameObject? newNormalPanel;
    public GameObject? impossiblePanel;
    public GameObject? carGalleryPanel;
    public GameObject? customizePanel;
    public GameObject? height;
    public GameObject? suspansion;
    public GameObject? sticker;
    public GameObject? marketPanel;
    public GameObject? onlineMode;
    public GameObject? settingsPanel;
    public GameObject? popUpPanel;
    public GameObject? nicknamePanel;
    public GameObject? inputField;
    public GameObject? selectCarPopUp;
    public GameObject? moneyPopUpPanel;
    public GameObject? waitingPlayersPanel;

    /// <summary>The menu background, "Background": hidden while the gallery or the customization panel shows.</summary>
    public GameObject? background;

    /// <summary>The back button "BackButton" whose image shows the quit or the back sprite.</summary>
    public Image? backButtonImage;

    /// <summary>The car shown in the gallery, "Car_1" to "Car_7".</summary>
    public string activeCarName = "Car_1";

    /// <summary>The wallet as last seen by the gallery's coin watch.</summary>
    public int tempTotalCoin;

    /// <summary>Base address of the maker's web services (from the settings).</summary>
    public string WebSiteURL = "";

    /// <summary>The menu's own connection flag: starts false and nothing in the menu sets it.</summary>
#pragma warning disable CA2211 // a game-wide flag by design
    public static bool isConnected;
#pragma warning restore CA2211

    private bool _backShowsQuit;
    private bool _backSpriteSet;

    private PrefsStore Prefs => Engine.RequireService<PrefsStore>();

    /// <summary>The seven pop-ups that several operations hide together.</summary>
    private GameObject?[] PopUpSet => [settingsPanel, popUpPanel, nicknamePanel, inputField, selectCarPopUp, moneyPopUpPanel, waitingPlayersPanel];

    protected override void Awake()
    {
        var prefs = Prefs;
        MenuServices.StartTracking(Engine);
        MenuServices.InitGameService(Engine);
        MenuServices.LoadAdNetworks(Engine);
        if (Time.TimeScale != 1f)
        {
            Time.TimeScale = 1f;
        }

        var settings = Engine.GetService<GameSettings>();
        if (settings != null && WebSiteURL.Length == 0)
        {
            WebSiteURL = settings.WebSiteURL;
        }

        OnGalleryAwake();

        switch (prefs.ReadString(PrefKeys.GameQuality))
        {
            case QualityFastest:
                ChangeQualitySettingsToFast();
                break;
            case QualityBeautiful:
                ChangeQualitySettingsToHigh();
                break;
        }

        switch (prefs.ReadString(PrefKeys.Controller))
        {
            case ControllerTilt:
                SetControllerToTilt();
                break;
            case ControllerSteeringWheel:
                SetSteeringWheel();
                break;
            default:
                // "2WayDPAD" and an absent key both select the on-screen buttons.
                SetControllerTo2WayDPAD();
                break;
        }

        Hide(carGalleryPanel, marketPanel, customizePanel, height, suspansion, sticker);
        HidePopUps();
        prefs.WriteString(PrefKeys.ActivePanel, ActivePanelNormal);

        if (!prefs.Contains(PrefKeys.TotalCoin))
        {
            prefs.WriteInt(PrefKeys.TotalCoin, StartingCoins);
        }

        WriteFloatIfAbsent(prefs, PrefKeys.TiresScale, 1f);
        WriteFloatIfAbsent(prefs, PrefKeys.WheelsHeight, 0.4f);
        WriteFloatIfAbsent(prefs, PrefKeys.WheelHeight, 0.4f);
        WriteFloatIfAbsent(prefs, PrefKeys.TireScale, 1f);
        activeCarName = prefs.Contains(PrefKeys.SelectedCar) ? prefs.ReadString(PrefKeys.SelectedCar) : PrefKeys.CarId(1);
        prefs.WriteInt(PrefKeys.GameSound, 1);
        DesktopKeys.Load(prefs, Input);
        DesktopSettings.ApplySaved(Engine);
    }

    protected override void OnEnable()
    {
        var hidden = PlatformChecker.CurrentPlatform == Platforms.GooglePlay ? "TopMenu2" : "TopMenu";
        Find(hidden)?.SetActive(false);
        ActivePanel();
    }

    protected override void Start()
    {
        var prefs = Prefs;
        tempTotalCoin = prefs.ReadInt(PrefKeys.TotalCoin);

        // Race winnings arrive while no menu runs, so the coin watch would never see them: check the coin
        // milestones and the highest wallet once here as well.
        MenuServices.CheckAchievement(Engine, "achievement_the_first_100000_coins");
        MenuServices.CheckAchievement(Engine, "achievement_the_first_1000000_coins");
        if (prefs.ReadInt(PrefKeys.HighestTotalCoin) < tempTotalCoin)
        {
            prefs.WriteInt(PrefKeys.HighestTotalCoin, tempTotalCoin);
        }
        Hide(raceMode, onlineMode);

        // The level map is dressed by name in the creation steps, so the group panels start shown; close them here.
        Hide(easyPanel, normalPanel, newNormalPanel, impossiblePanel);
        prefs.WriteInt(PrefKeys.NormalHighScore, SumScores(prefs, PrefKeys.NormalScore, 10));
        prefs.WriteInt(PrefKeys.EasyHighScore, SumScores(prefs, PrefKeys.EasyScore, 10));
        prefs.WriteInt(PrefKeys.NewNormalHighScore, SumScores(prefs, PrefKeys.NewNormalScore, 20));
        OnGalleryStart();

        // Building the menu (templates, car models, decoded files) leaves garbage behind; collect it once while the
        // menu appears and hand the freed memory back (12 MB resident at the menu). Only in the window: a headless
        // process (tests, tools) builds many menus and would stall on every one.
        if (Engine.GetService<DisplayControl>() != null)
        {
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    protected override void Update()
    {
        OnGalleryUpdate();
        var onMain = IsActive(mainMenu);
        var input = Input;
        var back = input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
        var home = input.GetKeyDown(Key.Home);
        if ((back || home) && !KeyBindingButton.AnyWaiting && !Platform.Desktop.DesktopOverlays.Covers(Engine))
        {
            if (onMain && !OtherPopUpShown())
            {
                Prefs.WriteString(PrefKeys.ActivePanel, ActivePanelNormal);
                Show(popUpPanel);
            }
            else if (back)
            {
                // Desktop back: off the main menu (or over one of its pop-ups) the back key does what the back
                // button does; it never opens the quit question there. An open pop-up closes first.
                DesktopBack();
            }
        }

        onMain = IsActive(mainMenu);
        if (backButtonImage != null && (!_backSpriteSet || _backShowsQuit != onMain))
        {
            backButtonImage.SetSprite(onMain ? QuitSprite : BackSprite);
            _backShowsQuit = onMain;
            _backSpriteSet = true;
        }
    }

    /// <summary>Sends the panel analytics event for the first active panel of the five.</summary>
    public void ActivePanel()
    {
        string? label = IsActive(mainMenu) ? "MainMenu"
            : IsActive(carGalleryPanel) ? "CarGallery"
            : IsActive(onlineMode) ? "OnlineMode"
            : IsActive(raceMode) ? "RaceMode"
            : IsActive(marketPanel) ? "MarketPanel"
            : null;
        if (label == null)
        {
            return;
        }

        MenuServices.SendEvent(Engine, "UI", "Panel", label);
        Debug.Log("active panel: " + label);
    }

    /// <summary>Quits the game, but only from the main menu.</summary>
    public void QuitGame()
    {
        if (IsActive(mainMenu))
        {
            Debug.Log("quit from the main menu");
            HostServices.For(Engine)?.Quit();
        }
    }

    /// <summary>The round button at the top left: on the main menu it asks before quitting, elsewhere it goes back.</summary>
    public void BackButtonPressed()
    {
        if (IsActive(mainMenu))
        {
            Prefs.WriteString(PrefKeys.ActivePanel, ActivePanelNormal);
            Show(popUpPanel);
            return;
        }

        BackToCarGallery();
    }

    /// <summary>Closes the quit question (its "no" button).</summary>
    public void ClosePopUp() => Hide(popUpPanel);

    /// <summary>Opens the store's rating page for this build's platform.</summary>
    public void RateTheGame() => OpenUrl(RateAddress(PlatformChecker.CurrentPlatform, Engine.GetService<GameSettings>() ?? new GameSettings(), WebSiteURL));

    /// <summary>Opens the maker's other-games page.</summary>
    public void GoToDevLink() => OpenUrl(DevLinkAddress(PlatformChecker.CurrentPlatform, WebSiteURL));

    public static string RateAddress(Platforms platform, GameSettings settings, string webSite) => platform switch
    {
        Platforms.GooglePlay => settings.StoreListingUrl,
        Platforms.AppStore => settings.AppStoreListingUrl,
        _ => webSite + "/Services/Market/Rate.php?os=editor&bundleId=" + BundleIdentifier,
    };

    public static string DevLinkAddress(Platforms platform, string webSite) =>
        webSite + "/Services/Market/Goto.php?os=" + platform switch
        {
            Platforms.GooglePlay => "android",
            Platforms.AppStore => "ios",
            _ => "editor",
        } + "&bundleId=" + BundleIdentifier;

    /// <summary>After the no-internet panel: close everything and show the main menu.</summary>
    public void NoInternetClose()
    {
        Hide(carGalleryPanel, customizePanel, height, suspansion, sticker);
        HidePopUps();
        Hide(marketPanel);
        Show(mainMenu);
    }

    /// <summary>The back button: customization → gallery, a level group → the group chooser, else → main menu.</summary>
    public void BackToCarGallery()
    {
        if (IsActive(customizePanel))
        {
            Show(carGalleryPanel);
            Hide(customizePanel);
            HidePopUps();
            Hide(mainMenu, background);
            ChangeCarBackToNormal();
            return;
        }

        if (IsActive(easyPanel) || IsActive(normalPanel) || IsActive(newNormalPanel) || IsActive(impossiblePanel))
        {
            Show(raceMode, levelPanel);
            Hide(customizePanel, carGalleryPanel);
            HidePopUps();
            Hide(mainMenu, easyPanel, normalPanel, newNormalPanel, impossiblePanel);
            return;
        }

        Hide(carGalleryPanel, customizePanel);
        HidePopUps();
        Show(mainMenu);
        Hide(raceMode);
        Show(background);
    }

    /// <summary>Shows the market panel over the main menu (the coin button).</summary>
    public void OpenMarket()
    {
        Hide(mainMenu);
        Show(marketPanel);
        ActivePanel();
    }

    /// <summary>Shows the settings panel (the settings button); the toggles count presses per visit.</summary>
    public void OpenSettings()
    {
        Show(settingsPanel);
        RefreshDesktopLabels();
    }

    public void CloseSettings() => Hide(settingsPanel);

    /// <summary>Shows one level-group panel inside the race mode, hiding the group chooser.</summary>
    public void OpenLevelGroup(GameObject? group)
    {
        Hide(levelPanel, easyPanel, normalPanel, newNormalPanel, impossiblePanel);
        Show(group);
    }

    /// <summary>The choose-a-car pop-up's button: close it and open the gallery.</summary>
    public void CloseSelectCarPopUp() => Hide(selectCarPopUp);

    partial void OnGalleryAwake();

    partial void OnGalleryStart();

    partial void OnGalleryUpdate();

    partial void OnChangeEverythingBackToNormal();

    internal void HidePopUps()
    {
        foreach (var p in PopUpSet)
        {
            p?.SetActive(false);
        }
    }

    internal static bool IsActive(GameObject? go) => go != null && go.IsAlive && go.ActiveInHierarchy;

    internal static void Show(params GameObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(true);
        }
    }

    internal static void Hide(params GameObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.SetActive(false);
        }
    }

    private bool OtherPopUpShown()
    {
        if (IsActive(Online.CheckConnection.noInternet))
        {
            return true;
        }

        foreach (var p in PopUpSet)
        {
            if (p != null && !ReferenceEquals(p, popUpPanel) && p.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private void DesktopBack()
    {
        // Topmost first: the no-internet panel draws over the other pop-ups.
        if (IsActive(Online.CheckConnection.noInternet))
        {
            Online.CheckConnection.noInternet!.SetActive(false);
            return;
        }

        foreach (var p in PopUpSet)
        {
            if (p != null && p.ActiveInHierarchy && !ReferenceEquals(p, settingsPanel) && !ReferenceEquals(p, inputField))
            {
                p.SetActive(false);
                if (ReferenceEquals(p, nicknamePanel))
                {
                    Hide(inputField);
                }

                return;
            }
        }

        if (settingsPanel != null && settingsPanel.ActiveSelf)
        {
            settingsPanel.SetActive(false);
            return;
        }

        if (IsActive(marketPanel) || IsActive(onlineMode))
        {
            Hide(marketPanel, onlineMode);
            Show(mainMenu, background);
            return;
        }

        BackToCarGallery();
    }

    private void ChangeCarBackToNormal() => OnChangeEverythingBackToNormal();

    private void OpenUrl(string url)
    {
        Debug.Log("opening " + url);
        HostServices.For(Engine)?.OpenUrl(url);
    }

    private static void WriteFloatIfAbsent(PrefsStore prefs, string key, float value)
    {
        if (!prefs.Contains(key))
        {
            prefs.WriteFloat(key, value);
        }
    }

    private static int SumScores(PrefsStore prefs, Func<int, string> key, int count)
    {
        var sum = 0;
        for (var k = 1; k <= count; k++)
        {
            sum += prefs.ReadInt(key(k));
        }

        return sum;
    }

    internal static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
