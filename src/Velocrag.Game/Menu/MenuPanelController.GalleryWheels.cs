using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Garage;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// The wheel shop of the customize panel: the wheel-height and tyre-size ladders previewed on the shown car, buying
/// or applying a level, and the buy buttons' every-frame refresh. The two tabs share the paint shop's mode flags.
/// </summary>
public partial class MenuPanelController
{
    public const int BaseHeightPrice = 2000;
    public const int BaseTirePrice = 1000;
    public const string WheelActiveSprite = "NewUi/CustomizedHeightActiveButton";
    public const string WheelBuySprite = "NewUi/CustomizedHeightBuyButton";

    public int wheelHeightPrice = BaseHeightPrice;
    public int tiresScalePrice = BaseTirePrice;
    public int suspansionCounter;
    public int tireCounter;
    public int currentUsingWheelPrice;
    public int currentUsingScalePrice;

    /// <summary>The last tag searches "ChangeableWheelHeight" and "ChangeableWheelMeshs".</summary>
    public GameObject[] wheels = [];
    public GameObject[] wheelMeshs = [];

    /// <summary>The height and tyre buy buttons (an image and a child text label each).</summary>
    public GameObject? suspansionBuyButton;
    public GameObject? scaleBuyButton;

    private int _heightButtonState = -1;
    private int _tireButtonState = -1;

    /// <summary>The tyre-size tab.</summary>
    public void ChangeWheelScale()
    {
        scaleActive = isWheelScale = true;
        MarkTab(wheelHeightButton);
    }

    /// <summary>The wheel-height tab.</summary>
    public void ChangeSuspansionOn()
    {
        suspansionActive = true;
        MarkTab(susButton);
    }

    public void ChangeWheelScaleOff() => scaleActive = isWheelScale = false;

    public void ChangeSuspansionOff() => suspansionActive = false;

    /// <summary>One height step up (preview on the shown car).</summary>
    public void ChangeCarHeightPositive() => ShowHeightStep(StepLadder(WheelLadder.Height, true, ref suspansionCounter, ref wheelHeightPrice));

    /// <summary>One height step down (preview on the shown car).</summary>
    public void ChangeCarHeightNegative() => ShowHeightStep(StepLadder(WheelLadder.Height, false, ref suspansionCounter, ref wheelHeightPrice));

    /// <summary>One tyre step up (preview on the shown car).</summary>
    public void ChangeCarTiresPositive() => ShowTireStep(StepLadder(WheelLadder.Tire, true, ref tireCounter, ref tiresScalePrice));

    /// <summary>One tyre step down (preview on the shown car).</summary>
    public void ChangeCarTiresNegative() => ShowTireStep(StepLadder(WheelLadder.Tire, false, ref tireCounter, ref tiresScalePrice));

    /// <summary>
    /// One step of a ladder's stored preview value: up (the first press of the session takes the first step; the price
    /// follows unless the limit capped it) or down (the price follows). Gives the new preview value.
    /// </summary>
    private float StepLadder(WheelLadder ladder, bool up, ref int counter, ref int price)
    {
        var prefs = Prefs;
        if (!up)
        {
            var (down, _) = ladder.Down(prefs.ReadFloat(ladder.PreviewKey));
            prefs.WriteFloat(ladder.PreviewKey, down);
            price = ladder.PriceOf(down);
            return down;
        }

        var (v, capped) = ladder.Up(prefs.ReadFloat(ladder.PreviewKey), counter == 0);
        counter = Math.Max(counter, 1);
        prefs.WriteFloat(ladder.PreviewKey, v);
        if (!capped)
        {
            price = ladder.PriceOf(v);
        }

        return v;
    }

    private void ShowHeightStep(float v)
    {
        if (!isWheelScale && IsOwned(activeCarName))
        {
            ApplyHeight(v);
        }

        ShowPrice(suspansion, wheelHeightPrice);
        ShowLevel(suspansion, WheelLadder.Height, v);
    }

    private void ShowTireStep(float v)
    {
        if (isWheelScale && IsOwned(activeCarName))
        {
            ApplyTireScale(v);
        }

        ShowPrice(height, tiresScalePrice);
        ShowLevel(height, WheelLadder.Tire, v);
    }

