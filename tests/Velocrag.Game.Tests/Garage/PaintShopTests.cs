/*
 * Exercises the customise panel's paint shop: previewing, buying and reusing finishes, and what
 * happens when a preview is abandoned. A first press on a finish only paints the model; a second
 * buys it, or applies it free if owned, and writes the record. Owned finishes are stored per
 * finish and the look per car, so the tests check coins, flags, records, labels and the model's
 * material together. OwnerOf prepares the player's store, and InCustomize then walks the menu to
 * the panel.
 */
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Velocrag.Game.Tests.Menu;

namespace Velocrag.Game.Tests.Garage;

[Collection(LocalizationCollection.Name)]
public sealed class PaintShopTests
{
    /// <summary>
    /// Needs at least one car, because the first becomes the selected one. Each car is marked as
    /// owned and gets a full record, such as "Car_2_2-bodycolor_0.4__1".
    /// </summary>
    private static GarageWorld OwnerOf(int coins, params string[] cars) => new(p =>
    {
        p.WriteInt(PrefKeys.TotalCoin, coins);
        foreach (var c in cars)
        {
            p.WriteInt(c, 1);
            p.WriteString(c + "_CustomizationValue", c + "_" + c[4..] + "-bodycolor_0.4__1");
        }

        p.WriteString(PrefKeys.SelectedCar, cars[0]);
    });

    /// <summary>
    /// The car is shown before the panel opens, so the panel works on that car. It returns the same
    /// world, which the caller's using disposes.
    /// </summary>
    private static GarageWorld InCustomize(GarageWorld w, string car)
    {
        w.OpenGallery();
        w.ShowCar(car);
        w.OpenCustomize();
        return w;
    }

    private static Text Label(GarageWorld w, string name) => w.Engine.Find(name)!.GetComponent<Text>()!;

    [Fact]
    public void Buying_blue_with_exactly_its_price_paints_records_and_marks_it_active()
    {
        using var w = InCustomize(OwnerOf(5000, "Car_1"), "Car_1");
        w.PressFinish("Blue");
        // After one press the model is blue, but no coins have been taken.
        Assert.Equal("Blue-bodycolor", w.BodyMaterial("Car_1"));
        Assert.Equal(5000, w.Coins);

        w.PressFinish("Blue");
        Assert.Equal(0, w.Coins);
        Assert.Equal(1, w.Prefs.ReadInt("BlueColor"));
        Assert.Equal("Blue-bodycolor", w.Prefs.ReadString(PrefKeys.SelectedColor));
        Assert.Equal("Car_1_Blue-bodycolor_0.4__1", w.Record("Car_1"));
        Assert.Equal("Blue-bodycolor", w.BodyMaterial("Car_1"));
        Assert.Equal(XLocalization.Get("ActiveText"), Label(w, "BlueTXT").text);
        Assert.Equal(XLocalization.Get("BuyText"), Label(w, "RedTXT").text);
        Assert.False(Label(w, "BluePrice").enabled);
        Assert.EndsWith(MenuPanelController.ActiveFinishSprite, w.Engine.Find("Blue")!.GetComponent<Image>()!.sprite!.Path, StringComparison.Ordinal);
        Assert.EndsWith(MenuPanelController.BuyUseFinishSprite, w.Engine.Find("Red")!.GetComponent<Image>()!.sprite!.Path, StringComparison.Ordinal);
        Assert.Equal("true", w.Prefs.ReadString(PrefKeys.FirstCustomization));

        // Leaving keeps the bought look.
        w.Back();
        Assert.Equal("Blue-bodycolor", w.BodyMaterial("Car_1"));
    }

