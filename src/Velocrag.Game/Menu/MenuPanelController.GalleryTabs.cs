using Velocrag.Engine.Core;
using Velocrag.Game.Garage;

namespace Velocrag.Game.Menu;

/// <summary>
/// The garage's scene glue: opening the customize panel and its four tabs, each showing its own grid or ladder
/// and setting the shop's mode flags.
/// </summary>
public partial class MenuPanelController
{
    /// <summary>The colour grid of the customize panel (the sticker grid is <see cref="sticker"/>).</summary>
    public GameObject? colorPanel;

    /// <summary>The sticker buttons' swatches, given their pictures when the sticker tab first opens.</summary>
    public Velocrag.Engine.UI.Image?[] stickerSwatches = [];

    /// <summary>From the gallery: the customize panel for the shown car (its button is interactable only when owned).</summary>
    public void OpenCustomizePanel()
    {
        if (!IsOwned(activeCarName))
        {
            return;
        }

        Hide(carGalleryPanel);
        Show(customizePanel);
        previewedFinish = "";
        OpenColorTab();

        // The finish the car wears shows as the active one.
        var worn = FinishTable.FindByMaterial(CustomizationRecord.Read(Prefs, activeCarName).Body);
        MarkActiveFinishButton(worn?.Name ?? "");
        if (worn != null)
        {
            MarkActiveFinishLabel(worn);
        }
    }

    public void OpenColorTab()
    {
        ChangeSuspansionOff();
        ChangeWheelScaleOff();
        ChangeCarColorOn();
        ShowOnly(colorPanel);
        RefreshFinishLabels();
    }

    public void OpenStickerTab()
    {
        ChangeSuspansionOff();
        ChangeWheelScaleOff();
        ChangeCarStickerOn();
        ShowOnly(sticker);
        foreach (var swatch in stickerSwatches)
        {
            if (swatch != null && swatch.sprite == null)
            {
                swatch.SetSprite("Stickers/" + swatch.Name[..^"Swatch".Length]);
            }
        }

        RefreshFinishLabels();
    }

    /// <summary>The finish labels, with the finish the shown car wears as the active one.</summary>
    private void RefreshFinishLabels()
    {
        ColorTexts();
        if (FinishTable.FindByMaterial(CustomizationRecord.Read(Prefs, activeCarName).Body) is { } worn)
        {
            MarkActiveFinishLabel(worn);
        }
    }

    /// <summary>The wheel-height tab; any finish preview goes back to the stored look first.</summary>
    public void OpenHeightTab()
    {
        RestoreShownLook();
        ChangeWheelScaleOff();
        ChangeSuspansionOn();
        ShowOnly(suspansion);
        ShowPrice(suspansion, wheelHeightPrice);
        ShowLevel(suspansion, WheelLadder.Height, Prefs.ReadFloat(Velocrag.Game.SavedState.PrefKeys.WheelsHeight));
        _heightButtonState = -1;
    }

    /// <summary>The tyre-size tab; any finish preview goes back to the stored look first.</summary>
    public void OpenTireTab()
    {
        RestoreShownLook();
        ChangeSuspansionOff();
        ChangeWheelScale();
        ShowOnly(height);
        ShowPrice(height, tiresScalePrice);
        ShowLevel(height, WheelLadder.Tire, Prefs.ReadFloat(Velocrag.Game.SavedState.PrefKeys.TiresScale));
        _tireButtonState = -1;
    }

    private void RestoreShownLook()
    {
        previewedFinish = "";
        ShownModel()?.GetComponent<UICarCustomizer>()?.ChangeEverythingBackToNormal();
    }

    private void ShowOnly(GameObject? panel)
    {
        Hide(colorPanel, sticker, suspansion, height);
        Show(panel);
    }
}
