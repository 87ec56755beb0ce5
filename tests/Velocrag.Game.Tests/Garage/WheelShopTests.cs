/*
 * Plays the wheel shop through the garage menu, with coins, owned levels and car records held in
 * saved preferences. Owner fills the preferences, InCustomize walks the menu to the customise
 * page, and the tests then press the shop's buttons through Mpc. Results are read back from the
 * coins, the price keys, the record text and the wheels of the shown model. The height or tyre tab
 * has to be open before its buttons are used.
 */
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Velocrag.Game.Tests.Menu;

namespace Velocrag.Game.Tests.Garage;

[Collection(LocalizationCollection.Name)]
public sealed class WheelShopTests
{
    /// <summary>
    /// Both cars are owned and start at the base values. Cutting "Car_" off the name leaves its
    /// number, so Car_2 gets the record "Car_2_2-bodycolor_0.4__1": height 0.4, tyre size 1.
    /// </summary>
    private static GarageWorld Owner(int coins) => new(p =>
    {
        p.WriteInt(PrefKeys.TotalCoin, coins);
        foreach (var c in new[] { "Car_1", "Car_2" })
        {
            p.WriteInt(c, 1);
            p.WriteString(c + "_CustomizationValue", c + "_" + c[4..] + "-bodycolor_0.4__1");
        }

        p.WriteString(PrefKeys.SelectedCar, "Car_1");
    });

    /// <summary>
    /// The order follows the menu: gallery, then car, then customise page. The same world is handed
    /// back, so the caller's using still disposes it.
    /// </summary>
    private static GarageWorld InCustomize(GarageWorld w, string car)
    {
        w.OpenGallery();
        w.ShowCar(car);
        w.OpenCustomize();
        return w;
    }

    private static float[] Suspension(GarageWorld w, string car) =>
        [.. w.Model(car).GetComponentsInChildren<WheelCollider>(true).Select(c => c.suspensionDistance)];

    private static float[] TyreWidths(GarageWorld w, string car) =>
        [.. Velocrag.Game.Garage.CarDressing.Tagged(w.Model(car), "ChangeableWheelMeshs").Select(m => m.transform.LocalScale.X)];

    [Fact]
    public void The_first_height_step_costs_4000_and_buying_it_marks_the_cheaper_level_too()
    {
        using var w = InCustomize(Owner(4000), "Car_1");
        w.Mpc.OpenHeightTab();
        // One press from the base price of 2000 adds 2000. Preview and wheels change at once,
        // before anything is paid.
        w.Mpc.ChangeCarHeightPositive();
        Assert.Equal(0.4175f, w.Prefs.ReadFloat(PrefKeys.WheelsHeight));
        Assert.Equal(4000, w.Mpc.wheelHeightPrice);
        Assert.All(Suspension(w, "Car_1"), s => Assert.Equal(0.4175f, s));

        w.Mpc.HeightBought();
        w.Host.Step();
        Assert.Equal(0, w.Coins);
        // An owned level is a 1 stored under its price as the key. Buying 4000 also sets 2000
        // below it, while 6000 above stays unowned.
        Assert.Equal(1, w.Prefs.ReadInt("2000"));
        Assert.Equal(1, w.Prefs.ReadInt("4000"));
        Assert.Equal(0, w.Prefs.ReadInt("6000"));
        Assert.Equal("Car_1_1-bodycolor_0.4175__1", w.Record("Car_1"));
        Assert.Equal(XLocalization.Get("ActiveText"), w.Mpc.suspansionBuyButton!.GetComponentInChildren<Velocrag.Engine.UI.Text>()!.text);

        // The bought level is free on another car and goes into its record; the look survives leaving.
        w.Back();
        w.ShowCar("Car_2");
        w.OpenCustomize();
        w.Mpc.OpenHeightTab();
        w.Mpc.HeightBought();
        w.Back();
        Assert.Equal(0, w.Coins);
        Assert.Equal("Car_2_2-bodycolor_0.4175__1", w.Record("Car_2"));
        Assert.All(Suspension(w, "Car_2"), s => Assert.Equal(0.4175f, s));
    }

