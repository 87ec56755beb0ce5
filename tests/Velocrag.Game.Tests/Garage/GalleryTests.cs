/*
 * Drives the garage's car gallery through GarageWorld: the records of a new store, buying,
 * selecting an owned car and browsing. Ownership is an integer stored under the car's name, and
 * its look is a separate record string. The tests act through the menu controller, then compare
 * the preferences with what the screen shows: button sprites, models, gauges and camera layers.
 * Most worlds are filled before the menu starts, because it reads the store as it loads.
 */
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Garage;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Velocrag.Game.Tests.Menu;

namespace Velocrag.Game.Tests.Garage;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because the current
/// language is static state that another test switches.
/// </summary>
[Collection(LocalizationCollection.Name)]
public sealed class GalleryTests
{
    [Fact]
    public void A_fresh_store_gets_default_records_for_cars_one_to_six_and_the_mirror_reads_their_empty_fields_as_defaults()
    {
        using var w = new GarageWorld();
        for (var n = 1; n <= 6; n++)
        {
            // Car_1 gets "Car_1_1-bodycolor___": the body is set, but the height and tyre fields
            // are empty.
            Assert.Equal("Car_" + n + "_" + n + "-bodycolor___", w.Record("Car_" + n));
        }

        Assert.False(w.Prefs.Contains("Car_7_CustomizationValue"));
        Assert.Equal(40000, w.Coins);
        Assert.Equal("Car_1", w.Mpc.activeCarName);

        // Nothing selected yet: no mirror, the select button is the unselected one.
        w.OpenGallery();
        Assert.False(w.Prefs.Contains(PrefKeys.SelectedColor));
        Assert.EndsWith(MenuPanelController.UnselectedButtonSprite, ((Image)w.Mpc.selectButton!.targetGraphic!).sprite!.Path, StringComparison.Ordinal);

        // A returning player whose stored record still has the fresh-store form: the record is kept as stored and
        // the mirror reads 0.4 and 1.0, with a warning instead of a failure.
        using var back = new GarageWorld(p =>
        {
            p.WriteString("Car_2_CustomizationValue", "Car_2_2-bodycolor___");
            p.WriteInt("Car_2", 1);
            p.WriteString(PrefKeys.SelectedCar, "Car_2");
            // A height unlike the default, so reading 0.4 below proves that the mirror overwrote
            // this key.
            p.WriteFloat(PrefKeys.WheelHeight, 0.6f);
        });
        back.OpenGallery();
        Assert.Equal("Car_2_2-bodycolor___", back.Record("Car_2"));
        Assert.Equal(0.4f, back.Prefs.ReadFloat(PrefKeys.WheelHeight));
        Assert.Equal(1f, back.Prefs.ReadFloat(PrefKeys.TireScale));
        Assert.Equal("2-bodycolor", back.Prefs.ReadString(PrefKeys.SelectedColor));
        Assert.Contains("is not a number", back.Warnings(), StringComparison.Ordinal);
        Assert.Equal("", back.Errors());
    }

    /// <summary>
    /// The rows imply prices of 30000 for Car_1, 35000 for Car_2 and 70000 for Car_3. Exactly the
    /// price is enough and leaves 0, while 1999999 does not buy Car_7.
    /// </summary>
    [Theory]
    [InlineData("Car_1", 40000, true, 10000)]
    [InlineData("Car_2", 40000, true, 5000)]
    [InlineData("Car_3", 40000, false, 40000)]
    [InlineData("Car_3", 70000, true, 0)]
    [InlineData("Car_7", 1999999, false, 1999999)]
    public void Buying_needs_the_price_and_selects_the_car_in_its_factory_look(string car, int coins, bool bought, int left)
    {
        using var w = new GarageWorld(p => p.WriteInt(PrefKeys.TotalCoin, coins));
        w.OpenGallery();
        w.BuyOrSelect(car);
        Assert.Equal(left, w.Coins);
        Assert.Equal(bought ? 1 : 0, w.Prefs.ReadInt(car));
        if (bought)
        {
            // Drops the "Car_" prefix, so "Car_2" gives "2".
            var n = car[4..];
            Assert.Equal(car, w.Prefs.ReadString(PrefKeys.SelectedCar));
            // Buying writes the wheel defaults out in full, so "___" at the end of the new store's
            // record becomes "_0.4__1".
            Assert.Equal(car + "_" + n + "-bodycolor_0.4__1", w.Record(car));
            Assert.Equal("true", w.Prefs.ReadString(PrefKeys.FirstCar));
            Assert.EndsWith(MenuPanelController.SelectedButtonSprite, ((Image)w.Mpc.selectButton!.targetGraphic!).sprite!.Path, StringComparison.Ordinal);
            Assert.Contains("Cars / Car" + n + "Opened", string.Join("\n", w.Engine.Log.Entries.Select(e => e.Message)), StringComparison.Ordinal);
        }
        else
        {
            Assert.False(w.Prefs.Contains(PrefKeys.SelectedCar));
            Assert.False(w.Prefs.Contains(PrefKeys.FirstCar));
        }
    }

