/*
 * Puts the menu scene together in code: backdrop, canvas, controller, panels and pop-ups. Build
 * fills the fields that the other building methods read and then runs those methods in an order
 * that matters, because some use what an earlier one stored. Each creates its widgets under the
 * canvas root, hooks their clicks mostly to the controller or to a component on the button, and
 * stores in the controller the objects it works with. The widget methods at the end, such as
 * Label, SmallButton and Dialog, carry the shared look and attach the localisation keys.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Scenes;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;
using Velocrag.Game.Online;

namespace Velocrag.Game.Scenes;

/// <summary>
/// Build index 1, the menu "UI": a slowly circling 3D backdrop, and over it the canvas "Canvas" with the
/// <see cref="MenuPanelController"/>, the top bar, the main menu, the level map, the online and market panels, the
/// settings and the pop-ups. Every text is localised by key; every button can be reached with the keyboard and pad.
/// </summary>
public sealed partial class MenuSceneBuilder : ISceneBuilder
{
    /// <summary>
    /// Set first in Build. It is also read after the build, as the achievements button's lambda
    /// takes it from here on the click.
    /// </summary>
    private EngineRuntime _engine = null!;
    /// <summary>
    /// Null until Build has added the component to the canvas. Listeners are bound straight to its
    /// methods, so it has to exist before any panel is built.
    /// </summary>
    private MenuPanelController _mpc = null!;
    private Transform _root = null!;
    /// <summary>
    /// The effect controller of the main menu's garage button, kept so that the select-car pop-up
    /// can start the same transition.
    /// </summary>
    private _2DFXController _galleryFx = null!;

    public void Build(EngineRuntime engine, Scene scene)
    {
        _engine = engine;

        // The splash chose the language; a run started on the menu chooses it now, before any text is built.
        if (!XLocalization.localizationLoaded)
        {
            XLocalization.language = Languages.Choose(engine.GetService<SavedState.PrefsStore>(), engine.Input.DeviceLanguage);
        }

        // Created first, so their creation steps run before the menu controller's asks for them.
        SurvivingObjects.Create(engine);
        SurvivingObjects.CreateWatchdog(engine);
        SurvivingObjects.CreateMusic(engine);
        MenuBackdrop.Build(engine);

        var canvas = UiFactory.CreateCanvas(engine, MenuPanelController.CanvasName, spritePixelsPerUnit: 2f);
        _root = canvas.transform;
        new GameObject(engine, "EventSystem", _root).AddComponent<EventSystem>().arrowsStartNavigation = true;
        canvas.gameObject.AddComponent<Languages>();
        _mpc = canvas.gameObject.AddComponent<MenuPanelController>();

        // The tint over the 3D world; the gallery hides it to show its showroom.
        var background = UiFactory.CreateStretched(_root, "Background").gameObject;
        // An opacity of 0.35 darkens the backdrop and leaves it visible; a full alpha would cover
        // the 3D world.
        background.AddComponent<Image>().color = new Color(0.02f, 0.04f, 0.09f, 0.35f);
        // Has to be set before BuildMainMenu, because FxButton copies this reference into each
        // effect controller it makes. A later change would not reach them.
        _mpc.background = background;

        BuildMainMenu();
        BuildRaceMode();
        BuildOnlineMode();
        BuildMarket();
        GarageSceneBuilder.Build(engine, _mpc, _root);
        BuildTopBar();
        BuildSettings();
        BuildPopUps();
    }

    /// <summary>
    /// The three large buttons stand 100 apart, at 262, 362 and 462. The two small ones below are
    /// 206 wide and start at 64 and 286, so the row ends at 492, in line with the large buttons' 64
    /// + 428.
    /// </summary>
    private void BuildMainMenu()
    {
        var main = UiFactory.CreateStretched(_root, "MainMenu").gameObject;
        _mpc.mainMenu = main;
        var t = main.transform;

        // The null key keeps Label from adding an XLocalize, so the name set on the next line is
        // the same in every language.
        var title = Label(t, "Title", Anchor.TopLeft, new Vector2(64f, 96f), new Vector2(700f, 110f), null, 92, TextAlignment.MiddleLeft, MenuLook.Ink, true);
        title.text = "VELOCRAG";
        title.shadow = true;
        Label(t, "Tagline", Anchor.TopLeft, new Vector2(70f, 196f), new Vector2(700f, 36f), "MenuTagline", 24, TextAlignment.MiddleLeft, MenuLook.Accent, true).outline = true;

        var race = FxButton(t, "RaceModeButton", new Vector2(64f, 262f), "Ui/ButtonPrimary", "Ui/Icons/Play", "MenuRaceText");
        // The race button runs two listeners, one of the controller and one of its effect. The
        // online and garage buttons go through their effect controller alone.
        race.button.onClick.AddListener(() => _mpc.SelectCarFirstPanel());
        race.button.onClick.AddListener(race.fx.MainMenuEffects);

        var online = FxButton(t, "MainOnlineMode", new Vector2(64f, 362f), "Ui/ButtonSuccess", "Ui/Icons/Online", "MenuOnlineText");
        online.button.onClick.AddListener(online.fx.OnlineModeEffect);

        var garage = FxButton(t, "CarGalleryButton", new Vector2(64f, 462f), "Ui/ButtonSecondary", "Ui/Icons/Garage", "MenuGarageText");
        garage.button.onClick.AddListener(garage.fx.CarGallery);
        _galleryFx = garage.fx;

        var market = SmallButton(t, "MarketButton", Anchor.TopLeft, new Vector2(64f, 568f), new Vector2(206f, 64f), "Ui/ButtonSecondary", "MenuMarketText");
        market.onClick.AddListener(_mpc.OpenMarket);
        var more = SmallButton(t, "OtherGameButton", Anchor.TopLeft, new Vector2(286f, 568f), new Vector2(206f, 64f), "Ui/ButtonSecondary", "MenuMoreGamesText");
        // This small button has no hologram, so its effect controller is added by hand and given
        // only the menu controller; FxButton would also set the background.
        var moreFx = more.gameObject.AddComponent<_2DFXController>();
        moreFx.mpc = _mpc;
        more.onClick.AddListener(moreFx.OtherGame);

        Label(t, "KeysHint", Anchor.BottomLeft, new Vector2(64f, -24f), new Vector2(900f, 28f), "MenuKeysHintText", 18, TextAlignment.MiddleLeft, MenuLook.Muted).outline = true;
    }

    private void BuildTopBar()
    {
        // The picture is the button's own image and starts as the quit sprite. The controller is
        // given that image below, so it can change the sprite without looking the button up.
        var back = UiFactory.CreateButton(_root, "BackButton", Anchor.TopLeft, new Vector2(20f, 18f), new Vector2(64f, 64f), MenuPanelController.QuitSprite, null);
        ((Image)back.targetGraphic!).preserveAspect = true;
        back.onClick.AddListener(_mpc.BackButtonPressed);
        _mpc.backButtonImage = (Image)back.targetGraphic!;

        // Measured from the screen's right edge, the settings button takes 24 to 88, this panel
        // 104 to 334, and the icon rows begin at 346. Widening one of them means moving whatever
        // stands to its left.
        var coins = UiFactory.CreateImage(_root, "CoinPanel", Anchor.TopRight, new Vector2(-104f, 22f), new Vector2(230f, 60f), "Ui/PanelDark", pivot: Anchor.TopRight);
        UiFactory.CreateImage(coins.transform, "CoinIcon", Anchor.Left, new Vector2(10f, 0f), new Vector2(44f, 44f), "Ui/Coin").preserveAspect = true;
        var coinText = UiFactory.CreateText(coins.transform, "TotalCoinText", Anchor.Right, new Vector2(-18f, 0f), new Vector2(160f, 44f), "", 28,
            TextAlignment.MiddleRight, MenuLook.Accent, bold: true);
        // The text is created empty, with TotalCoin on the same object.
        coinText.gameObject.AddComponent<TotalCoin>();

        var settings = RoundButton(_root, "SettingsButton", Anchor.TopRight, new Vector2(-24f, 20f), "Ui/ButtonRound", "Ui/Icons/Settings");
        settings.onClick.AddListener(_mpc.OpenSettings);

        // Platform rows: the Google Play build has the game-service buttons, the others the store links.
        var top = UiFactory.CreateRect(_root, "TopMenu", Anchor.TopRight, new Vector2(-346f, 20f), new Vector2(240f, 64f), Anchor.TopRight).gameObject;
        // The buttons of this row go leftward in steps of 80: 64 for the button and 16 for the
        // gap.
        var board = RoundButton(top.transform, "LeaderboardButton", Anchor.TopRight, new Vector2(0f, 0f), "Ui/ButtonRound", "Ui/Icons/Leaderboard");
        // The richest-players button: submits the highest wallet, then opens the leaderboards screen.
        board.onClick.AddListener(board.gameObject.AddComponent<Velocrag.Game.Services.LeaderBoardScript>().SendScoreForRich);
        var trophies = RoundButton(top.transform, "AchievementsButton", Anchor.TopRight, new Vector2(-80f, 0f), "Ui/ButtonRound", "Ui/Icons/Trophy");
        trophies.onClick.AddListener(() => MenuServices.ShowAchievements(_engine));
        var rate = RoundButton(top.transform, "RateButton", Anchor.TopRight, new Vector2(-160f, 0f), "Ui/ButtonRound", "Ui/Icons/Check");
        var shareShot = RoundButton(top.transform, "ShareButton", Anchor.TopRight, new Vector2(-240f, 0f), "Ui/ButtonRound", "Ui/Icons/Share");
        shareShot.onClick.AddListener(shareShot.gameObject.AddComponent<Velocrag.Game.Services.ShareScript>().OnAndroidTextSharingClick);
        rate.onClick.AddListener(_mpc.RateTheGame);

        // Stands at the same place as TopMenu, so the two rows overlap if both are active.
        var top2 = UiFactory.CreateRect(_root, "TopMenu2", Anchor.TopRight, new Vector2(-346f, 20f), new Vector2(160f, 64f), Anchor.TopRight).gameObject;
        var rate2 = RoundButton(top2.transform, "RateButton2", Anchor.TopRight, new Vector2(0f, 0f), "Ui/ButtonRound", "Ui/Icons/Check");
        rate2.onClick.AddListener(_mpc.RateTheGame);
        var share = RoundButton(top2.transform, "AppStoreButton", Anchor.TopRight, new Vector2(-80f, 0f), "Ui/ButtonRound", "Ui/Icons/Share");
        share.onClick.AddListener(_mpc.GoToDevLink);
        share.gameObject.AddComponent<Platformer>();
    }

    private void BuildOnlineMode()
    {
        var online = Panel(_root, "OnlineMode", new Vector2(940f, 560f), "MenuOnlineTitle");
        _mpc.onlineMode = online;
        var o = online.transform;
        Label(o, "OnlineHint", Anchor.Top, new Vector2(0f, 84f), new Vector2(860f, 34f), "MenuOnlineHintText", 20, TextAlignment.MiddleCenter, MenuLook.Muted);
        // The nick and the player count are created empty, each with its own component on the text
        // object: NickName here and PlayerStatus on the other.
        var nick = UiFactory.CreateText(o, "PlayerNick", Anchor.TopLeft, new Vector2(40f, 124f), new Vector2(420f, 34f), "", 24, TextAlignment.MiddleLeft, MenuLook.Accent, bold: true);
        nick.gameObject.AddComponent<NickName>();
        var total = UiFactory.CreateText(o, "TotalPlayers", Anchor.TopRight, new Vector2(-40f, 124f), new Vector2(420f, 34f), "", 22, TextAlignment.MiddleRight, MenuLook.Ink, pivot: Anchor.TopRight);
        total.gameObject.AddComponent<PlayerStatus>();

        (string Name, string Key, string Fee, Action Press)[] modes =
        [
            ("OnlineMode1Button", "MenuOnlineMode1Text", "1.000", _mpc.playOnlineMode1),
            ("OnlineMode2Button", "MenuOnlineMode2Text", "2.500", _mpc.playOnlineMode2),
            ("OnlineMode3Button", "MenuOnlineMode3Text", "5.000", _mpc.playOnlineMode3),
        ];
        // Cards 268 wide on a step of 296 start at 40, 336 and 632. The last ends at 900, which
        // leaves the same margin of 40 in the 940-wide panel, so a fourth mode would need new
        // sizes.
        for (var i = 0; i < modes.Length; i++)
        {
            var x = 40f + i * 296f;
            var card = UiFactory.CreateButton(o, modes[i].Name, Anchor.TopLeft, new Vector2(x, 172f), new Vector2(268f, 220f), i == 2 ? "Ui/ButtonPrimary" : "Ui/ButtonSecondary", null);
            card.onClick.AddListener(modes[i].Press);
            var c = card.transform;
            Label(c, "Title", Anchor.Top, new Vector2(0f, 26f), new Vector2(240f, 40f), modes[i].Key, 28, TextAlignment.MiddleCenter, MenuLook.Ink, true).shadow = true;
            UiFactory.CreateImage(c, "Coin", Anchor.Center, new Vector2(-66f, 6f), new Vector2(44f, 44f), "Ui/Coin").preserveAspect = true;
            // The fee is display text only. Changing the string in the table does not change what
            // the mode's handler does, so the two have to be kept in agreement.
            var fee = UiFactory.CreateText(c, "Fee", Anchor.Center, new Vector2(32f, 6f), new Vector2(130f, 50f), modes[i].Fee, 34, TextAlignment.MiddleLeft, MenuLook.Ink, bold: true);
            fee.shadow = true;
            // Numbered from 1, so that Players_1 to Players_3 match the numbers in the mode
            // buttons' names. The text is empty at first.
            UiFactory.CreateText(c, "Players_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.Bottom, new Vector2(0f, -30f),
                new Vector2(240f, 30f), "", 20, TextAlignment.MiddleCenter, MenuLook.Ink, bold: true);
        }

        var video = IconTextButton(o, "VideoEntryButton", Anchor.Bottom, new Vector2(0f, -36f), new Vector2(520f, 76f), "Ui/ButtonSuccess", "Ui/Icons/Video", "MenuOnlineVideoText");
        // The same tag as on the other rewarded-video buttons, so that the click hook treats this
        // one alike.
        video.Tag = "RVButton";
        video.onClick.AddListener(_mpc.playVideo);
    }

    private void BuildMarket()
    {
        var market = Panel(_root, "MarketPanel", new Vector2(760f, 560f), "MenuMarketTitle");
        _mpc.marketPanel = market;
        market.AddComponent<AnalyticsPanel>();
        var m = market.transform;
        Label(m, "MarketHint", Anchor.Top, new Vector2(0f, 110f), new Vector2(660f, 90f), "MenuMarketHintText", 24, TextAlignment.UpperCenter, MenuLook.Ink);
        var video = IconTextButton(m, "Win5000CoinButton", Anchor.Bottom, new Vector2(0f, -150f), new Vector2(420f, 84f), "Ui/ButtonSuccess", "Ui/Icons/Video", "MenuWin5000Text");
        video.Tag = "RVButton"; // a rewarded video: the click hook asks for no interstitial on it
        var ads = video.gameObject.AddComponent<LevelAds>();
        video.onClick.AddListener(ads.ReklamA);
        // The two social share buttons: 5000 coins the first time each is pressed, then a share.
        var social = market.AddComponent<Velocrag.Game.Services.ShareOnSocialNetwork>();
        // One share component on the panel serves both buttons; what differs is the method each is
        // bound to.
        SmallButton(m, "FaceShareButton", Anchor.Top, new Vector2(-130f, 215f), new Vector2(240f, 64f), "Ui/ButtonPrimary", "MenuShareFirstText").onClick.AddListener(social.FaceShare);
        SmallButton(m, "TwitterShareButton", Anchor.Top, new Vector2(130f, 215f), new Vector2(240f, 64f), "Ui/ButtonPrimary", "MenuShareSecondText").onClick.AddListener(social.TwitterShare);
        Label(m, "ShareHint", Anchor.Top, new Vector2(0f, 288f), new Vector2(660f, 30f), "MenuShareHintText", 20, TextAlignment.UpperCenter, MenuLook.Muted);
        var close = SmallButton(m, "MarketClose", Anchor.Bottom, new Vector2(0f, -40f), new Vector2(240f, 64f), "Ui/ButtonSecondary", "MenuCloseText");
        // Closing goes through the controller and not through a plain SetActive, so the controller
        // decides what is shown next.
        close.onClick.AddListener(_mpc.BackToCarGallery);
    }

    /// <summary>
    /// Each pop-up comes from Dialog, which returns its shade. The shade is what gets shown and
    /// hidden, while buttons are parented to Box(...), the plate inside it; a button put on the
    /// shade would be laid out against the whole screen.
    /// </summary>
    private void BuildPopUps()
    {
        var quit = Dialog("PopUpPanel", "MenuQuitQuestion");
        _mpc.popUpPanel = quit;
        // Yes and No are 220 wide and stand at -130 and +130, which leaves 40 between them. The
        // two buttons of the no-internet pop-up repeat this layout.
        var yes = SmallButton(Box(quit), "QuitYes", Anchor.Bottom, new Vector2(-130f, -36f), new Vector2(220f, 68f), "Ui/ButtonDanger", "MenuYesText");
        yes.onClick.AddListener(_mpc.QuitGame);
        var no = SmallButton(Box(quit), "QuitNo", Anchor.Bottom, new Vector2(130f, -36f), new Vector2(220f, 68f), "Ui/ButtonSecondary", "MenuNoText");
        no.onClick.AddListener(_mpc.ClosePopUp);

        var pick = Dialog("SelectCarPopUp", "MenuSelectCarText");
        _mpc.selectCarPopUp = pick;
        var toGarage = IconTextButton(Box(pick), "SelectCarGoButton", Anchor.Bottom, new Vector2(0f, -36f), new Vector2(360f, 72f), "Ui/ButtonPrimary", "Ui/Icons/Garage", "MenuGoToGarageText");
        // The garage button's transition runs it: a wait on the pop-up itself would stop when the pop-up closes.
        toGarage.onClick.AddListener(_mpc.CloseSelectCarPopUp);
        // The method is bound now and not looked up on the click, so BuildMainMenu must already
        // have filled _galleryFx.
        toGarage.onClick.AddListener(_galleryFx.CarGallery);

        var money = Dialog("MoneyPopUpPanel", "MenuNoMoneyText");
        _mpc.moneyPopUpPanel = money;
        var ok = SmallButton(Box(money), "MoneyOk", Anchor.Bottom, new Vector2(0f, -36f), new Vector2(220f, 68f), "Ui/ButtonPrimary", "MenuOkText");
        // This pop-up closes without the controller: deactivating the shade takes the box and the
        // button with it.
        ok.onClick.AddListener(() => money.SetActive(false));

        // The matchmaking: its status line "SearchText" and the opponent's name on a frame, run by NameChanger.
        var waiting = Dialog("WaitingPlayersPanel", null);
        _mpc.waitingPlayersPanel = waiting;
        // The message is found under the name Dialog gives it, which has to happen before the next
        // line renames it. As the dialog was made with a null key, there is no XLocalize on it to
        // write over the status line.
        var search = Box(waiting).Find("Message")!.gameObject;
        search.Name = NameChanger.SearchTextName;
        search.GetComponent<Text>()!.text = "Waiting Player.";
        var frame = UiFactory.CreateImage(Box(waiting), "OpponentFrame", Anchor.Bottom, new Vector2(0f, -44f), new Vector2(360f, 72f), "Ui/PanelLight");
        var opponent = UiFactory.CreateText(frame.transform, "OpponentNameText", Anchor.Center, Vector2.Zero, new Vector2(340f, 60f), "", 30,
            TextAlignment.MiddleCenter, new Color(0.1f, 0.12f, 0.17f), bold: true);
        // The component sits on the opponent's text, inside the pop-up, and the controller keeps
        // the component itself and not its object.
        _mpc.nameChanger = opponent.gameObject.AddComponent<NameChanger>();

        var nick = Dialog("NicknamePanel", "MenuNicknameText");
        _mpc.nicknamePanel = nick;
        var field = UiFactory.CreateInputField(Box(nick), "InputField", Anchor.Center, new Vector2(0f, 8f), new Vector2(460f, 64f), "Ui/PanelLight", "", 26, 16);
        // Dark text, because the field's plate is a light one; the placeholder takes the same
        // colour at 45 percent opacity to look fainter than typed text.
        field.textComponent!.color = new Color(0.1f, 0.12f, 0.17f);
        field.placeholder!.color = new Color(0.1f, 0.12f, 0.17f, 0.45f);
        ((Image)field.targetGraphic!).pixelsPerUnitMultiplier = 2f;
        // The placeholder is not made by Label, so its localisation key is attached by hand.
        field.placeholder.gameObject.AddComponent<XLocalize>().Key = "MenuNicknamePlaceholder";
        // The controller is given the field's object here and not the input component, so it has
        // to fetch the component to read the text.
        _mpc.inputField = field.gameObject;
        var save = SmallButton(Box(nick), "NicknameSave", Anchor.Bottom, new Vector2(0f, -36f), new Vector2(240f, 68f), "Ui/ButtonPrimary", "MenuSaveText");
        save.onClick.AddListener(_mpc.SaveNick);

        var offline = Dialog("NoInternetPanel", "MenuNoInternetText");
        var retry = SmallButton(Box(offline), "RetryButton", Anchor.Bottom, new Vector2(-130f, -36f), new Vector2(220f, 68f), "Ui/ButtonPrimary", "MenuRetryText");
        var closeOffline = SmallButton(Box(offline), "NoInternetClose", Anchor.Bottom, new Vector2(130f, -36f), new Vector2(220f, 68f), "Ui/ButtonSecondary", "MenuCloseText");
        closeOffline.onClick.AddListener(_mpc.NoInternetClose);
        // The checker goes on the canvas object beside the controller, so closing the pop-up does
        // not deactivate it.
        var check = _mpc.gameObject.AddComponent<Online.CheckConnection>();
        retry.onClick.AddListener(check.SendRequestAgain);
        // The close button has two listeners, the controller's and the checker's, while retry goes
        // to the checker alone.
        closeOffline.onClick.AddListener(check.NoInternetPanelChecker);
    }

    // Widgets.

    internal Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string? key, int fontSize,
        TextAlignment alignment, Color color, bool bold = false)
    {
        // The key doubles as the first text, so a label shows its key until a translation replaces
        // it.
        var text = UiFactory.CreateText(parent, name, anchor, position, size, key ?? "", fontSize, alignment, color, bold);
        // A null key means that the caller writes the text itself, as the title and the
        // matchmaking status do. Callers also use the returned Text to set outline, shadow or
        // wrapping.
        if (key != null)
        {
            text.gameObject.AddComponent<XLocalize>().Key = key;
        }

        return text;
    }

    /// <summary>
    /// Makes a large main menu button with its effect controller, and returns both because callers
    /// bind the button's click to methods of that controller.
    /// </summary>
    private (Button button, _2DFXController fx) FxButton(Transform parent, string name, Vector2 position, string sprite, string icon, string key)
    {
        var button = IconTextButton(parent, name, Anchor.TopLeft, position, new Vector2(428f, 84f), sprite, icon, key);
        var hologram = button.gameObject.AddComponent<HologramEffect>();
        hologram.scanlineTexture = _engine.Resources.Load<Texture>("Ui/HologramScanlines");
        // The effect is given its texture but starts switched off, so the button looks plain until
        // something enables it.
        hologram.enabled = false;
        var fx = button.gameObject.AddComponent<_2DFXController>();
        fx.mpc = _mpc;
        fx.background = _mpc.background;
        return (button, fx);
    }

    internal Button IconTextButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, string icon, string key)
    {
        var button = UiFactory.CreateButton(parent, name, anchor, position, size, sprite, null);
        // The icon is a square of 55 percent of the button's height, 46.2 for a height of 84, and
        // starts 22 from the left edge.
        UiFactory.CreateImage(button.transform, "Icon", Anchor.Left, new Vector2(22f, 0f), new Vector2(size.Y * 0.55f, size.Y * 0.55f), icon).preserveAspect = true;
        // The text starts 20 after the icon and stops 18 before the right edge: on a 428 by 84
        // button it runs from 88.2 to 410. Heights from 80 up take font size 34 and lower ones 26,
        // so the 76-high video buttons get the smaller.
        var label = Label(button.transform, "Text", Anchor.Left, new Vector2(size.Y * 0.55f + 42f, 0f), new Vector2(size.X - size.Y * 0.55f - 60f, size.Y - 8f),
            key, size.Y >= 80f ? 34 : 26, TextAlignment.MiddleLeft, MenuLook.Ink, true);
        label.shadow = true;
        // Without wrapping, a long translation stays on one line and does not grow past the
        // button's height.
        label.wrap = false;
        return button;
    }

    /// <summary>
    /// A button with a caption and no icon. Narrow buttons pass a smaller font size, such as the
    /// 108-wide control schemes with 16.
    /// </summary>
    internal Button SmallButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string sprite, string key, int fontSize = 24)
    {
        // The caption is passed as an empty string and not as null, because the next line relies
        // on the button having a Text child to carry the key.
        var button = UiFactory.CreateButton(parent, name, anchor, position, size, sprite, "", fontSize: fontSize);
        var text = button.GetComponentInChildren<Text>()!;
        text.gameObject.AddComponent<XLocalize>().Key = key;
        return button;
    }

    internal static Button RoundButton(Transform parent, string name, Vector2 anchor, Vector2 position, string sprite, string icon)
    {
        // The pivot equals the anchor, so the position is the distance between matching corners:
        // the settings button, at (-24, 20) from the top right, has its right edge 24 in from the
        // screen's.
        var button = UiFactory.CreateButton(parent, name, anchor, position, new Vector2(64f, 64f), sprite, null, pivot: anchor);
        ((Image)button.targetGraphic!).preserveAspect = true;
        UiFactory.CreateImage(button.transform, "Icon", Anchor.Center, Vector2.Zero, new Vector2(36f, 36f), icon).preserveAspect = true;
        return button;
    }

    /// <summary>A centred dark panel with a title, over a dimmed screen.</summary>
    internal GameObject Panel(Transform parent, string name, Vector2 size, string titleKey)
    {
        var panel = UiFactory.CreateImage(parent, name, Anchor.Center, new Vector2(0f, 20f), size, "Ui/PanelDark");
        // The title keeps 40 free on each side, so the 940-wide online panel gives it 860.
        Label(panel.transform, "Title", Anchor.Top, new Vector2(0f, 26f), new Vector2(size.X - 80f, 56f), titleKey, 38, TextAlignment.MiddleCenter, MenuLook.Ink, true);
        return panel.gameObject;
    }

    /// <summary>A pop-up: a full-screen shade that catches the pointer, with a small panel and its message.</summary>
    private GameObject Dialog(string name, string? messageKey)
    {
        var shade = UiFactory.CreateStretched(_root, name).gameObject;
        shade.AddComponent<Image>().color = MenuLook.Dim;
        shade.AddComponent<ModalScope>();
        // Opaque, so a pop-up shown over another one reads cleanly.
        var box = UiFactory.CreateImage(shade.transform, "Box", Anchor.Center, Vector2.Zero, new Vector2(620f, 300f), null, MenuLook.Plate);
        box.cornerRadius = 22f;
        // The waiting pop-up looks this object up by the name Message. The text takes 28 to 118 of
        // the box's 300, which leaves the lower part to the buttons.
        Label(box.transform, "Message", Anchor.Top, new Vector2(0f, 28f), new Vector2(560f, 90f), messageKey, 28, TextAlignment.MiddleCenter, MenuLook.Ink, true);
        return shade;
    }

    /// <summary>The panel inside a pop-up made by <see cref="Dialog"/>.</summary>
    private static Transform Box(GameObject dialog) => dialog.transform.Children[0];
}
