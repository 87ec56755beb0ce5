/*
 * Builds the race scene's UI tree in code and returns the PanelController that drives it. Build
 * makes the canvas and controller first, then the other Build methods add one screen each and
 * store the widgets the controller needs in its fields, so the controller is the state they share.
 * Many button handlers call the controller; the pause-related ones look up RaceKeys on the canvas
 * at click time, because that component is added only after the screens. Order matters: the
 * free-heart and pause panels must exist before Build attaches scopes and wires the keys. Small
 * helpers keep cards, titles, buttons and language keys uniform.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;
using Velocrag.Game.Race;

namespace Velocrag.Game.Scenes;

/// <summary>
/// The race screen on "Canvas" (reference 1280 x 720, scaled to the window): the driving screen "GameInPanel"
/// (hearts, fuel gauge "Slider", timer, speed, pause and camera buttons, the four on-screen control groups), the
/// result panels "SuccessPanel" (stars, coin line, double-coin popup, "SuccessNextButton", replay, menu) and
/// "LostPanel" (replay, menu), the free-heart offer, the pause screen, the no-internet panel and the message shown
/// when the level or car cannot be loaded. Every text comes from the language table.
/// </summary>
public static class RaceHud
{
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);
    /// <summary>
    /// A tint at 62% opacity, passed with the panel sprite behind the driving readouts and the coin
    /// row, so the picture behind still shows through.
    /// </summary>
    public static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.62f);
    /// <summary>
    /// Half-transparent black that dims the full screen behind a card. The success panel uses a
    /// lighter 0.35 instead, so more of the scene stays visible.
    /// </summary>
    public static readonly Color Overlay = new(0f, 0f, 0f, 0.5f);

    /// <summary>
    /// Creates the screens under one canvas; call it once per scene load, since each call adds
    /// another event system and canvas. The online flag only picks which widgets and texts are
    /// built, so changing mode later needs a rebuild. In the positions used throughout, y grows
    /// downwards: an anchor y of 0 is the top edge and 1 the bottom, so bottom-anchored items take
    /// negative offsets.
    /// </summary>
    public static PanelController Build(EngineRuntime engine, bool online)
    {
        UiFactory.CreateEventSystem(engine);
        var canvas = UiFactory.CreateCanvas(engine, RaceScenes.CanvasName, 0, 2f);
        var root = canvas.transform;
        var pc = canvas.gameObject.AddComponent<PanelController>();
        // Names the driving screen as the current panel. The three panels made through Panel are
        // not deactivated here, so which of them shows is left to the controller.
        pc.ActivePanelName = RaceScenes.GameInPanelName;

        var gameIn = Panel(root, RaceScenes.GameInPanelName, null);
        BuildDrivingScreen(pc, gameIn.transform, online);

        var success = Panel(root, RaceScenes.SuccessPanelName, new Color(0f, 0f, 0f, 0.35f));
        BuildSuccess(pc, success.transform, online);

        var lost = Panel(root, RaceScenes.LostPanelName, Overlay);
        BuildLost(pc, lost.transform, online);

        BuildFreeHeart(pc, root);
        var pause = BuildPause(pc, root);

        // The result, offer and pause screens are pop-ups: the keyboard's arrows move among their buttons at once.
        success.AddComponent<ModalScope>();
        lost.AddComponent<ModalScope>();
        // The field is filled by BuildFreeHeart above; moving this line before that call would
        // dereference null, and the ! only silences the compiler.
        pc.freeHearthPanel!.AddComponent<ModalScope>();
        pause.AddComponent<ModalScope>();
        BuildNoInternet(root);
        BuildLoadError(root);

        // RaceKeys sits on the same object as the controller because the pause, resume, restart
        // and menu handlers find it with pc.GetComponent. On another object those lookups would
        // give null and the pause button would silently do nothing.
        var keys = canvas.gameObject.AddComponent<RaceKeys>();
        keys.pausePanel = pause;
        canvas.gameObject.AddComponent<FrameTimeToggle>();

        return pc;
    }

    /// <summary>
    /// Makes one full-size panel carrying the shared panels tag. A null shade adds no Image at all,
    /// which is why the driving screen leaves the 3D view undimmed.
    /// </summary>
    private static GameObject Panel(Transform parent, string name, Color? shade)
    {
        var rt = UiFactory.CreateStretched(parent, name);
        rt.gameObject.Tag = RaceScenes.PanelsTag;
        if (shade is { } c)
        {
            var img = rt.gameObject.AddComponent<Image>();
            img.color = c;
        }

        return rt.gameObject;
    }

    /// <summary>
    /// Builds the readouts and touch controls and stores in the controller those it updates. Pause
    /// and camera handlers are attached after their buttons exist, as RoundButton takes no handler.
    /// </summary>
    private static void BuildDrivingScreen(PanelController pc, Transform p, bool online)
    {
        // Hearts, top left; index 0 is the last heart and pulses when it is the only one.
        var hearts = UiFactory.CreateImage(p, "Hearts", new Vector2(0f, 0f), new Vector2(20f, 18f), new Vector2(220f, 72f), "Ui/PanelDark", Shade, new Vector2(0f, 0f));
        for (var i = 0; i < 3; i++)
        {
            // Hearts step 64 units with a width of 56, leaving gaps of 8: left edges fall at 18,
            // 82 and 146, and the last ends at 202 inside the 220-wide box. Names count from 1
            // while indexes count from 0, so levelStar[0] is "Heart1".
            var icon = UiFactory.CreateImage(hearts.transform, "Heart" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(18f + i * 64f, 0f), new Vector2(56f, 56f), RaceScenes.HeartLeftSprite, null, new Vector2(0f, 0.5f));
            icon.preserveAspect = true;
            // Stored by index, so levelStar must already have at least three slots when the HUD is
            // built.
            pc.levelStar[i] = icon;
            if (i == 0)
            {
                var pulse = icon.gameObject.AddComponent<ScalePulse>();
                // Starts switched off, unlike the pulse on the free-heart offer, so a full row of
                // hearts stays still until other code enables it.
                pulse.enabled = false;
            }
        }

        // Fuel gauge under the hearts (single-player only).
        if (!online)
        {
            var fuelBox = UiFactory.CreateImage(p, "FuelGauge", new Vector2(0f, 0f), new Vector2(20f, 98f), new Vector2(300f, 56f), "Ui/PanelDark", Shade, new Vector2(0f, 0f));
            UiFactory.CreateImage(fuelBox.transform, "FuelIcon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(40f, 40f), "Ui/FuelCan").preserveAspect = true;
            // The range runs from 0 to RaceRules.FullTank and the gauge starts full. Taking the
            // limit from the rules keeps the bar's scale in step with the fuel logic.
            var slider = UiFactory.CreateSlider(fuelBox.transform, RaceScenes.SliderName, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(224f, 26f), "Ui/GaugeBar", "Ui/GaugeFill", null, 0f, RaceRules.FullTank, RaceRules.FullTank, new Vector2(0f, 0.5f));
            // The slider only displays fuel; without this the player could drag it like an
            // ordinary control.
            slider.interactable = false;
            slider.gameObject.AddComponent<FuelGaugeLook>();
        }

        // Timer and level, top centre.
        var timerBox = UiFactory.CreateImage(p, "TimerBox", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(220f, 92f), "Ui/PanelDark", Shade, new Vector2(0.5f, 0f));
        var level = UiFactory.CreateText(timerBox.transform, "LevelLabel", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(200f, 26f), "", 20, TextAlignment.MiddleCenter, Gold, true, new Vector2(0.5f, 0f));
        // The mode is set after AddComponent returns, so code running while the component is being
        // added does not see it yet.
        level.gameObject.AddComponent<RaceLevelLabel>().online = online;
        var timer = UiFactory.CreateText(timerBox.transform, "Timer", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(200f, 54f), "00:00", 44, TextAlignment.MiddleCenter, Ink, true, new Vector2(0.5f, 1f));
        timer.shadow = true;
        pc.gp = timer.gameObject.AddComponent<GameProgress>();

        // Pause and camera, top right.
        var pause = RoundButton(p, "PauseButton", new Vector2(-20f, 18f), "Ui/Icons/Pause");
        // The offset follows from the pause button: 20 margin plus 84 width plus a gap of 12 gives
        // 116 from the right edge.
        var camera = RoundButton(p, "CameraButton", new Vector2(-116f, 18f), "Ui/Icons/Camera");
        var cycle = camera.gameObject.AddComponent<CameraChange>();
        camera.onClick.AddListener(cycle.ChangeCamera);
        // RaceKeys does not exist yet at this point, so it is looked up on each click rather than
        // captured now. If it is missing, the click does nothing.
        pause.onClick.AddListener(() => pc.GetComponent<RaceKeys>()?.Pause());

        // Speed, bottom centre.
        var speedBox = UiFactory.CreateImage(p, "SpeedBox", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(230f, 84f), "Ui/PanelDark", Shade, new Vector2(0.5f, 1f));
        var speed = UiFactory.CreateText(speedBox.transform, "Speed", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210f, 70f), "0KM", 52, TextAlignment.MiddleCenter, Ink, true);
        speed.shadow = true;
        // Keeps number and unit on one line when the speed gains digits.
        speed.wrap = false;
        pc.speedTxt = speed;
        var hint = UiFactory.CreateText(p, "KeysHint", new Vector2(0.5f, 0f), new Vector2(0f, 116f), new Vector2(900f, 24f), "", 17, TextAlignment.MiddleCenter, new Color(1f, 1f, 1f, 0.8f), false, new Vector2(0.5f, 0f));
        hint.outline = true;
        Localise(hint, "RaceKeysHintText");

        // On-screen control groups, in the order the schemes name them.
        var dpad = UiFactory.CreateStretched(p, "Group0_LeftRight").gameObject;
        // Each on-screen button feeds a named axis with a fixed value: left gives Horizontal -1,
        // right +1, and the pedals below give Vertical +1 for gas and -1 for brake.
        pc.LeftButton = UiFactory.CreateOnScreenButton(dpad.transform, "LeftButton", new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(150f, 150f), "Ui/Controls/ArrowLeft", "Horizontal", -1f, new Vector2(0f, 1f));
        pc.RightButton = UiFactory.CreateOnScreenButton(dpad.transform, "RightButton", new Vector2(0f, 1f), new Vector2(200f, -30f), new Vector2(150f, 150f), "Ui/Controls/ArrowRight", "Horizontal", 1f, new Vector2(0f, 1f));

        var pedals = UiFactory.CreateStretched(p, "Group1_Pedals").gameObject;
        pc.GasButton = UiFactory.CreateOnScreenButton(pedals.transform, "GasButton", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 186f), "Ui/Controls/PedalGas", "Vertical", 1f, new Vector2(1f, 1f));
        pc.BrakeButton = UiFactory.CreateOnScreenButton(pedals.transform, "BrakeButton", new Vector2(1f, 1f), new Vector2(-170f, -30f), new Vector2(150f, 140f), "Ui/Controls/PedalBrake", "Vertical", -1f, new Vector2(1f, 1f));

        var tilt = UiFactory.CreateStretched(p, "Group2_TiltPedals").gameObject;
        // Gas stays in the bottom right corner, exactly where the first pedal group has it, while
        // the brake moves to the bottom left. Showing both groups together would stack the two gas
        // pedals.
        pc.GasButton2 = UiFactory.CreateOnScreenButton(tilt.transform, "GasButton2", new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 186f), "Ui/Controls/PedalGas", "Vertical", 1f, new Vector2(1f, 1f));
        pc.BrakeButton2 = UiFactory.CreateOnScreenButton(tilt.transform, "BrakeButton2", new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(150f, 140f), "Ui/Controls/PedalBrake", "Vertical", -1f, new Vector2(0f, 1f));
        // The tilt and wheel groups start hidden, leaving arrows and pedals as the initial set.
        // The wheel shares the bottom left corner with the arrows, so the two would overlap if
        // shown together.
        tilt.SetActive(false);

        var wheel = UiFactory.CreateStretched(p, "Group3_Wheel").gameObject;
        UiFactory.CreateSteeringWheel(wheel.transform, "SteeringWheel", new Vector2(0f, 1f), new Vector2(150f, -150f), 240f, "Ui/Controls/SteeringWheel");
        wheel.SetActive(false);

        // Array positions must match the numbers in the group names: 0 arrows, 1 pedals, 2 tilt
        // pedals, 3 wheel. Reordering the list would make a control scheme switch the wrong group.
        pc.controllers = [dpad, pedals, tilt, wheel];
    }

    /// <summary>
    /// Builds the win card and its popup. Online races get only the menu button, and pc.successNext
    /// is then not assigned here, so code using it must allow for that.
    /// </summary>
    private static void BuildSuccess(PanelController pc, Transform p, bool online)
    {
        var card = Card(p, "SuccessCard", new Vector2(660f, 470f));
        var title = Title(card, "SuccessTitle", online ? "RaceOnlineWinText" : "RaceSuccessText");
        title.color = Gold;
        for (var i = 0; i < 3; i++)
        {
            // Raises the middle star by 18, since a smaller y is higher. It is also larger, 130
            // against 110: it spans 92 to 222 from the card's top, its neighbours 110 to 220.
            var lift = i == 1 ? -18f : 0f;
            var star = UiFactory.CreateImage(card, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0.5f, 0f), new Vector2((i - 1) * 130f, 110f + lift), new Vector2(i == 1 ? 130f : 110f, i == 1 ? 130f : 110f), "Ui/NewLevel/BigStarActive", PanelController.StarDim, new Vector2(0.5f, 0f));
            star.preserveAspect = true;
            // No reference to the stars is handed to the controller, so the tag and the names
            // "Star1" to "Star3" are what identify them. They start in the dim colour.
            star.gameObject.Tag = RaceScenes.StarTag;
        }

        var coinRow = UiFactory.CreateImage(card, "CoinRow", new Vector2(0.5f, 0f), new Vector2(0f, 262f), new Vector2(440f, 58f), "Ui/PanelDark", Shade, new Vector2(0.5f, 0f));
        UiFactory.CreateImage(coinRow.transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f), "Ui/Coin").preserveAspect = true;
        pc.coin = UiFactory.CreateText(coinRow.transform, "CoinText", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(360f, 50f), "", 28, TextAlignment.MiddleCenter, Gold, true);
        pc.coin.wrap = false;

        var menu = Wide(card, "SuccessMenuButton", new Vector2(-215f, -26f), "Ui/ButtonSecondary", "RaceMenuText", pc.ReturnToMenu);
        _ = menu;
        if (!online)
        {
            // The three buttons are 210 wide and centred 215 apart, leaving gaps of 5 and filling
            // 640 of the card's 660 units. Wider buttons would overlap.
            Wide(card, "SuccessReplayButton", new Vector2(0f, -26f), "Ui/ButtonSecondary", "RaceReplayText", pc.PlaySameLevel);
            var next = Wide(card, RaceScenes.SuccessNextButtonName, new Vector2(215f, -26f), "Ui/ButtonSuccess", "RaceNextText", pc.GoToLevel);
            pc.successNext = next.gameObject;
        }

        // The double-coin popup over the result.
        var popup = UiFactory.CreateStretched(p, "DoubleCoinPopup").gameObject;
        popup.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.25f);
        // A fully opaque backing with no sprite, placed behind the framed card so that the
        // result's text and buttons do not show through the frame. It sits 208 units below the
        // screen centre.
        var solid = UiFactory.CreateImage(popup.transform, "DoubleCoinCard", new Vector2(0.5f, 0.5f), new Vector2(0f, 208f), new Vector2(640f, 214f), null, new Color(0.05f, 0.08f, 0.15f, 1f));
        solid.cornerRadius = 22f;
        var pcard = UiFactory.CreateImage(solid.transform, "DoubleCoinFrame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 214f), "Ui/PanelDark", new Color(0.55f, 0.85f, 1f, 1f)).transform;
        var ptitle = Title(pcard, "DoubleCoinTitle", "RaceDoubleTitleText");
        ptitle.color = Gold;
        ptitle.fontSize = 34;
        // Moves the title up from Title's default of 28 to 10, and the font shrinks from 44 to 34,
        // because this card is only 214 high and must also hold a text line and a button row.
        ptitle.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 10f);
        UiFactory.CreateImage(pcard, "DoubleCoinIcon", new Vector2(0.5f, 0f), new Vector2(-210f, 66f), new Vector2(44f, 44f), "Ui/Icons/Video", Gold, new Vector2(0.5f, 0f)).preserveAspect = true;
        pc.doubleCoin = UiFactory.CreateText(pcard, "DoubleCoinText", new Vector2(0.5f, 0f), new Vector2(24f, 58f), new Vector2(460f, 56f), "", 28, TextAlignment.MiddleCenter, Ink, true, new Vector2(0.5f, 0f));
        pc.doubleCoin.wrap = false;
        Wide(pcard, "WatchVideoButton", new Vector2(-125f, -16f), "Ui/ButtonSuccess", "RaceWatchVideoText", () =>
        {
            // Both answers tell the controller first and then hide the popup. The handlers capture
            // the local popup object, so they do not depend on pc.popUpPanel.
            pc.DoubleCoin();
            popup.SetActive(false);
        }).Tag = "RVButton"; // rewarded videos: the click hook asks for no interstitial on them
        Wide(pcard, "NoThanksButton", new Vector2(125f, -16f), "Ui/ButtonSecondary", "RaceNoThanksText", () =>
        {
            pc.DeclineDoubleCoin();
            popup.SetActive(false);
        });
        popup.SetActive(false);
        pc.popUpPanel = popup;
    }

    /// <summary>
    /// Builds the defeat card, which differs by mode. Single-player shows a lost heart, a hint and
    /// two buttons centred at -120 and 120, 30 units apart; online shows a trophy, the ghost-won
    /// text and the menu button alone, centred at 0.
    /// </summary>
    private static void BuildLost(PanelController pc, Transform p, bool online)
    {
        var card = Card(p, "LostCard", new Vector2(620f, 400f));
        Title(card, "LostTitle", "RaceLostText").color = new Color(1f, 0.45f, 0.38f);
        UiFactory.CreateImage(card, "LostIcon", new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(96f, 96f), online ? "Ui/Icons/Trophy" : RaceScenes.HeartLostSprite, null, new Vector2(0.5f, 0f)).preserveAspect = true;
        var hint = UiFactory.CreateText(card, "LostHint", new Vector2(0.5f, 0f), new Vector2(0f, 206f), new Vector2(560f, 60f), "", 26, TextAlignment.MiddleCenter, Ink, false, new Vector2(0.5f, 0f));
        Localise(hint, online ? "RaceGhostWonText" : "RaceLostHintText");
        Wide(card, "LostMenuButton", new Vector2(online ? 0f : -120f, -30f), "Ui/ButtonSecondary", "RaceMenuText", pc.ReturnToMenu);
        if (!online)
        {
            Wide(card, "LostReplayButton", new Vector2(120f, -30f), "Ui/ButtonPrimary", "RaceReplayText", pc.PlaySameLevel);
        }
    }

    /// <summary>
    /// Builds the offer hidden and gives the controller the panel and its countdown text. It must
    /// run before Build adds the ModalScope to that panel.
    /// </summary>
    private static void BuildFreeHeart(PanelController pc, Transform root)
    {
        var offer = UiFactory.CreateStretched(root, "FreeHeartPanel").gameObject;
        offer.AddComponent<Image>().color = Overlay;
        var card = Card(offer.transform, "FreeHeartCard", new Vector2(560f, 380f));
        var heart = UiFactory.CreateImage(card, "FreeHeartIcon", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(120f, 120f), RaceScenes.HeartLeftSprite, null, new Vector2(0.5f, 0f));
        heart.preserveAspect = true;
        heart.gameObject.AddComponent<ScalePulse>();
        // The counter is a child of the heart image, so it is placed relative to the heart and
        // follows its pulsing scale. The "3" is only the starting text.
        pc.freeHearthCounterText = UiFactory.CreateText(heart.transform, "FreeHeartCounter", new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(100f, 80f), "3", 54, TextAlignment.MiddleCenter, Ink, true);
        pc.freeHearthCounterText.outline = true;
        var text = UiFactory.CreateText(card, "FreeHeartText", new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(500f, 80f), "", 26, TextAlignment.MiddleCenter, Ink, false, new Vector2(0.5f, 0f));
        Localise(text, "RaceFreeHeartText");
        // Carries the same tag as the popup's video button, since this click also leads to a
        // rewarded video.
        Wide(card, "FreeHeartButton", new Vector2(0f, -30f), "Ui/ButtonSuccess", "RaceFreeHeartButtonText", pc.OnHPRewardVideoClick).Tag = "RVButton";
        offer.SetActive(false);
        pc.freeHearthPanel = offer;
    }

    /// <summary>
    /// Returns the hidden panel instead of storing it in the controller, because RaceKeys is its
    /// user and is created later by Build.
    /// </summary>
    private static GameObject BuildPause(PanelController pc, Transform root)
    {
        var pause = UiFactory.CreateStretched(root, "PausePanel").gameObject;
        pause.AddComponent<Image>().color = Overlay;
        var card = Card(pause.transform, "PauseCard", new Vector2(460f, 420f));
        Title(card, "PauseTitle", "RacePausedText");
        // These buttons anchor to the card's top, unlike Wide's default. Heights of 70 at 110, 196
        // and 282 leave gaps of 16, and the last ends at 352 of the card's 420.
        Wide(card, "ResumeButton", new Vector2(0f, 110f), "Ui/ButtonSuccess", "RaceResumeText", () => pc.GetComponent<RaceKeys>()?.Resume(), new Vector2(0.5f, 0f));
        Wide(card, "RestartButton", new Vector2(0f, 196f), "Ui/ButtonPrimary", "RaceRestartText", () =>
        {
            // Resume is called before the restart, and likewise before returning to the menu
            // below, so the pause is ended through its normal path rather than carried into the
            // scene change.
            pc.GetComponent<RaceKeys>()?.Resume();
            pc.PlaySameLevel();
        }, new Vector2(0.5f, 0f));
        Wide(card, "PauseMenuButton", new Vector2(0f, 282f), "Ui/ButtonSecondary", "RaceMenuText", () =>
        {
            pc.GetComponent<RaceKeys>()?.Resume();
            pc.ReturnToMenu();
        }, new Vector2(0.5f, 0f));
        pause.SetActive(false);
        return pause;
    }

    /// <summary>
    /// Builds a hidden panel that is not stored in the controller and gets no ModalScope; other
    /// code has to find it by its object name.
    /// </summary>
    private static void BuildNoInternet(Transform root)
    {
        var panel = UiFactory.CreateStretched(root, "NoInternetPanel").gameObject;
        panel.AddComponent<Image>().color = Overlay;
        var card = Card(panel.transform, "NoInternetCard", new Vector2(600f, 340f));
        Title(card, "NoInternetTitle", "RaceNoInternetText").color = new Color(1f, 0.45f, 0.38f);
        var hint = UiFactory.CreateText(card, "NoInternetHint", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(540f, 90f), "", 24, TextAlignment.MiddleCenter, Ink, false, new Vector2(0.5f, 0f));
        Localise(hint, "RaceNoInternetHintText");
        // The water object is searched for at click time, so it need not exist when the HUD is
        // built. If the object or its ReSpawn component is missing, the click does nothing.
        Wide(card, "NoInternetOkButton", new Vector2(0f, -30f), "Ui/ButtonPrimary", "RaceOkText", () => root.Engine.Find(RaceScenes.TrackWaterName)?.GetComponent<ReSpawn>()?.OnlineReturnUI());
        panel.SetActive(false);
    }

    /// <summary>
    /// Builds the failure message with an empty detail line. Its button loads the menu scene
    /// directly instead of going through the controller, so leaving does not rely on race state.
    /// </summary>
    private static void BuildLoadError(Transform root)
    {
        var panel = UiFactory.CreateStretched(root, "LoadErrorPanel").gameObject;
        panel.AddComponent<Image>().color = new Color(0.03f, 0.04f, 0.07f, 0.92f);
        var card = Card(panel.transform, "LoadErrorCard", new Vector2(700f, 340f));
        Title(card, "LoadErrorTitle", "RaceLoadErrorText");
        UiFactory.CreateText(card, "LoadErrorDetail", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(640f, 90f), "", 22, TextAlignment.MiddleCenter, new Color(1f, 0.75f, 0.7f), false, new Vector2(0.5f, 0f));
        Wide(card, "LoadErrorMenuButton", new Vector2(0f, -30f), "Ui/ButtonPrimary", "RaceBackToMenuText", () => root.Engine.Scenes.LoadScene(RaceScenes.MenuIndex));
        // Added last, when the title, detail text and button already exist beneath the panel.
        // Unlike the other messages, the panel is not deactivated here, so its visibility is left
        // to this component.
        panel.AddComponent<RaceLoadError>();
    }

    private static Transform Card(Transform parent, string name, Vector2 size)
    {
        var card = UiFactory.CreateImage(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size, "Ui/PanelDark", new Color(1f, 1f, 1f, 0.96f));
        return card.transform;
    }

    /// <summary>
    /// Creates a one-line heading 28 units below the card's top and returns it, so callers can
    /// change the colour, size or position afterwards.
    /// </summary>
    private static Text Title(Transform card, string name, string key)
    {
        var t = UiFactory.CreateText(card, name, new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(600f, 60f), "", 44, TextAlignment.MiddleCenter, Ink, true, new Vector2(0.5f, 0f));
        t.shadow = true;
        t.wrap = false;
        Localise(t, key);
        return t;
    }

    /// <summary>
    /// Creates a 210 by 70 button with a translated label. Without an anchor it hangs from the
    /// parent's bottom centre, so a y of -30 leaves 30 units beneath it.
    /// </summary>
    private static Button Wide(Transform parent, string name, Vector2 position, string sprite, string key, Action onClick, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 1f);
        // The pivot's y copies the anchor's y, so offsets measure from the button's nearest edge:
        // its bottom edge for a bottom anchor, its top edge for a top anchor.
        var b = UiFactory.CreateButton(parent, name, a, position, new Vector2(210f, 70f), sprite, "", onClick, 22, new Vector2(0.5f, a.Y));
        var label = b.GetComponentInChildren<Text>();
        // A button without a text child is still returned and usable, just without a translated
        // label.
        if (label != null)
        {
            Localise(label, key);
        }

        return b;
    }

    /// <summary>
    /// Creates an 84-unit icon button anchored to the top right. It has neither label nor click
    /// handler, so the caller must add a listener.
    /// </summary>
    private static Button RoundButton(Transform parent, string name, Vector2 position, string icon)
    {
        var b = UiFactory.CreateButton(parent, name, new Vector2(1f, 0f), position, new Vector2(84f, 84f), "Ui/ButtonRoundDark", null, null, 24, new Vector2(1f, 0f));
        UiFactory.CreateImage(b.transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50f, 50f), icon).preserveAspect = true;
        return b;
    }

    /// <summary>
    /// Binds a text to a language key through a component on the same object. The key is assigned
    /// after the component is added, so it is not yet available to code that runs during the
    /// adding.
    /// </summary>
    private static void Localise(Text text, string key) => text.gameObject.AddComponent<XLocalize>().Key = key;
}