    [Fact]
    public void Selecting_an_owned_car_is_free_and_keeps_its_paint()
    {
        using var w = new GarageWorld(p =>
        {
            // Far below either price, so any charge for selecting Car_2 would be refused or show
            // in the balance.
            p.WriteInt(PrefKeys.TotalCoin, 100);
            p.WriteInt("Car_1", 1);
            p.WriteInt("Car_2", 1);
            p.WriteString(PrefKeys.SelectedCar, "Car_1");
            p.WriteString("Car_2_CustomizationValue", "Car_2_Red-bodycolor_0.4175__1.035");
        });
        w.OpenGallery();
        w.BuyOrSelect("Car_2");
        Assert.Equal(100, w.Coins);
        Assert.Equal("Car_2", w.Prefs.ReadString(PrefKeys.SelectedCar));
        Assert.Equal("Car_2_Red-bodycolor_0.4175__1.035", w.Record("Car_2"));
        // Selecting goes through the same ChangeCar call as buying, which logs this warning for an
        // owned car.
        Assert.Contains(MenuPanelController.AlreadyBoughtWarning, w.Warnings(), StringComparison.Ordinal);
        Assert.Equal("Red-bodycolor", w.BodyMaterial("Car_2"));
    }

    [Fact]
    public void Browsing_stops_at_both_ends_resets_the_tyre_price_and_shows_one_model_with_its_gauges()
    {
        using var w = new GarageWorld();
        w.OpenGallery();
        // Pressing back at Car_1 does not change the car, yet the price must still return to 1000.
        w.Mpc.tiresScalePrice = 7000;
        w.Mpc.PreviousCar();
        Assert.Equal("Car_1", w.Mpc.activeCarName);
        Assert.Equal(1000, w.Mpc.tiresScalePrice);
        // Six steps lead from Car_1 to Car_7, so the other four test the stop at the end.
        for (var i = 0; i < 10; i++)
        {
            w.Mpc.NextCar();
        }

        Assert.Equal("Car_7", w.Mpc.activeCarName);
        w.ShowCar("Car_5");
        Assert.Equal(["Car_5"], w.Mpc.customizableCars.Where(m => m!.ActiveSelf).Select(m => m!.Name));
        // Counts the lit bars of each gauge for Car_5, in the order power, transmission, weight,
        // road holding.
        Assert.Equal([5, 6, 7, 4], new[] { w.Mpc.powerList, w.Mpc.transmissionList, w.Mpc.weightList, w.Mpc.roadHoldingList }.Select(Lit));
        Assert.Equal(0.3137f, w.Mpc.powerList[7]!.gameObject.GetComponent<Image>()!.color.A, 4);
        // The price uses a dot between thousands: 200000 shows as 200.000.
        Assert.Equal(XLocalization.Get("BuyText") + " 200.000", w.Mpc.carPrice!.GetComponent<Text>()!.text);

        // The showroom draws only inside the garage.
        Assert.True(w.Mpc.garageCamera!.gameObject.ActiveInHierarchy);
        // A mask of -1 has all bits set, so the camera draws every layer. After leaving, the
        // showroom layer must be off again.
        Assert.Equal(-1, Camera.GetMain(w.Engine)!.cullingMask);
        w.Back();
        Assert.False(w.Mpc.garageCamera.gameObject.ActiveInHierarchy);
        Assert.False(Camera.GetMain(w.Engine)!.SeesLayer(MenuPanelController.ShowroomLayer));
    }

    private static int Lit(Velocrag.Engine.Core.Transform?[] bars) => bars.Count(b => b!.gameObject.GetComponent<Image>()!.color.A == 1f);
}
