/*
 * Creates the garage's 3D showroom and its two UI panels, and stores the resulting objects in
 * fields of the menu controller, whose methods serve as the click handlers. Build runs the
 * showroom, gallery and customize steps in turn; the small helpers below them produce single
 * widgets or solids and return what the caller has to store. Child order and object names are part
 * of the contract: some references are taken by child index, and finish tiles are matched back to
 * their finish by name. The builder keeps no state of its own between calls, so everything that
 * must be reached later has to be stored in the controller or be findable in the hierarchy.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Garage;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Color = Velocrag.Engine.Rendering.Color;

namespace Velocrag.Game.Scenes;

/// <summary>
/// Builds the garage inside the menu scene: the gallery panel (gauges, price, buy/select, browsing), the customize
/// panel (four tabs, the colour and sticker grids, the wheel-height and tyre ladders) and the showroom (the seven
/// car models "Car_1" … "Car_7" on a turntable under a soft light), and wires them into the menu controller.
/// The showroom is drawn only while the gallery or the customize panel is open (the controller sets the camera's
/// culling mask every frame).
/// </summary>
public static class GarageSceneBuilder
{
    /// <summary>Where the showroom stands in the menu scene, away from anything else.</summary>
    public static readonly Vector3 ShowroomOrigin = new(0f, 0f, 500f);

    /// <summary>
    /// Thickness of the turntable disc and also the height passed to each car loader as its stand
    /// height, so the disc and the cars move together when this changes.
    /// </summary>
    public const float TurntableTop = 0.14f;

    /// <summary>
    /// Builds the garage under <paramref name="canvas"/> (the menu's "Canvas" with its controller) and wires it into
    /// <paramref name="mpc"/>. The showroom has its own camera and light ("GarageView"), active only inside the
    /// garage. The gallery and customize panels start hidden (the controller's set-up hides them).
    /// </summary>
    public static void Build(EngineRuntime engine, MenuPanelController mpc, Transform canvas)
    {
        // All three checks come before the first object is created, so a null argument cannot
        // leave a half-built garage behind.
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(mpc);
        ArgumentNullException.ThrowIfNull(canvas);
        BuildShowroom(engine, mpc);
        BuildGallery(engine, mpc, canvas);
        BuildCustomize(engine, mpc, canvas);
    }

    // ------------------------------------------------------------------ showroom

    private static void BuildShowroom(EngineRuntime engine, MenuPanelController mpc)
    {
        // The root gets no parent, unlike the panels, which hang under the canvas. Solids below it
        // are placed by local offsets from ShowroomOrigin.
        var root = new GameObject(engine, "Showroom");
        root.transform.Position = ShowroomOrigin;

        var floor = new Material("ShowroomFloor") { Color = new Color(0.16f, 0.18f, 0.22f), Smoothness = 0.75f };
        var plinth = new Material("ShowroomPlinth") { Color = new Color(0.3f, 0.32f, 0.36f), Smoothness = 0.92f };
        var ring = new Material("ShowroomRing") { Color = new Color(0.9f, 0.5f, 0.16f), Emission = new Color(0.45f, 0.22f, 0.05f), Smoothness = 0.5f };
        var wall = new Material("ShowroomWall") { Color = new Color(0.2f, 0.23f, 0.29f), Smoothness = 0.3f, DoubleSided = true };
        // The offset is minus half the thickness: with a mesh centred on its origin, the floor's
        // upper face lands exactly at local height 0, the level the ring and the turntable stand
        // on.
        Solid(engine, "ShowroomFloor", root.transform, PrimitiveMeshes.CreateCylinder(16f, 0.02f, 64, "ShowroomFloor"), floor, new Vector3(0f, -0.01f, 0f));
        // The camera stands inside this cylinder (7.4 from the centre against a radius of 16), so
        // its inner side must be drawn, hence the double-sided material. It surrounds the cars, so
        // it is kept from casting shadows on them.
        Solid(engine, "ShowroomWall", root.transform, PrimitiveMeshes.CreateCylinder(16f, 14f, 64, "ShowroomWall"), wall, new Vector3(0f, 6.9f, 0f)).castShadows = false;
        // Slightly wider than the disc (3.02 against 2.9), which leaves a glowing rim of 0.12. It
        // hangs under the root rather than under the Turntable object, so it does not follow that
        // object's rotation.
        Solid(engine, "TurntableRing", root.transform, PrimitiveMeshes.CreateCylinder(3.02f, 0.05f, 72, "TurntableRing"), ring, new Vector3(0f, 0.025f, 0f));

        var table = new GameObject(engine, "Turntable", root.transform);
        table.AddComponent<Turntable>();
        // Centred at half its thickness, so the underside rests at 0 and the top lies at
        // TurntableTop, 0.14.
        Solid(engine, "TurntableTop", table.transform, PrimitiveMeshes.CreateCylinder(2.9f, TurntableTop, 72, "TurntableTop"), plinth, new Vector3(0f, TurntableTop / 2f, 0f));

        // Slots follow the catalogue order: models[i] belongs to CarCatalog.All[i], and the array
        // length follows the catalogue, so a new entry there gets a model without a change here.
        var models = new GameObject?[CarCatalog.All.Count];
        for (var i = 0; i < models.Length; i++)
        {
            models[i] = ShowroomCar(engine, CarCatalog.All[i].Id, table.transform);
        }

        mpc.customizableCars = models;

        // The view: a camera tagged "MainCamera" and a soft key light, both on one object that the controller
        // activates only while the garage is open.
        var view = new GameObject(engine, "GarageView", root.transform) { Tag = Camera.MainCameraTag };
        // This is a position in the scene, not a local one, so ShowroomOrigin has to be added
        // although the object is already a child of the root.
        view.transform.Position = ShowroomOrigin + new Vector3(0f, 1.75f, -7.4f);
        view.transform.EulerAngles = new Vector3(7f, 0f, 0f);
        var camera = view.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        // Must reach past the far wall: 7.4 to the centre plus the radius of 16 makes 23.4 along
        // the floor, and about 26 to the wall's upper edge.
        camera.farClipPlane = 60f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.09f, 0.1f, 0.13f);
        var lightObject = new GameObject(engine, "ShowroomLight", view.transform);
        // The factory method takes radians in the order yaw, pitch, roll, so the degrees are
        // converted here: yaw -28, pitch 58.
        lightObject.transform.Rotation = Quaternion.CreateFromYawPitchRoll(-28f * MathF.PI / 180f, 58f * MathF.PI / 180f, 0f);
        var light = lightObject.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 0.85f;
        light.ambient = new Color(0.55f, 0.58f, 0.68f);
        light.groundAmbient = new Color(0.32f, 0.3f, 0.3f);
        light.shadowStrength = 0.55f;
        // Counted from the camera, the far rim of the turntable is about 10.4 away, so the cars
        // stay within the shadow range.
        light.shadowDistance = 20f;
        mpc.garageCamera = camera;

        // Has to come after every showroom object is attached, because only children present now
        // are reached. Car bodies made later are not, which is why each loader is given the layer
        // separately.
        SetLayer(root.transform, MenuPanelController.ShowroomLayer);
        // Switched off only after it is fully set up; the controller already holds the camera
        // through garageCamera and can reach the object that way.
        view.SetActive(false);
    }

    /// <summary>
    /// Sets the layer on an object and, depth first, on its whole subtree. It goes by child index
    /// and ignores the active state, so the hidden car objects are covered too.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }

    /// <summary>The model's object "Car_N": the parked car itself is made the first time it is shown.</summary>
    private static GameObject ShowroomCar(EngineRuntime engine, string carId, Transform table)
    {
        var car = new GameObject(engine, carId, table);
        car.transform.LocalPosition = Vector3.Zero;
        var loader = car.AddComponent<ShowroomCarLoader>();
        // The loader builds the car later, outside this method, so it must carry the stand height
        // and the layer with it.
        loader.standTop = TurntableTop;
        loader.layer = MenuPanelController.ShowroomLayer;
        car.AddComponent<UICarCustomizer>();
        // Every model leaves here hidden; otherwise all the cars would stand on the same spot of
        // the turntable at once.
        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// Places a mesh at a position local to its parent and returns the renderer, so that a caller
    /// can still adjust it, as the wall does with its shadows.
    /// </summary>
    private static MeshRenderer Solid(EngineRuntime engine, string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(engine, name, parent);
        go.transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [material];
        return r;
    }

    // ------------------------------------------------------------------ gallery

    private static readonly Color PanelTint = new(1f, 1f, 1f, 0.92f);

    /// <summary>
    /// Builds the browsing panel. Handlers are bound straight to methods of the controller, and the
    /// widgets it has to update later are stored in its fields as they are made.
    /// </summary>
    private static void BuildGallery(EngineRuntime engine, MenuPanelController mpc, Transform canvas)
    {
        var panel = UiFactory.CreateStretched(canvas, "CarGalleryPanel").gameObject;
        mpc.carGalleryPanel = panel;
        var p = panel.transform;

        var title = UiFactory.CreateText(p, "CarTitle", Anchor.Top, new Vector2(0f, 92f), new Vector2(300f, 44f), "", 30, TextAlignment.MiddleCenter, bold: true);
        title.outline = true;
        title.wrap = false;
        mpc.carTitle = title;

        UiFactory.CreateButton(p, "PreviousCarButton", Anchor.Left, new Vector2(40f, 0f), new Vector2(96f, 96f), "Ui/ButtonRound", null, mpc.PreviousCar, pivot: new Vector2(0f, 0.5f));
        // Finds the button just created as the panel's last child, so nothing may be added to the
        // panel between the two calls or the icon lands on the wrong widget.
        Icon(p.GetChild(p.ChildCount - 1), "Ui/Icons/Back");
        UiFactory.CreateButton(p, "NextCarButton", Anchor.Right, new Vector2(-40f, 0f), new Vector2(96f, 96f), "Ui/ButtonRound", null, mpc.NextCar, pivot: new Vector2(1f, 0.5f));
        Icon(p.GetChild(p.ChildCount - 1), "Ui/Icons/Next");

        // Gauges, bottom left.
        var gauges = UiFactory.CreateImage(p, "Gauges", Anchor.BottomLeft, new Vector2(28f, -24f), new Vector2(430f, 184f), "Ui/PanelDark", PanelTint).transform;
        mpc.powerList = GaugeRow(gauges, "Power", 0, "GaragePowerText");
        mpc.transmissionList = GaugeRow(gauges, "Transmission", 1, "GarageTransmissionText");
        mpc.weightList = GaugeRow(gauges, "Weight", 2, "GarageWeightText");
        mpc.roadHoldingList = GaugeRow(gauges, "RoadHolding", 3, "GarageRoadHoldingText");

        // Buy / select, bottom centre: its label is the price or the selection prompt.
        var select = UiFactory.CreateButton(p, "SelectCarButton", Anchor.Bottom, new Vector2(0f, -30f), new Vector2(340f, 92f), MenuPanelController.UnselectedButtonSprite, "", mpc.ChangeCar, 30);
        mpc.selectButton = select;
        // Child 0 is the button's label. The label is requested with an empty string, since a null
        // would create none and this lookup would have nothing to find.
        mpc.carPrice = select.transform.GetChild(0).gameObject;

        var customize = Localize(UiFactory.CreateButton(p, "CustomizeButton", Anchor.BottomRight, new Vector2(-28f, -30f), new Vector2(280f, 92f), "Ui/ButtonSecondary", Localized("GarageCustomizeText"), mpc.OpenCustomizePanel, 26), "GarageCustomizeText");
        customize.gameObject.AddComponent<CustomizeCarPanel>().mpc = mpc;
    }

    /// <summary>
    /// Lays out one label with eight bars and returns the bars from left to right, so a lower index
    /// is always further left.
    /// </summary>
    private static Transform?[] GaugeRow(Transform gauges, string name, int row, string labelKey)
    {
        // Rows are 38 apart: row 3 starts at 22 + 114 = 136 and its label ends at 166, inside the
        // 184 high panel. A fifth row would not fit.
        var y = 22f + (row * 38f);
        Localize(UiFactory.CreateText(gauges, name + "Label", Anchor.TopLeft, new Vector2(20f, y), new Vector2(170f, 30f), Localized(labelKey), 19, TextAlignment.MiddleLeft, bold: true), labelKey);
        var bars = new Transform?[8];
        for (var i = 0; i < bars.Length; i++)
        {
            // Bars are 23 wide at a step of 27, leaving gaps of 4. The eighth starts at 196 + 189
            // = 385 and ends at 408, inside the 430 wide panel.
            bars[i] = UiFactory.CreateImage(gauges, name + "Bar" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.TopLeft,
                new Vector2(196f + (i * 27f), y + 5f), new Vector2(23f, 20f), null, new Color(1f, 1f, 1f, 1f)).transform;
        }

        return bars;
    }

    // ------------------------------------------------------------------ customize panel

    private static void BuildCustomize(EngineRuntime engine, MenuPanelController mpc, Transform canvas)
    {
        var panel = UiFactory.CreateStretched(canvas, "CustomizePanel").gameObject;
        mpc.customizePanel = panel;
        var p = panel.transform;

        // Tabs along the top; each has a highlight image that marks the open tab.
        mpc.colorButton = Tab(p, "ColorTab", 0, "GarageColorsTabText", mpc.OpenColorTab);
        mpc.stickersButton = Tab(p, "StickerTab", 1, "GarageStickersTabText", mpc.OpenStickerTab);
        // These fields receive the highlight marks, not the buttons. Mind the names: susButton
        // belongs to the height tab, while wheelHeightButton belongs to the tyre tab.
        mpc.susButton = Tab(p, "HeightTab", 2, "GarageHeightTabText", mpc.OpenHeightTab);
        mpc.wheelHeightButton = Tab(p, "TireTab", 3, "GarageTiresTabText", mpc.OpenTireTab);

        var side = UiFactory.CreateImage(p, "ShopPanel", Anchor.TopRight, new Vector2(-24f, 124f), new Vector2(396f, 556f), "Ui/PanelDark", PanelTint).transform;

        var finishes = FinishTable.All;
        // The three arrays are indexed by Finish.Slot, not by loop position. Slots must therefore
        // be unique and lie between 0 and Count - 1: a duplicate would overwrite an entry and a
        // larger one would throw.
        var states = new Text?[finishes.Count];
        var prices = new Text?[finishes.Count];
        var images = new Image?[finishes.Count];

        // The colour, sticker and ladder pages all fill this same area with a margin of 14. None
        // is hidden here, so showing one at a time is left to the controller.
        var colors = UiFactory.CreateStretched(side, "ColorPanel", 14f, 14f, 14f, 14f).gameObject;
        mpc.colorPanel = colors;
        var stickers = UiFactory.CreateStretched(side, "StickerPanel", 14f, 14f, 14f, 14f).gameObject;
        mpc.sticker = stickers;
        // Each page counts its own tiles, so both grids fill from the top left without holes even
        // if colours and stickers are mixed in the table.
        var colorIndex = 0;
        var stickerIndex = 0;
        foreach (var f in finishes)
        {
            var index = f.IsSticker ? stickerIndex++ : colorIndex++;
            FinishTile(engine, f.IsSticker ? stickers.transform : colors.transform, f, index, mpc, states, prices, images);
        }

        // Child 0 of a tile is its swatch, because the tile button is made without a label. The
        // tile's name must stay equal to the finish name, or Find yields nothing and the lookup
        // fails. The result keeps slot order.
        mpc.stickerSwatches = [.. images.Where(i => i != null && FinishTable.Find(i.Name)!.IsSticker).Select(i => i!.transform.GetChild(0).gameObject.GetComponent<Image>())];
        mpc.colorTexts = states;
        mpc.colorPriceTexts = prices;
        mpc.colorButtonImages = images;
        Hint(colors.transform);
        Hint(stickers.transform);

        mpc.suspansion = Ladder(side, "SuspansionPanel", "GarageHeightTitle", mpc.ChangeCarHeightNegative, mpc.ChangeCarHeightPositive, mpc.HeightBought, out var heightBuy);
        mpc.suspansionBuyButton = heightBuy;
        // Despite its name, the height field holds the tyre page; the wheel-height page is the one
        // stored in suspansion just above.
        mpc.height = Ladder(side, "TirePanel", "GarageTiresTitle", mpc.ChangeCarTiresNegative, mpc.ChangeCarTiresPositive, mpc.ScaleBought, out var tireBuy);
        mpc.scaleBuyButton = tireBuy;

        // The power row of the car being customised, bottom left.
        var power = UiFactory.CreateImage(p, "PowerGauge", Anchor.BottomLeft, new Vector2(28f, -24f), new Vector2(330f, 56f), "Ui/PanelDark", PanelTint).transform;
        Localize(UiFactory.CreateText(power, "PowerLabel", Anchor.Left, new Vector2(18f, 0f), new Vector2(100f, 30f), Localized("GaragePowerText"), 19, TextAlignment.MiddleLeft, bold: true, pivot: new Vector2(0f, 0.5f)), "GaragePowerText");
        // Wide enough for eight bars at the gauge step of 27: 7 x 27 + 23 = 212 out of 216. A
        // larger CarPower.BarCount needs a wider row.
        var row = UiFactory.CreateRect(power, "PowerBars", Anchor.Left, new Vector2(110f, 0f), new Vector2(216f, 20f), new Vector2(0f, 0.5f));
        for (var i = 0; i < CarPower.BarCount; i++)
        {
            UiFactory.CreateImage(row.transform, "Bar" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Anchor.TopLeft, new Vector2(i * 27f, 0f), new Vector2(23f, 20f), null, Color.White);
        }

        // Attached to the row itself and only after the loop, so the bars already exist as its
        // children when the component is added.
        row.gameObject.AddComponent<CarPower>().mpc = mpc;
    }

    /// <summary>
    /// Creates a tab button but returns its highlight image, which is what the controller switches.
    /// Tabs are 200 wide at a step of 206, so index 3 starts at 24 + 618 = 642.
    /// </summary>
    private static Image Tab(Transform p, string name, int index, string labelKey, Action onClick)
    {
        var x = 24f + (index * 206f);
        var button = Localize(UiFactory.CreateButton(p, name, Anchor.TopLeft, new Vector2(x, 96f), new Vector2(200f, 60f), "Ui/ButtonSecondary", Localized(labelKey), onClick, 17), labelKey);
        var mark = UiFactory.CreateImage(button.transform, name + "Mark", Anchor.Bottom, new Vector2(0f, 8f), new Vector2(150f, 6f), null, new Color(1f, 0.62f, 0.18f, 1f));
        // The mark lies on top of the button and would otherwise catch clicks meant for it. It
        // also starts disabled, so no tab looks open until one is chosen.
        mark.raycastTarget = false;
        mark.enabled = false;
        return mark;
    }

    private static void FinishTile(EngineRuntime engine, Transform parent, Finish f, int index, MenuPanelController mpc, Text?[] states, Text?[] prices, Image?[] images)
    {
        const float w = 86f, h = 92f, gap = 5f;
        var col = index % 4;
        var line = index / 4;
        // Every tile shares this handler and nothing about the finish is bound to it here; the
        // object's name is what ties a tile to its finish.
        var tile = UiFactory.CreateButton(parent, f.Name, Anchor.TopLeft, new Vector2(col * (w + gap), line * (h + gap)), new Vector2(w, h), MenuPanelController.BuyUseFinishSprite, null, mpc.PressFinish);
        var t = tile.transform;
        // Sticker swatches get their picture when the sticker tab first opens (ten 512 x 512 textures the menu
        // need not hold until then).
        var swatch = UiFactory.CreateImage(t, f.Name + "Swatch", Anchor.Top, new Vector2(0f, 7f), new Vector2(68f, 40f), null, SwatchColor(engine, f));
        swatch.raycastTarget = false;
        swatch.cornerRadius = 6f;
        // Starts as the buy text for every finish, owned or not; the controller receives the label
        // through colorTexts and can change it there.
        var state = UiFactory.CreateText(t, f.LabelName, Anchor.Top, new Vector2(0f, 49f), new Vector2(w - 6f, 20f), Localized("BuyText"), 14, TextAlignment.MiddleCenter, bold: true);
        state.wrap = false;
        var price = UiFactory.CreateText(t, f.Name + "Price", Anchor.Top, new Vector2(0f, 69f), new Vector2(w - 6f, 18f), PriceText(f.Price), 13, TextAlignment.MiddleCenter, new Color(0.25f, 0.12f, 0.02f), bold: true);
        price.wrap = false;
        states[f.Slot] = state;
        prices[f.Slot] = price;
        // The cast gives null if the button's graphic is not an Image, which is why the sticker
        // query above filters out nulls.
        images[f.Slot] = tile.targetGraphic as Image;
    }

    private static Color SwatchColor(EngineRuntime engine, Finish f)
    {
        // A sticker stays white so that its picture, once set, is not tinted. A paint shows its
        // material's colour, or white if the material is not found.
        if (f.IsSticker)
        {
            return Color.White;
        }

        var m = engine.Resources.Load<Material>(CarDressing.MaterialFolder + f.Material);
        return m?.Color ?? Color.White;
    }

    private static void Hint(Transform panel)
    {
        var hint = Localize(UiFactory.CreateText(panel, "Hint", Anchor.Bottom, new Vector2(0f, -2f), new Vector2(360f, 44f), Localized("GarageHintText"), 15, TextAlignment.MiddleCenter, new Color(0.85f, 0.88f, 0.95f)), "GarageHintText");
        hint.wrap = true;
    }

    /// <summary>
    /// Builds one plus/minus page, used for both wheel height and tyres. The page is returned and
    /// its buy button comes back through the out parameter, since the controller needs to address
    /// the two separately.
    /// </summary>
    private static GameObject Ladder(Transform side, string name, string titleKey, Action minus, Action plus, Action buy, out GameObject buyButton)
    {
        var panel = UiFactory.CreateStretched(side, name, 14f, 14f, 14f, 14f).gameObject;
        var t = panel.transform;

        // The first text under the panel is its price label (the controller writes the step price into it).
        var price = UiFactory.CreateText(t, "PriceText", Anchor.Top, new Vector2(0f, 150f), new Vector2(160f, 60f), "", 34, TextAlignment.MiddleCenter, new Color(1f, 0.86f, 0.4f), bold: true);
        price.wrap = false;
        // Shown above the price but created after it, because the price must remain the first text
        // under the panel.
        Localize(UiFactory.CreateText(t, "Title", Anchor.Top, new Vector2(0f, 24f), new Vector2(340f, 40f), Localized(titleKey), 26, TextAlignment.MiddleCenter, bold: true), titleKey);
        Localize(UiFactory.CreateText(t, "Help", Anchor.Top, new Vector2(0f, 66f), new Vector2(340f, 64f), Localized("GarageLadderHelpText"), 16, TextAlignment.MiddleCenter, new Color(0.85f, 0.88f, 0.95f)), "GarageLadderHelpText");
        // Not handed back to the caller, so other code can reach it only through the panel's
        // children; keep its name and place in mind when changing the page.
        UiFactory.CreateText(t, "LevelText", Anchor.Top, new Vector2(0f, 224f), new Vector2(200f, 30f), "", 20, TextAlignment.MiddleCenter, new Color(0.85f, 0.88f, 0.95f), bold: true).wrap = false;
        // The two buttons mirror each other around the price. Its half width is 80 and their inner
        // edges lie at 118 - 36 = 82, so a wider price box would overlap them.
        UiFactory.CreateButton(t, "MinusButton", Anchor.Top, new Vector2(-118f, 150f), new Vector2(72f, 72f), "Ui/ButtonRound", "-", minus, 40);
        UiFactory.CreateButton(t, "PlusButton", Anchor.Top, new Vector2(118f, 150f), new Vector2(72f, 72f), "Ui/ButtonRound", "+", plus, 40);
        var b = UiFactory.CreateButton(t, "BuyButton", Anchor.Top, new Vector2(0f, 290f), new Vector2(260f, 84f), MenuPanelController.WheelBuySprite, Localized("BuyText"), buy, 28);
        buyButton = b.gameObject;
        return panel;
    }

    private static void Icon(Transform button, string sprite)
    {
        var icon = UiFactory.CreateImage(button, "Icon", Anchor.Center, Vector2.Zero, new Vector2(56f, 56f), sprite);
        icon.raycastTarget = false;
    }

    /// <summary>A coin price with dots as thousands separators ("10.000").</summary>
    private static string PriceText(int price) => price.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', '.');

    /// <summary>
    /// Falls back to the key itself while no language is loaded. Texts that are not also passed
    /// through Localize, such as the buy labels, keep what they get here until other code writes to
    /// them.
    /// </summary>
    private static string Localized(string key) => XLocalization.localizationLoaded ? XLocalization.Get(key) : key;

    /// <summary>Localises a text by key now and on every language switch.</summary>
    private static T Localize<T>(T widget, string key) where T : Component
    {
        // A Text is used directly; for a button its label is searched among the children. A widget
        // without any text is returned unchanged, and returning the widget lets the call wrap a
        // creation call.
        var text = widget as Text ?? widget.gameObject.GetComponentInChildren<Text>();
        if (text != null)
        {
            text.gameObject.AddComponent<XLocalize>().Key = key;
        }

        return widget;
    }
}
