using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Garage;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// The car gallery: browsing the seven cars, their gauges and prices, buying and selecting, the per-frame mirror
/// of the shown car's record into the working keys, the coin watch and the showroom's camera rule. The paint shop
/// and the wheel shop are in the other Gallery files of this class.
/// </summary>
public partial class MenuPanelController
{
    public const string SelectedButtonSprite = "Ui/MediumButton1";
    public const string UnselectedButtonSprite = "Ui/MediumButton";
    public const string AlreadyBoughtWarning = "You already bought this item!";

    /// <summary>The layer of the showroom's objects (the car models, turntable, walls, light).</summary>
    public const int ShowroomLayer = 8;

    /// <summary>The seven showroom models, each named after its car; only the shown one is active.</summary>
    public GameObject?[] customizableCars = [];

    /// <summary>The gauge bars (eight each, index 0 to 7), each with an image.</summary>
    public Transform?[] powerList = [];
    public Transform?[] transmissionList = [];
    public Transform?[] weightList = [];
    public Transform?[] roadHoldingList = [];

    /// <summary>Shows the price or the selection prompt (a text label on it or its children).</summary>
    public GameObject? carPrice;

    public Button? selectButton;

    /// <summary>Shows which of the seven cars is on display ("3 / 7").</summary>
    public Text? carTitle;

    /// <summary>A copy of the shown car's record, refreshed every frame while that car is owned.</summary>
    public string customizationValues = "";

    /// <summary>
    /// The showroom's camera (tagged "MainCamera", its object inactive outside the garage). While the gallery or the
    /// customize panel is open it is the main camera and sees every layer; the menu's own cameras and lights rest.
    /// </summary>
    public Camera? garageCamera;

    // Per-frame caches: the record last mirrored, the price text last built, the select sprite shown.
    private string? _mirroredRecord;
    private string _mirroredBody = "";
    private float _mirroredHeight;
    private float _mirroredTire;
    private string? _priceCar;
    private string? _priceBuyText;
    private string? _priceText;
    private int _selectSprite = -1;
    private Text? _carPriceText;
    private Behaviour[] _restingMenuView = [];
    private string? _language;

    /// <summary>Buys the shown car, or selects it when it is owned.</summary>
    public void ChangeCar()
    {
        var prefs = Prefs;
        var car = CarCatalog.Find(activeCarName);
        if (car != null)
        {
            var owned = prefs.ReadInt(PrefKeys.CarOwned(car.Id));
            string? label = null;
            if (owned == 0 && prefs.ReadInt(PrefKeys.TotalCoin) >= car.Price)
            {
                prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) - car.Price);
                prefs.WriteInt(PrefKeys.CarOwned(car.Id), 1);
                prefs.WriteString(PrefKeys.SelectedCar, car.Id);
                prefs.WriteString(PrefKeys.SelectedColor, car.DefaultPaint);
                prefs.WriteFloat(PrefKeys.WheelHeight, CustomizationRecord.DefaultHeight);
                prefs.WriteFloat(PrefKeys.TireScale, CustomizationRecord.DefaultTireScale);
                CustomizationRecord.SaveSelectedCarRecord(prefs, Debug);
                label = car.OpenedLabel;
                Debug.Log("bought " + car.Id + " for " + Invariant(car.Price));
            }
            else if (owned == 1)
            {
                Debug.LogWarning(AlreadyBoughtWarning);
                prefs.WriteString(PrefKeys.SelectedCar, activeCarName);
                if (!prefs.Contains(PrefKeys.SelectedColor))
                {
                    prefs.WriteString(PrefKeys.SelectedColor, car.DefaultPaint);
                }

                CustomizationRecord.SaveCarRecordKeepingBody(prefs, activeCarName, Debug);
                label = car.SelectedLabel;
            }