    /// <summary>Buys the previewed height level (and every cheaper one), or applies it free when it is owned.</summary>
    public void HeightBought()
    {
        MenuServices.CheckAchievement(Engine, "achievement_the_first_customization");
        if (scaleActive || !suspansionActive)
        {
            return;
        }

        var prefs = Prefs;
        var preview = prefs.ReadFloat(PrefKeys.WheelsHeight);
        wheelHeightPrice = FollowValue(WheelLadder.Height, preview, wheelHeightPrice);
        var k = prefs.ReadInt(WheelLadder.Height.LevelKey(wheelHeightPrice));
        var shownOwned = IsOwned(activeCarName);
        if (k == 0 && prefs.ReadInt(PrefKeys.TotalCoin) >= wheelHeightPrice)
        {
            if (!isWheelScale && shownOwned)
            {
                ApplyHeight(preview);
                prefs.WriteFloat(PrefKeys.WheelHeight, preview);
                SaveShownCarRecord(prefs);
            }

            if (wheelHeightPrice > 0)
            {
                prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) - wheelHeightPrice);
                MarkLevels(prefs, WheelLadder.Height, wheelHeightPrice);
            }

            ShowButton(suspansionBuyButton, WheelActiveSprite, "Active");
            _heightButtonState = -1;
            currentUsingWheelPrice = wheelHeightPrice;
            FirstCustomization(prefs);
        }
        else if (k == 1 && !isWheelScale && shownOwned)
        {
            ApplyHeight(preview);
            prefs.WriteFloat(PrefKeys.WheelHeight, preview);
            CustomizationRecord.SaveCarRecordKeepingBody(prefs, activeCarName, Debug);
            currentUsingWheelPrice = wheelHeightPrice;
        }
    }

    /// <summary>Buys the previewed tyre level (and every cheaper one), or applies it free when it is owned.</summary>
    public void ScaleBought()
    {
        MenuServices.CheckAchievement(Engine, "achievement_the_first_customization");
        if (!scaleActive)
        {
            return;
        }

        var prefs = Prefs;
        var preview = prefs.ReadFloat(PrefKeys.TiresScale);
        tiresScalePrice = FollowValue(WheelLadder.Tire, preview, tiresScalePrice);
        var k = prefs.ReadInt(WheelLadder.Tire.LevelKey(tiresScalePrice));
        var shownOwned = IsOwned(activeCarName);
        if (k == 0 && prefs.ReadInt(PrefKeys.TotalCoin) >= tiresScalePrice)
        {
            if (isWheelScale && shownOwned)
            {
                ApplyTireScale(preview);
                prefs.WriteFloat(PrefKeys.TireScale, preview);
                SaveShownCarRecord(prefs);
            }

            if (tiresScalePrice > 0)
            {
                prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) - tiresScalePrice);
                MarkLevels(prefs, WheelLadder.Tire, tiresScalePrice);
            }

            currentUsingScalePrice = tiresScalePrice;
            FirstCustomization(prefs);
        }
        else if (k == 1 && isWheelScale && shownOwned)
        {
            ApplyTireScale(preview);
            prefs.WriteFloat(PrefKeys.TireScale, preview);
            CustomizationRecord.SaveCarRecordKeepingBody(prefs, activeCarName, Debug);
            currentUsingScalePrice = tiresScalePrice;
        }
    }

    /// <summary>A one-press height raise that buys the level at the current price, or advances an owned one.</summary>
    public void IncreaseHeight()
    {
        var prefs = Prefs;
        var key = WheelLadder.Height.LevelKey(wheelHeightPrice);
        var shownOwned = IsOwned(activeCarName);
        if (prefs.ReadInt(key) == 0 && prefs.ReadInt(PrefKeys.TotalCoin) >= wheelHeightPrice)
        {
            if (!isWheelScale && shownOwned)
            {
                RaiseOneStep(prefs);
            }

            prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) - wheelHeightPrice);
            prefs.WriteInt(key, 1);
        }
        else if (prefs.ReadInt(key) == 1 && !isWheelScale && shownOwned)
        {
            RaiseOneStep(prefs);
            wheelHeightPrice += WheelLadder.PriceStep;
        }
    }

    /// <summary>The buy buttons show buy, use or active for the previewed levels (while their tab is open).</summary>
    private void RefreshWheelBuyButtons()
    {
        var prefs = Prefs;
        if (scaleActive)
        {
            var k = prefs.ReadInt(WheelLadder.Tire.LevelKey(tiresScalePrice));
            var state = k == 1 && currentUsingScalePrice == tiresScalePrice ? 2 : k == 0 ? 0 : k == 1 ? 1 : -1;
            if (state >= 0 && state != _tireButtonState)
            {
                _tireButtonState = state;
                ShowButton(scaleBuyButton, state == 2 ? WheelActiveSprite : WheelBuySprite, Localized(state == 2 ? "ActiveText" : state == 0 ? "BuyText" : "UseText"));
            }
        }

        if (suspansionActive)
        {
            var k = prefs.ReadInt(WheelLadder.Height.LevelKey(wheelHeightPrice));
            var state = k == 0 ? 0 : k == 1 && currentUsingWheelPrice != wheelHeightPrice ? 1 : k == 1 ? 2 : -1;
            if (state >= 0 && state != _heightButtonState)
            {
                _heightButtonState = state;
                ShowButton(suspansionBuyButton, state == 2 ? WheelActiveSprite : WheelBuySprite, Localized(state == 2 ? "ActiveText" : state == 0 ? "BuyText" : "UseText"));
            }
        }
    }

    /// <summary>
    /// The price charged follows the value previewed: a price that disagrees with it (after a car change reset
    /// the tyre price, or "-" presses from a value the ladder never reached) is replaced by the value's own price.
    /// </summary>
    private static int FollowValue(WheelLadder ladder, float preview, int price)
    {
        var own = ladder.PriceOf(preview);
        return own == price ? price : own;
    }

    /// <summary>
    /// A bought wheel level goes into the record of the car it was tried on, the one on display (whose look the
    /// working keys hold), never into the selected car's record when another car is shown: that would give the
    /// selected car the shown car's paint and wheels.
    /// </summary>
    private void SaveShownCarRecord(PrefsStore prefs) => CustomizationRecord.SaveCarRecordKeepingBody(prefs, activeCarName, Debug);

    private static void MarkLevels(PrefsStore prefs, WheelLadder ladder, int upTo)
    {
        for (var p = ladder.BasePrice; p <= upTo; p += WheelLadder.PriceStep)
        {
            prefs.WriteInt(ladder.LevelKey(p), 1);
        }
    }

    private void RaiseOneStep(PrefsStore prefs)
    {
        wheels = FindGameObjectsWithTag(CarDressing.WheelHeightTag);
        var first = wheels.Length > 0 ? wheels[0].GetComponent<Velocrag.Engine.Vehicles.WheelCollider>() : null;
        if (first == null)
        {
            return;
        }

        var below = first.suspensionDistance < WheelLadder.Height.Limit;
        for (var i = 0; i < wheels.Length; i++)
        {
            if (below && wheels[i].GetComponent<Velocrag.Engine.Vehicles.WheelCollider>() is { } wc)
            {
                wc.suspensionDistance += WheelLadder.Height.Step;
            }
        }

        prefs.WriteFloat(PrefKeys.WheelHeight, first.suspensionDistance);
        SaveShownCarRecord(prefs);
    }

    private void ApplyHeight(float h)
    {
        wheels = FindGameObjectsWithTag(CarDressing.WheelHeightTag);
        CarDressing.ApplyHeight(wheels, h);
    }

    private void ApplyTireScale(float s)
    {
        wheels = FindGameObjectsWithTag(CarDressing.WheelHeightTag);
        wheelMeshs = FindGameObjectsWithTag(CarDressing.WheelMeshTag);
        for (var i = 0; i < wheels.Length; i++)
        {
            // The collider objects carry no mesh and the wheel ray ignores scale, so this changes nothing on screen.
            wheels[i].transform.LocalScale = new System.Numerics.Vector3(2f, 1f, 1f);
        }

        CarDressing.ApplyTireScale(wheelMeshs, s);
    }

    private static void ShowPrice(GameObject? panel, int price)
    {
        if (panel?.GetComponentInChildren<Text>() is { } label)
        {
            label.text = Invariant(price);
        }
    }

    /// <summary>The ladder step a preview stands on, "12 / 20", in the panel's "LevelText" label.</summary>
    private static void ShowLevel(GameObject? panel, WheelLadder ladder, float value)
    {
        if (panel?.transform.FindDeep("LevelText")?.gameObject.GetComponent<Text>() is { } label)
        {
            var step = (ladder.PriceOf(value) - ladder.BasePrice) / WheelLadder.PriceStep;
            var top = (ladder.PriceOf(ladder.Limit) - ladder.BasePrice) / WheelLadder.PriceStep;
            label.text = Invariant(step) + " / " + Invariant(top);
        }
    }

    private void ShowButton(GameObject? button, string sprite, string label)
    {
        if (button == null)
        {
            return;
        }

        button.GetComponent<Image>()?.SetSprite(sprite);
        if (button.GetComponentInChildren<Text>() is { } text)
        {
            text.text = label;
        }
    }
}
