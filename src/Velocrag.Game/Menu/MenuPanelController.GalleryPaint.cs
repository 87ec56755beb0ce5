using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Garage;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Menu;

/// <summary>
/// The paint and sticker shop of the customize panel: previews of the thirty finishes on the shown car, buying or
/// using the pressed finish, the finish labels, and the four tabs with their mode flags.
/// </summary>
public partial class MenuPanelController
{
    public const string ActiveFinishSprite = "NewUi/NewActiveButton";
    public const string BuyUseFinishSprite = "NewUi/NewBuyUseButton";

    /// <summary>The thirty finish state labels and price labels, in slot order.</summary>
    public Text?[] colorTexts = [];
    public Text?[] colorPriceTexts = [];

    /// <summary>The finish buttons' images, each named after its finish.</summary>
    public Image?[] colorButtonImages = [];

    /// <summary>The working copy of the shown car's material list.</summary>
    public Material?[] carMaterials = [];

    /// <summary>Mode flags: the tyre-size tab (the two are always set together), the wheel-height tab.</summary>
    public bool scaleActive;
    public bool isWheelScale;
    public bool suspansionActive;

    /// <summary>The tab buttons' images; the enabled one marks the open tab.</summary>
    public Image? colorButton;
    public Image? stickersButton;
    public Image? wheelHeightButton;
    public Image? susButton;

    /// <summary>The finish last previewed by a finish button (a second press on it buys or uses it).</summary>
    public string previewedFinish = "";

    public void ChangeCarColorToYellow() => PreviewFinish("Yellow");
    public void ChangeCarColorToOrange() => PreviewFinish("Orange");
    public void ChangeCarColorToRed() => PreviewFinish("Red");
    public void ChangeCarColorToMagenta() => PreviewFinish("Magenta");
    public void ChangeCarColorToPink() => PreviewFinish("Pink");
    public void ChangeCarColorToPurple() => PreviewFinish("Purple");
    public void ChangeCarColorToDarkPurple() => PreviewFinish("DarkPurple");
    public void ChangeCarColorToTurquoise() => PreviewFinish("Turquoise");
    public void ChangeCarColorToDarkGreen() => PreviewFinish("DarkGreen");
    public void ChangeCarColorToBlue() => PreviewFinish("Blue");
    public void ChangeCarColorToGreen() => PreviewFinish("Green");
    public void ChangeCarColorToDarkBrown() => PreviewFinish("DarkBrown");
    public void ChangeCarColorToWhite() => PreviewFinish("White");
    public void ChangeCarColorToBlack() => PreviewFinish("Black");
    public void ChangeCarColorToGrey() => PreviewFinish("Grey");
    public void ChangeCarColorToLightBrown() => PreviewFinish("LightBrown");
    public void ChangeCarColorToBrown() => PreviewFinish("Brown");
    public void ChangeCarColorToLightYellow() => PreviewFinish("LightYellow");
    public void ChangeCarColorToDarkBlue() => PreviewFinish("DarkBlue");
    public void ChangeCarColorToLightRed() => PreviewFinish("LightRed");
    public void ChangeCarColorToSticker1() => PreviewFinish("S1");
    public void ChangeCarColorToSticker2() => PreviewFinish("S2");
    public void ChangeCarColorToSticker3() => PreviewFinish("S3");
    public void ChangeCarColorToSticker4() => PreviewFinish("S4");
    public void ChangeCarColorToSticker5() => PreviewFinish("S5");
    public void ChangeCarColorToSticker6() => PreviewFinish("S6");
    public void ChangeCarColorToSticker7() => PreviewFinish("S7");
    public void ChangeCarColorToSticker8() => PreviewFinish("S8");
    public void ChangeCarColorToSticker9() => PreviewFinish("S9");
    public void ChangeCarColorToSticker10() => PreviewFinish("S10");

    /// <summary>Shows a finish on the shown owned car without saving anything.</summary>
    public void PreviewFinish(string finishName)
    {
        var finish = FinishTable.Find(finishName);
        if (finish == null || !IsOwned(activeCarName))
        {
            return;
        }

        var renderer = BodyRendererOf(activeCarName);
        PutBody(renderer, finish.Material);
        previewedFinish = finish.Name;
    }

    /// <summary>
    /// A finish button's press: the first press previews the finish, a second press on the same finish buys it
    /// (or uses it when owned). The pressed button is the selected object <see cref="BuyCurrentColor"/> reads.
    /// </summary>
    public void PressFinish()
    {
        var name = SelectedObjectName();
        if (name == null || FinishTable.Find(name) is not { } finish)
        {
            return;
        }

        if (string.Equals(previewedFinish, finish.Name, StringComparison.Ordinal))
        {
            BuyCurrentColor();
        }
        else
        {
            PreviewFinish(finish.Name);
        }
    }