    [Fact]
    public void Two_tyre_steps_cost_5000_buy_three_levels_and_record_1_07()
    {
        using var w = InCustomize(Owner(6000), "Car_1");
        w.Mpc.OpenTireTab();
        w.Mpc.ChangeCarTiresPositive();
        w.Mpc.ChangeCarTiresPositive();
        // Two steps of 0.035 added in single precision give 1.0699999, which the preference and
        // the model keep; the record text is written as 1.07.
        Assert.Equal(1.0699999f, w.Prefs.ReadFloat(PrefKeys.TiresScale));
        Assert.Equal(5000, w.Mpc.tiresScalePrice);
        Assert.All(TyreWidths(w, "Car_1"), s => Assert.Equal(1.0699999f, s));

        // The height shop does nothing while the tyre tab is open.
        w.Mpc.HeightBought();
        Assert.Equal(6000, w.Coins);

        w.Mpc.ScaleBought();
        Assert.Equal(1000, w.Coins);
        // The keys run from the base price upward: 1000, 3000 and 5000 are now owned, and 7000 is
        // the first that is not.
        Assert.Equal([1, 1, 1, 0], new[] { "1000", "3000", "5000", "7000" }.Select(k => w.Prefs.ReadInt(k)));
        Assert.Equal("Car_1_1-bodycolor_0.4__1.07", w.Record("Car_1"));

        // A car change resets the tyre price but not the preview.
        w.Back();
        w.Mpc.NextCar();
        Assert.Equal(1000, w.Mpc.tiresScalePrice);
        Assert.Equal(1.0699999f, w.Prefs.ReadFloat(PrefKeys.TiresScale));
    }

    [Fact]
    public void A_level_bought_on_a_shown_car_goes_into_its_record_not_into_the_selected_cars()
    {
        using var w = Owner(10000);
        w.Prefs.WriteString("Car_1_CustomizationValue", "Car_1_Red-bodycolor_0.4__1.035");
        InCustomize(w, "Car_2");
        // Selection is put back to Car_1 while Car_2 is still on show, so the two differ when the
        // purchase is made. One tyre step costs 3000, which leaves 7000 of the 10000 coins.
        w.Prefs.WriteString(PrefKeys.SelectedCar, "Car_1");
        w.Mpc.OpenTireTab();
        w.Mpc.ChangeCarTiresPositive();
        w.Mpc.ScaleBought();
        Assert.Equal(7000, w.Coins);
        Assert.Equal("Car_2_2-bodycolor_0.4__1.035", w.Record("Car_2"));
        Assert.Equal("Car_1_Red-bodycolor_0.4__1.035", w.Record("Car_1"));
    }

    [Fact]
    public void The_one_press_raise_buys_the_level_at_its_price_then_climbs_owned_levels()
    {
        using var w = InCustomize(Owner(2000), "Car_1");
        w.Mpc.OpenHeightTab();
        // Unlike the "+" button, which would show 4000 for this height, the one-press raise
        // charges the current price of 2000 and moves the wheels to 0.4175 in the same call.
        w.Mpc.IncreaseHeight();
        Assert.Equal(0, w.Coins);
        Assert.Equal(1, w.Prefs.ReadInt("2000"));
        Assert.Equal(2000, w.Mpc.wheelHeightPrice);
        Assert.All(Suspension(w, "Car_1"), s => Assert.Equal(0.4f + 0.0175f, s));
        Assert.Equal("Car_1_1-bodycolor_0.4175__1", w.Record("Car_1"));

        // The level at 2000 is owned now: the next press raises again for free and moves the price on.
        w.Mpc.IncreaseHeight();
        Assert.Equal(0, w.Coins);
        Assert.Equal(4000, w.Mpc.wheelHeightPrice);
        Assert.All(Suspension(w, "Car_1"), s => Assert.Equal(0.435f, s, 5));
    }

    [Fact]
    public void Too_few_coins_buy_nothing_and_a_price_never_falls_to_zero()
    {
        // 3999 is one coin short of the first "+" step, so this probes the edge of the coin check.
        // The preview moves, but the record must stay at 0.4.
        using var w = InCustomize(Owner(3999), "Car_1");
        w.Mpc.OpenHeightTab();
        w.Mpc.ChangeCarHeightPositive();
        w.Mpc.HeightBought();
        Assert.Equal(3999, w.Coins);
        Assert.Equal(0, w.Prefs.ReadInt("4000"));
        Assert.Equal("Car_1_1-bodycolor_0.4__1", w.Record("Car_1"));

        // A stored preview high up the ladder and "-" pressed first: the price is the value's own, not 2000 - 2000.
        w.Prefs.WriteFloat(PrefKeys.WheelsHeight, 0.75f);
        w.Mpc.ChangeCarHeightNegative();
        // 0.75 less one step is 0.7325, which is 19 steps above 0.4, so the price is 2000 + 19 *
        // 2000 = 40000.
        Assert.Equal(40000, w.Mpc.wheelHeightPrice);
        w.Mpc.HeightBought();
        Assert.Equal(3999, w.Coins);
        Assert.Equal(0, w.Prefs.ReadInt("40000"));
    }
}
