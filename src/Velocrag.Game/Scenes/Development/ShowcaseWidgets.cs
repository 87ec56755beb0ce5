/*
 * Creates the showcase canvas in a single call to Build, which adds an event system and a
 * ShowcaseReadout and then the widgets, group by group. Build hands the readout the widgets it has
 * to update; from then on the readout changes speed, needle, fuel and texts every frame, while the
 * volume slider and the nickname field work through listeners attached here. The status line has
 * two writers, the menu buttons (through the readout) and the nickname listener, and shows
 * whichever came last. IconButton, Icon and Label wrap UiFactory with the settings this screen
 * repeats.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Scenes.Development;

/// <summary>
/// A canvas with every widget, laid out like the game's screens: a menu panel with icon buttons (one with the
/// hologram effect, one locked), a volume slider and a nickname field; a race HUD with hearts (the last one pulsing),
/// speed, fuel gauge and a speedometer; the steering wheel and the pedals (they drive the speed); a coin counter;
/// and the Turkish sample text in <see cref="TurkishTextRect"/>.
/// </summary>
public static class ShowcaseWidgets
{
    /// <summary>
    /// Holds ğ, ş, ı and İ, which a font limited to Western European letters lacks, so missing
    /// glyphs show up here.
    /// </summary>
    public const string TurkishSample = "Türkçe: çğıİöşü ÇĞÖŞÜ — Hız 120 km/s";

    /// <summary>Where the Turkish sample is drawn, in reference units (1280 x 720, top-left origin).</summary>
    public const float TurkishTextX = 56f;
    public const float TurkishTextY = 584f;
    public const float TurkishTextWidth = 568f;
    public const float TurkishTextHeight = 40f;

    /// <summary>
    /// Made from the same constants that place the label in Build, so the two cannot drift apart.
    /// </summary>
    public static Rect TurkishTextRect => new(TurkishTextX, TurkishTextY, TurkishTextWidth, TurkishTextHeight);

    private static readonly Color Ink = new(0.93f, 0.95f, 0.98f);
    private static readonly Color Muted = new(0.68f, 0.74f, 0.82f);
    private static readonly Color Accent = new(1f, 0.72f, 0.25f);

    /// <summary>Builds the showcase canvas (with its event system) and returns its root object, "ShowcaseCanvas".</summary>
    public static GameObject Build(EngineRuntime engine)
    {
        var canvas = UiFactory.CreateCanvas(engine, "ShowcaseCanvas", sortingOrder: 10, spritePixelsPerUnit: 2f);
        var root = canvas.transform;
        new GameObject(engine, "EventSystem", root).AddComponent<EventSystem>();
        // The readout checks each of its widget fields for null, so a field left unset below just
        // leaves that part of the display still.
        var readout = canvas.gameObject.AddComponent<ShowcaseReadout>();

        // Title and the top bar.
        Label(root, "Title", Anchor.TopLeft, new Vector2(40, 24), new Vector2(520, 60), "VELOCRAG", 46, TextAlignment.MiddleLeft, Ink, bold: true);
        // Texts straight over the sky or the sand get a dark rim to stay readable.
        Label(root, "Subtitle", Anchor.TopLeft, new Vector2(43, 80), new Vector2(520, 28), "Widget showcase  ·  Arayüz vitrini", 20, TextAlignment.MiddleLeft, Ink).outline = true;

        // Offsets run right and down from the anchor, so x is negative at the right edge. The
        // settings button takes up 36 to 100 units from that edge, and this panel starts at 112.
        var coins = UiFactory.CreateImage(root, "CoinPanel", Anchor.TopRight, new Vector2(-112, 30), new Vector2(220, 60), "Ui/PanelDark");
        UiFactory.CreateImage(coins.transform, "CoinIcon", Anchor.Left, new Vector2(10, 0), new Vector2(44, 44), "Ui/Coin").preserveAspect = true;
        Label(coins.transform, "CoinText", Anchor.Right, new Vector2(-18, 0), new Vector2(150, 44), "40.000", 28, TextAlignment.MiddleRight, Accent, bold: true);

        var settings = UiFactory.CreateButton(root, "SettingsButton", Anchor.TopRight, new Vector2(-36, 28), new Vector2(64, 64), "Ui/ButtonRound", null);
        Icon(settings.transform, "Ui/Icons/Settings", new Vector2(36, 36), Vector2.Zero, Anchor.Center);

        // The menu panel.
        var panel = UiFactory.CreateImage(root, "MenuPanel", Anchor.TopLeft, new Vector2(40, 128), new Vector2(600, 436), "Ui/PanelDark");
        var p = panel.transform;
        Label(p, "MenuTitle", Anchor.TopLeft, new Vector2(32, 22), new Vector2(400, 40), "Main menu", 30, TextAlignment.MiddleLeft, Ink, bold: true);

        var status = Label(p, "Status", Anchor.TopLeft, new Vector2(32, 392), new Vector2(536, 28), "Press a button, drag the wheel, hold the pedals", 18, TextAlignment.MiddleLeft, Muted);
        readout.status = status;

        // The buttons form a grid of 250 x 76 cells: columns at 32 and 318 end 32 units short of
        // the 600-unit panel's right side (318 + 250 = 568), and rows at 78 and 170 leave 16
        // between them.
        IconButton(p, "RaceButton", new Vector2(32, 78), "Ui/ButtonPrimary", "Ui/Icons/Play", "Race", readout);
        IconButton(p, "GarageButton", new Vector2(318, 78), "Ui/ButtonSecondary", "Ui/Icons/Garage", "Garage", readout);
        var online = IconButton(p, "OnlineButton", new Vector2(32, 170), "Ui/ButtonSuccess", "Ui/Icons/Online", "Online", readout);
        var hologram = online.gameObject.AddComponent<HologramEffect>();
        // The texture is optional: it is loaded only once Exists has found it, and stays null
        // otherwise.
        hologram.scanlineTexture = engine.Resources.Exists<Texture>("Ui/HologramScanlines") ? engine.Resources.Load<Texture>("Ui/HologramScanlines") : null;
        var locked = IconButton(p, "LockedButton", new Vector2(318, 170), "Ui/ButtonDisabled", "Ui/Icons/Close", "Locked", readout);
        locked.interactable = false;
        Icon(locked.transform, "Ui/Lock", new Vector2(34, 34), new Vector2(-14, 0), Anchor.Right);

        Label(p, "VolumeLabel", Anchor.TopLeft, new Vector2(32, 268), new Vector2(120, 36), "Volume", 22, TextAlignment.MiddleLeft, Ink);
        var volume = UiFactory.CreateSlider(p, "VolumeSlider", Anchor.TopLeft, new Vector2(150, 274), new Vector2(320, 24),
            "Ui/GaugeBar", "Ui/GaugeFill", "Ui/ButtonRoundPrimary", 0f, 100f, 70f);
        volume.wholeNumbers = true;
        // The text has to match the slider's starting value of 70, because the listener is
        // attached after the slider is made and runs only on later changes.
        var volumeValue = Label(p, "VolumeValue", Anchor.TopLeft, new Vector2(486, 268), new Vector2(82, 36), "70%", 22, TextAlignment.MiddleRight, Accent, bold: true);
        // The cast drops fractions (69.9 would read 69%), which loses nothing while wholeNumbers
        // is set. Only the label changes; no sound level is touched.
        volume.onValueChanged.AddListener(v => volumeValue.text = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");

        var nick = UiFactory.CreateInputField(p, "NicknameField", Anchor.TopLeft, new Vector2(32, 320), new Vector2(536, 60), "Ui/PanelLight", "Nickname…", 24, 16);
        // The near-white Ink would be lost on the light panel, so the field has its own dark text;
        // the placeholder uses the same colour at 45% opacity.
        nick.textComponent!.color = new Color(0.1f, 0.12f, 0.17f);
        nick.placeholder!.color = new Color(0.1f, 0.12f, 0.17f, 0.45f);
        nick.caretColor = new Color(0.95f, 0.45f, 0.1f);
        ((Image)nick.targetGraphic!).pixelsPerUnitMultiplier = 2f;
        foreach (var t in new[] { nick.textComponent.GetComponent<RectTransform>()!, nick.placeholder.GetComponent<RectTransform>()! })
        {
            // Text and placeholder need the same insets, or the text would jump when typing
            // starts. The 64 on the left clears the user icon, which ends at 16 + 34 = 50.
            t.Stretch(64f, 4f, 16f, 4f);
        }

        var user = Icon(nick.transform, "Ui/Icons/User", new Vector2(34, 34), new Vector2(16, 0), Anchor.Left);
        user.color = new Color(0.3f, 0.36f, 0.46f);
        // Only a truly empty name counts as none; a single space is greeted like any other name.
        nick.onEndEdit.AddListener(name => status.text = name.Length == 0 ? "No nickname yet" : "Hoş geldin, " + name + "!");

        // The Turkish sample on its own strip.
        UiFactory.CreateImage(root, "SampleStrip", Anchor.TopLeft, new Vector2(40, 576), new Vector2(600, 56), "Ui/PanelDark");
        // The strip behind is placed by separate numbers: 16 units of margin at the sides and 8
        // above and below (40 + 16 = 56, 576 + 8 = 584). Move both together.
        var sample = Label(root, "TurkishSample", Anchor.TopLeft, new Vector2(TurkishTextX, TurkishTextY), new Vector2(TurkishTextWidth, TurkishTextHeight),
            TurkishSample, 24, TextAlignment.MiddleLeft, Ink);
        // Keeps the sample on one line, since a second line at size 24 would not fit the 40-unit
        // height of TurkishTextRect.
        sample.wrap = false;
        Label(root, "KeysHint", Anchor.TopLeft, new Vector2(44, 644), new Vector2(600, 28), "Tab / arrows / Enter: keyboard focus   ·   W S: pedals", 16, TextAlignment.MiddleLeft, Ink).outline = true;

        // The race HUD.
        var hud = UiFactory.CreateImage(root, "GameInPanel", Anchor.TopRight, new Vector2(-40, 112), new Vector2(520, 250), "Ui/PanelDark");
        var h = hud.transform;
        var hearts = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // Only the first, leftmost image gets the active sprite, and it is also the one that
            // pulses below.
            var sprite = i == 0 ? "Ui/NewLevel/SmallStarActive" : "Ui/NewLevel/SmallStarPassive";
            // With a centred pivot the positions are the images' centres (x = 50, 112, 174), and
            // the pulse grows evenly to all sides.
            hearts[i] = UiFactory.CreateImage(h, "Heart" + i, Anchor.TopLeft, new Vector2(50 + 62 * i, 48), new Vector2(52, 52), sprite, pivot: Anchor.Center);
            hearts[i].preserveAspect = true;
        }

        var pulse = hearts[0].gameObject.AddComponent<ScalePulse>();
        // At 1.22 the 52-unit image is about 63 wide, some 6 more on each side, which still fits
        // the 10-unit gap to its neighbour.
        pulse.toScale = new Vector3(1.22f, 1.22f, 1f);
        var speed = Label(h, "SpeedText", Anchor.TopLeft, new Vector2(24, 86), new Vector2(260, 64), "0KM", 50, TextAlignment.MiddleLeft, Ink, bold: true);
        speed.shadow = true;
        readout.speedText = speed;

        UiFactory.CreateImage(h, "FuelIcon", Anchor.TopLeft, new Vector2(22, 168), new Vector2(40, 40), "Ui/FuelCan").preserveAspect = true;
        UiFactory.CreateImage(h, "FuelBar", Anchor.TopLeft, new Vector2(70, 174), new Vector2(210, 28), "Ui/GaugeBar");
        // Has the same place and size as FuelBar and is created after it to lie on top; change
        // both together.
        var fuel = UiFactory.CreateImage(h, "FuelFill", Anchor.TopLeft, new Vector2(70, 174), new Vector2(210, 28), "Ui/GaugeFill");
        fuel.type = ImageType.Filled;
        // The readout drains this by 0.04 a second at the full 240 km/h, so 0.7 lasts about 17
        // seconds at that speed before the gauge jumps back to full.
        fuel.fillAmount = 0.7f;
        readout.fuelFill = fuel;
        Label(h, "FuelLabel", Anchor.TopLeft, new Vector2(70, 206), new Vector2(210, 24), "Fuel", 16, TextAlignment.MiddleLeft, Muted);

        var dial = new GameObject(engine, "Speedometer", h);
        dial.AddComponent<RectTransform>().Place(Anchor.TopLeft, new Vector2(298, 16), new Vector2(210, 210));
        var dialImage = dial.AddComponent<RawImage>();
        dialImage.texture = engine.Resources.Exists<Texture>("Ui/Speedometer") ? engine.Resources.Load<Texture>("Ui/Speedometer") : null;
        if (dialImage.texture == null)
        {
            // Without a picture, a see-through dark tint still marks out the dial's area behind
            // the needle.
            dialImage.color = new Color(0f, 0f, 0f, 0.35f);
        }

        // Shares the dial's size and centre because the readout turns it about its pivot: −135° at
        // 0 km/h, 0° at 120 and +135° at 240. An off-centre pivot would swing it off the dial.
        var needle = UiFactory.CreateImage(dial.transform, "Needle", Anchor.Center, Vector2.Zero, new Vector2(210, 210), "Ui/SpeedometerNeedle", pivot: Anchor.Center);
        needle.preserveAspect = true;
        readout.needle = needle.transform;

        // Driving controls: the wheel and the pedals.
        var wheel = UiFactory.CreateSteeringWheel(root, "SteeringWheel", Anchor.TopLeft, new Vector2(830, 560), 240f, "Ui/Controls/SteeringWheel");
        readout.wheel = wheel;
        readout.steerText = Label(root, "SteerText", Anchor.TopLeft, new Vector2(730, 402), new Vector2(200, 30), "Steering 0.00", 20, TextAlignment.MiddleCenter, Ink, bold: true);
        // Both pedals feed the "Vertical" axis, the only link between them and the readout. Gas
        // (+1) raises the speed by 55 km/h a second, reaching 240 in about 4.4 seconds; brake (−1)
        // lowers it by 160 a second.
        UiFactory.CreateOnScreenButton(root, "BrakeButton", Anchor.BottomRight, new Vector2(-172, -40), new Vector2(134, 124), "Ui/Controls/PedalBrake", "Vertical", -1f);
        UiFactory.CreateOnScreenButton(root, "GasButton", Anchor.BottomRight, new Vector2(-40, -40), new Vector2(106, 164), "Ui/Controls/PedalGas", "Vertical", 1f);
        // The gas pedal's top is 40 + 164 = 204 units above the bottom edge, so this text sits 8
        // units over it.
        readout.pedalText = Label(root, "PedalText", Anchor.BottomRight, new Vector2(-40, -212), new Vector2(270, 28), "Vertical 0.00", 18, TextAlignment.MiddleRight, Ink);
        readout.pedalText.outline = true;

        return canvas.gameObject;
    }

    private static Button IconButton(Transform parent, string name, Vector2 position, string sprite, string icon, string label, ShowcaseReadout readout)
    {
        var button = UiFactory.CreateButton(parent, name, Anchor.TopLeft, position, new Vector2(250, 76), sprite, label, null, 28);
        // The label found here is the one CreateButton has just made. Its left inset of 70 leaves
        // 10 units after the icon, which ends at 20 + 40 = 60.
        button.GetComponentInChildren<Text>()!.GetComponent<RectTransform>()!.Stretch(70f, 4f, 16f, 6f);
        button.GetComponentInChildren<Text>()!.alignment = TextAlignment.MiddleLeft;
        Icon(button.transform, icon, new Vector2(40, 40), new Vector2(20, -1), Anchor.Left);
        // The handler takes no argument and reads the selected object's name, so the name given to
        // the button is what the status line reports.
        button.onClick.AddListener(readout.OnButton);
        return button;
    }

    /// <summary>
    /// Takes size before position, the reverse of Label and UiFactory.CreateImage; both are
    /// Vector2, so swapped arguments still compile.
    /// </summary>
    private static Image Icon(Transform parent, string sprite, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var icon = UiFactory.CreateImage(parent, "Icon", anchor, position, size, sprite);
        icon.preserveAspect = true;
        // Lets a press on the icon reach the button or field beneath it.
        icon.raycastTarget = false;
        return icon;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, int fontSize,
        TextAlignment alignment, Color color, bool bold = false) =>
        UiFactory.CreateText(parent, name, anchor, position, size, text, fontSize, alignment, color, bold);
}