    [Fact]
    public void Stickers_cost_ten_thousand_and_a_finish_bought_on_one_car_is_free_on_another()
    {
        // One coin short of a sticker's 10000, so the second press must leave coins, flag and
        // record unchanged. It still covers the 5000 for Red, leaving 4999.
        using var w = InCustomize(OwnerOf(9999, "Car_1", "Car_2"), "Car_1");
        w.Mpc.OpenStickerTab();
        w.PressFinish("S4");
        w.PressFinish("S4");
        Assert.Equal(9999, w.Coins);
        Assert.Equal(0, w.Prefs.ReadInt("Sticker4Color"));
        Assert.Equal("Car_1_1-bodycolor_0.4__1", w.Record("Car_1"));

        w.Mpc.OpenColorTab();
        w.PressFinish("Red");
        w.PressFinish("Red");
        Assert.Equal(4999, w.Coins);
        Assert.Equal("Car_1_Red-bodycolor_0.4__1", w.Record("Car_1"));

        w.Back();
        w.ShowCar("Car_2");
        w.OpenCustomize();
        // Red was bought on Car_1, yet Car_2 already offers "use". The 4999 coins left would not
        // pay for it again, so the new record proves that it was free.
        Assert.Equal(XLocalization.Get("UseText"), Label(w, "RedTXT").text);
        w.PressFinish("Red");
        w.PressFinish("Red");
        Assert.Equal(4999, w.Coins);
        Assert.Equal("Car_2_Red-bodycolor_0.4__1", w.Record("Car_2"));
        Assert.Equal("Car_1_Red-bodycolor_0.4__1", w.Record("Car_1"));
    }

    [Fact]
    public void A_player_clicks_through_buying_a_car_and_a_sticker()
    {
        using var w = new GarageWorld(p => p.WriteInt(PrefKeys.TotalCoin, 40000));
        w.OpenGallery();
        // Unlike the direct calls elsewhere, Click presses at the widget's centre on screen, so
        // layout and hit testing are covered too.
        w.Click("NextCarButton");
        Assert.Equal("Car_2", w.Mpc.activeCarName);
        w.Click("SelectCarButton");
        Assert.Equal(5000, w.Coins);
        w.Click("CustomizeButton");
        Assert.True(w.Mpc.customizePanel!.ActiveSelf);
        w.Click("StickerTab");
        w.Click("S7");
        Assert.Equal("S7-bodycolor", w.BodyMaterial("Car_2"));
        // The car took 35000 of the 40000, and the 5000 left do not cover a sticker, so this
        // second click buys nothing. The preview stays pending, and once the balance is raised a
        // single further click completes the purchase.
        w.Click("S7");
        Assert.Equal(5000, w.Coins);
        w.Prefs.WriteInt(PrefKeys.TotalCoin, 10000);
        w.Click("S7");
        Assert.Equal(0, w.Coins);
        Assert.Equal("Car_2_S7-bodycolor_0.4__1", w.Record("Car_2"));
        w.Click("TireTab");
        w.Click("PlusButton");
        // One press on plus raises the scale from 1 by 0.035. The value is read from TiresScale,
        // not from the TireScale key used for records.
        Assert.Equal(1.035f, w.Prefs.ReadFloat(PrefKeys.TiresScale));
    }

    [Fact]
    public void The_shop_labels_follow_a_language_switch()
    {
        using var w = InCustomize(OwnerOf(5000, "Car_1"), "Car_1");
        var before = XLocalization.currentLanguage;
        var shown = Label(w, "BlueTXT").text;
        try
        {
            // Picks whichever language is not current, so the label has to change. The finally
            // block restores the static setting for later tests.
            XLocalization.language = before == "Turkish" ? "English" : "Turkish";
            w.Host.Step();
            Assert.Equal(XLocalization.Get("BuyText"), Label(w, "BlueTXT").text);
            Assert.NotEqual(shown, Label(w, "BlueTXT").text);
        }
        finally
        {
            XLocalization.language = before;
        }
    }

    [Fact]
    public void A_wheel_tab_blocks_painting_and_leaving_drops_an_unbought_preview()
    {
        using var w = InCustomize(OwnerOf(50000, "Car_3"), "Car_3");
        w.Mpc.OpenTireTab();
        // Selects Blue and calls the purchase directly, with plenty of coins, so only the open
        // tyre tab can be what stops it.
        w.Engine.GetModule<UiModule>()!.SetSelectedGameObject(w.Engine.Find("Blue"));
        w.Mpc.BuyCurrentColor();
        Assert.Equal(50000, w.Coins);
        Assert.Equal(0, w.Prefs.ReadInt("BlueColor"));

        w.Mpc.OpenColorTab();
        // A single press leaves Green as a preview, and going back must repaint the model from the
        // unchanged record.
        w.PressFinish("Green");
        Assert.Equal("Green-bodycolor", w.BodyMaterial("Car_3"));
        w.Back();
        Assert.Equal("3-bodycolor", w.BodyMaterial("Car_3"));
        Assert.Equal("Car_3_3-bodycolor_0.4__1", w.Record("Car_3"));
        Assert.Equal(50000, w.Coins);
    }
}