    /// <summary>Buys or uses the finish whose button is the selected object, on the shown car.</summary>
    public void BuyCurrentColor()
    {
        if (scaleActive || suspansionActive)
        {
            return;
        }

        MenuServices.CheckAchievement(Engine, "achievement_the_first_customization");

        // The customize panel opens only for an owned car; a press from anywhere else must not charge coins
        // for a car that is not on show.
        if (!IsOwned(activeCarName))
        {
            return;
        }

        var prefs = Prefs;
        prefs.WriteString(PrefKeys.SelectedCar, activeCarName);
        var renderer = BodyRendererOf(activeCarName);
        carMaterials = renderer?.materials ?? [];
        for (var slot = 0; slot < carMaterials.Length; slot++)
        {
            if (!CarDressing.IsBodySlot(carMaterials[slot]))
            {
                continue;
            }

            var finish = FinishTable.Find(SelectedObjectName());
            if (finish == null)
            {
                ColorTexts();
                continue;
            }

            var ownedFinish = prefs.ReadInt(finish.OwnedKey);
            if (ownedFinish == 0 && prefs.ReadInt(PrefKeys.TotalCoin) >= finish.Price)
            {
                prefs.WriteInt(PrefKeys.TotalCoin, prefs.ReadInt(PrefKeys.TotalCoin) - finish.Price);
                PutBody(renderer, finish.Material);
                prefs.WriteString(PrefKeys.SelectedColor, finish.Material);
                MarkActiveFinishButton(finish.Name);
                CustomizationRecord.SaveSelectedCarRecord(prefs, Debug);
                prefs.WriteInt(finish.OwnedKey, 1);
                ColorTexts();
                PreviewFinish(finish.Name);
                MarkActiveFinishLabel(finish);
                FirstCustomization(prefs);
                Debug.Log("bought finish " + finish.Name + " for " + Invariant(finish.Price));
            }
            else if (ownedFinish == 1 && !isWheelScale)
            {
                PutBody(renderer, finish.Material);
                prefs.WriteString(PrefKeys.SelectedColor, finish.Material);
                MarkActiveFinishButton(finish.Name);
                ColorTexts();
                MarkActiveFinishLabel(finish);
                CustomizationRecord.SaveSelectedCarRecord(prefs, Debug);
                FirstCustomization(prefs);
            }
        }
    }

    /// <summary>Each finish's state label: "UseText" (price hidden) when owned, "BuyText" otherwise.</summary>
    public void ColorTexts()
    {
        var prefs = Prefs;
        var finishes = FinishTable.All;
        for (var i = 0; i < finishes.Count; i++)
        {
            var owned = prefs.ReadInt(finishes[i].OwnedKey) == 1;
            if (i < colorTexts.Length && colorTexts[i] is { } label)
            {
                label.text = Localized(owned ? "UseText" : "BuyText");
            }

            if (owned && i < colorPriceTexts.Length && colorPriceTexts[i] is { } price)
            {
                price.enabled = false;
            }
        }
    }

    /// <summary>
    /// Commits the open tab when the shown body finish is owned, else shows <see cref="popUpPanel"/>. Only the body
    /// slots count (trim, glass and lights are no finish), and a sticker's key is its own ("S4" owns
    /// "Sticker4Color"); a default paint has no key, so it asks.
    /// </summary>
    public void PopUp()
    {
        var renderer = BodyRendererOf(Prefs.ReadString(PrefKeys.SelectedCar));
        carMaterials = renderer?.materials ?? [];
        for (var i = 0; i < carMaterials.Length; i++)
        {
            if (!CarDressing.IsBodySlot(carMaterials[i]))
            {
                continue;
            }

            var name = carMaterials[i]!.Name;
            var finish = FinishTable.Find(name[..name.IndexOf('-', StringComparison.Ordinal)]);
            if (finish == null || Prefs.ReadInt(finish.OwnedKey) == 0)
            {
                Show(popUpPanel);
            }
            else
            {
                ScaleBought();
                HeightBought();
                BuyCurrentColor();
            }
        }
    }

    /// <summary>The colour tab.</summary>
    public void ChangeCarColorOn()
    {
        scaleActive = isWheelScale = false;
        suspansionActive = false;
        MarkTab(colorButton);
    }

    /// <summary>The sticker tab.</summary>
    public void ChangeCarStickerOn()
    {
        scaleActive = isWheelScale = false;
        suspansionActive = false;
        MarkTab(stickersButton);
    }

    private void MarkTab(Image? open)
    {
        SetImage(colorButton, ReferenceEquals(open, colorButton));
        SetImage(stickersButton, ReferenceEquals(open, stickersButton));
        SetImage(wheelHeightButton, ReferenceEquals(open, wheelHeightButton));
        SetImage(susButton, ReferenceEquals(open, susButton));
    }

    private void MarkActiveFinishButton(string finishName)
    {
        for (var i = 0; i < colorButtonImages.Length; i++)
        {
            if (colorButtonImages[i] is { } image)
            {
                image.SetSprite(string.Equals(image.Name, finishName, StringComparison.Ordinal) ? ActiveFinishSprite : BuyUseFinishSprite);
            }
        }
    }

    private void MarkActiveFinishLabel(Finish finish)
    {
        for (var i = 0; i < colorTexts.Length; i++)
        {
            if (colorTexts[i] is { } label && string.Equals(label.Name, finish.LabelName, StringComparison.Ordinal))
            {
                label.text = Localized("ActiveText");
            }
        }
    }

    private static void FirstCustomization(PrefsStore prefs)
    {
        if (!prefs.Contains(PrefKeys.FirstCustomization))
        {
            prefs.WriteString(PrefKeys.FirstCustomization, "true");
        }
    }

    private void PutBody(MeshRenderer? renderer, string material)
    {
        var own = CustomizationRecord.DefaultPaintOf(CarCatalog.NumberOf(activeCarName) ?? 1);
        CarDressing.ReplaceBody(renderer, material, own, Resources, Debug);
        if (renderer != null)
        {
            carMaterials = renderer.sharedMaterials;
        }
    }

    /// <summary>The renderer of the showroom body tagged "ChangeableColor" + car id.</summary>
    private MeshRenderer? BodyRendererOf(string carId) =>
        carId.Length == 0 ? null : FindWithTag(CarDressing.BodyTag + carId)?.GetComponent<MeshRenderer>();

    private bool IsOwned(string carId) => CarCatalog.Find(carId) != null && Prefs.ReadInt(PrefKeys.CarOwned(carId)) == 1;

    private string? SelectedObjectName() => Engine.GetModule<UiModule>()?.SelectedObject?.Name;
}