            if (label != null)
            {
                MenuServices.SendEvent(Engine, "UI", "Cars", label);
                ChangeButtonColor();
                if (!prefs.Contains(PrefKeys.FirstCar))
                {
                    prefs.WriteString(PrefKeys.FirstCar, "true");
                }
            }
        }

        MenuServices.CheckAchievement(Engine, "achievement_the_first_car");
        MenuServices.CheckAchievement(Engine, "achievement_all_cars_completed");
    }

    /// <summary>Shows the next car; "Car_7" stays "Car_7".</summary>
    public void NextCar()
    {
        var n = CarCatalog.NumberOf(activeCarName) ?? 0;
        var c = customizableCars.Length > 0 ? customizableCars.Length : CarCatalog.All.Count;
        if (n <= c)
        {
            activeCarName = PrefKeys.CarId(Math.Min(n + 1, c));
            tiresScalePrice = BaseTirePrice;
            ChangeButtonColorBack();
        }

        if (n >= c)
        {
            activeCarName = PrefKeys.CarId(c);
            tiresScalePrice = BaseTirePrice;
        }
    }

    /// <summary>Shows the previous car; "Car_1" stays "Car_1".</summary>
    public void PreviousCar()
    {
        var n = CarCatalog.NumberOf(activeCarName) ?? 1;
        var c = customizableCars.Length > 0 ? customizableCars.Length : CarCatalog.All.Count;
        if (n <= c)
        {
            activeCarName = PrefKeys.CarId(Math.Max(n - 1, 1));
            tiresScalePrice = BaseTirePrice;
            ChangeButtonColorBack();
        }

        if (n <= 1)
        {
            activeCarName = PrefKeys.CarId(1);
            tiresScalePrice = BaseTirePrice;
        }
    }

    /// <summary>The select button shows that the shown car is the selected one.</summary>
    public void ChangeButtonColor() => SetSelectSprite(1);

    /// <summary>The select button shows that the shown car is not the selected one.</summary>
    public void ChangeButtonColorBack() => SetSelectSprite(0);

    partial void OnGalleryAwake()
    {
        var prefs = Prefs;
        CustomizationRecord.WriteMissingDefaults(prefs);
        SetImage(wheelHeightButton, false);
        SetImage(susButton, false);
        SetImage(stickersButton, false);
        ColorTexts();
        Hide(carGalleryPanel, marketPanel, customizePanel, height, suspansion, sticker);
    }

    partial void OnGalleryStart()
    {
        // The controller's own set-up wrote the float defaults after the first pass; records still missing now
        // (none, unless a key was removed in between) are written the same way.
        CustomizationRecord.WriteMissingDefaults(Prefs);
        _carPriceText = carPrice?.GetComponent<Text>() ?? carPrice?.GetComponentInChildren<Text>();
    }

    partial void OnGalleryUpdate()
    {
        var prefs = Prefs;
        var car = CarCatalog.Find(activeCarName);
        var owned = car != null && prefs.ReadInt(PrefKeys.CarOwned(car.Id)) == 1;

        if (owned && prefs.Contains(PrefKeys.SelectedCar))
        {
            MirrorRecord(prefs, car!);
        }

        if (string.Equals(prefs.ReadString(PrefKeys.SelectedCar), activeCarName, StringComparison.Ordinal))
        {
            ChangeButtonColor();
        }
        else
        {
            ChangeButtonColorBack();
        }

        var coins = prefs.ReadInt(PrefKeys.TotalCoin);
        if (tempTotalCoin != coins)
        {
            MenuServices.CheckAchievement(Engine, "achievement_the_first_100000_coins");
            MenuServices.CheckAchievement(Engine, "achievement_the_first_1000000_coins");
            if (prefs.ReadInt(PrefKeys.HighestTotalCoin) < coins)
            {
                prefs.WriteInt(PrefKeys.HighestTotalCoin, coins);
            }

            tempTotalCoin = coins;
        }

        if (owned)
        {
            SetPriceText(Localized("SelectCarText"));
        }

        if (car != null && IsActive(carGalleryPanel))
        {
            PaintGauge(powerList, car.Power);
            PaintGauge(transmissionList, car.Transmission);
            PaintGauge(weightList, car.Weight);
            PaintGauge(roadHoldingList, car.RoadHolding);
        }

        ApplyCameraRule(IsActive(carGalleryPanel) || IsActive(customizePanel));

        if (car != null && !owned)
        {
            var buy = Localized("BuyText");
            if (!ReferenceEquals(_priceCar, car.Id) || !ReferenceEquals(_priceBuyText, buy))
            {
                _priceCar = car.Id;
                _priceBuyText = buy;
                _priceText = buy + car.PriceSuffix;
            }

            SetPriceText(_priceText!);
        }

        for (var i = 0; i < customizableCars.Length; i++)
        {
            var model = customizableCars[i];
            if (model != null)
            {
                var show = string.Equals(model.Name, activeCarName, StringComparison.Ordinal);
                if (model.ActiveSelf != show)
                {
                    model.SetActive(show);
                }
            }
        }

        if (car != null && carTitle != null)
        {
            var title = CarTitles[car.Number - 1];
            if (!ReferenceEquals(carTitle.text, title))
            {
                carTitle.text = title;
            }
        }

        if (!ReferenceEquals(_language, XLocalization.currentLanguage))
        {
            // A language switch (the settings panel opens over the garage too): the shop labels follow.
            _language = XLocalization.currentLanguage;
            if (IsActive(customizePanel))
            {
                RefreshFinishLabels();
            }

            _heightButtonState = -1;
            _tireButtonState = -1;
        }

        RefreshWheelBuyButtons();
    }

    private static readonly string[] CarTitles = [.. CarCatalog.All.Select(c => Invariant(c.Number) + " / " + Invariant(CarCatalog.All.Count))];

    partial void OnChangeEverythingBackToNormal()
    {
        var model = ShownModel();
        model?.GetComponent<UICarCustomizer>()?.ChangeEverythingBackToNormal();
    }

    /// <summary>The showroom model of the shown car (active or not), or null.</summary>
    public GameObject? ShownModel()
    {
        for (var i = 0; i < customizableCars.Length; i++)
        {
            if (customizableCars[i] is { } m && string.Equals(m.Name, activeCarName, StringComparison.Ordinal))
            {
                return m;
            }
        }

        return Find(activeCarName);
    }

    /// <summary>
    /// The camera rule: inside the garage the showroom camera is the main camera with culling mask -1 (every layer);
    /// outside it the menu's camera draws everything but the showroom's layer, so the car models show only in the
    /// garage while the menu keeps its own backdrop.
    /// </summary>
    private void ApplyCameraRule(bool inGarage)
    {
        var view = garageCamera;
        if (view != null && !view.IsDestroyed && view.gameObject.ActiveSelf != inGarage)
        {
            if (inGarage)
            {
                _restingMenuView = MenuViewToRest(view);
                foreach (var b in _restingMenuView)
                {
                    b.enabled = false;
                }

                view.gameObject.SetActive(true);
            }
            else
            {
                view.gameObject.SetActive(false);
                foreach (var b in _restingMenuView)
                {
                    if (!b.IsDestroyed)
                    {
                        b.enabled = true;
                    }
                }

                _restingMenuView = [];
            }
        }

        var main = Camera.GetMain(Engine);
        if (main != null)
        {
            main.cullingMask = inGarage ? -1 : ~(1 << ShowroomLayer);
        }
    }

    /// <summary>The menu's enabled main cameras and lights outside the showroom view.</summary>
    private Behaviour[] MenuViewToRest(Camera view)
    {
        var list = new List<Behaviour>();
        foreach (var c in Engine.FindObjectsOfType<Camera>())
        {
            if (!ReferenceEquals(c, view) && c.enabled && c.gameObject.CompareTag(Camera.MainCameraTag))
            {
                list.Add(c);
            }
        }

        foreach (var l in Engine.FindObjectsOfType<Light>())
        {
            if (l.enabled && !ReferenceEquals(l.transform.Parent, view.transform))
            {
                list.Add(l);
            }
        }

        return [.. list];
    }

    /// <summary>
    /// The shown owned car's record into "SelectedColor", "WheelHeight" and "TireScale". A height or tyre field
    /// that is empty or not a number (the default record of a fresh store) reads as 0.4 or 1.0, with one warning
    /// per record text; the record itself is left as stored.
    /// </summary>
    private void MirrorRecord(PrefsStore prefs, GarageCar car)
    {
        var text = prefs.ReadString(car.RecordKey);
        customizationValues = text;
        if (!ReferenceEquals(text, _mirroredRecord) && !string.Equals(text, _mirroredRecord, StringComparison.Ordinal))
        {
            var record = CustomizationRecord.Parse(text);
            _mirroredBody = record.Body;
            _mirroredHeight = record.HeightOrDefault(Debug);
            _mirroredTire = record.TireScaleOrDefault(Debug);
        }

        _mirroredRecord = text;
        prefs.WriteString(PrefKeys.SelectedColor, _mirroredBody);
        prefs.WriteFloat(PrefKeys.WheelHeight, _mirroredHeight);
        prefs.WriteFloat(PrefKeys.TireScale, _mirroredTire);
    }

    private void SetSelectSprite(int selected)
    {
        if (_selectSprite == selected || selectButton == null)
        {
            return;
        }

        _selectSprite = selected;
        var image = selectButton.targetGraphic as Image ?? selectButton.GetComponent<Image>();
        image?.SetSprite(selected == 1 ? SelectedButtonSprite : UnselectedButtonSprite);
    }

    private void SetPriceText(string value)
    {
        if (_carPriceText != null && !ReferenceEquals(_carPriceText.text, value))
        {
            _carPriceText.text = value;
        }
    }

    private static void PaintGauge(Transform?[] bars, int lit)
    {
        for (var i = 0; i < bars.Length; i++)
        {
            if (bars[i]?.gameObject.GetComponent<Image>() is { } image)
            {
                image.color = i < lit ? CarPower.Lit : CarPower.Dimmed;
            }
        }
    }

    private static void SetImage(Image? image, bool on)
    {
        if (image != null)
        {
            image.enabled = on;
        }
    }

    /// <summary>The localised text of a key (the key itself until a language is loaded).</summary>
    private static string Localized(string key) => XLocalization.localizationLoaded ? XLocalization.Get(key) : key;
}
