/*
 * Checks the car parked behind the main menu: which model is shown, and how its paint, suspension
 * and tyres follow the saved record. The tests write the selected car and its record to the
 * preferences, before the world starts or while the garage is open, and AssertDressed then reads
 * the result off the live model. The copy shares the scene with the garage's showroom car, which
 * is why its tags are checked as well.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;
using Velocrag.Game.Tests.Garage;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class BackdropTests
{
    private static GameObject Model(GarageWorld w) => w.Engine.Find("BackdropCar")!.GetComponent<BackdropCar>()!.model!;

    /// <summary>
    /// Takes the first material whose name contains "-bodycolor" as the paint. First throws when
    /// there is none, so an unpainted model fails the test here.
    /// </summary>
    private static string Body(GameObject car) =>
        car.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.sharedMaterials).First(m => m != null && m.Name.Contains("-bodycolor", StringComparison.Ordinal))!.Name;

    private static void AssertDressed(GameObject car, string name, string body, float height, float tyre)
    {
        Assert.Equal(name, car.Name);
        Assert.Equal(body, Body(car));
        var vc = car.GetComponent<VehicleController>()!;
        Assert.All(vc.wheels, wc => Assert.Equal(height, wc!.suspensionDistance));
        Assert.All(vc.wheelModels, t => Assert.Equal(tyre, t!.LocalScale.X));

        // No tag at all: the garage finds its showroom's body and wheels by tag, and must never reach this copy.
        Assert.All(car.GetComponentsInChildren<Transform>(), t => Assert.Equal(GameObject.Untagged, t.gameObject.Tag));
    }

    /// <summary>
    /// A record reads car, body material, suspension height, two underscores, tyre scale:
    /// "Car_5_Red-bodycolor_0.6__1.3" gives 0.6 and 1.3. With nothing saved, car 3 appears with its
    /// defaults. In the last row the unknown paint and the unreadable numbers fall back to the
    /// car's own body, 0.4 and 1.
    /// </summary>
    [Theory]
    [InlineData("", "", "BackdropCar_3", "3-bodycolor", 0.4f, 1f)]
    [InlineData("Car_5", "Car_5_Red-bodycolor_0.6__1.3", "BackdropCar_5", "Red-bodycolor", 0.6f, 1.3f)]
    [InlineData("Car_2", "Car_2_Nope-bodycolor_high__wide", "BackdropCar_2", "2-bodycolor", 0.4f, 1f)]
    public void The_menu_parks_the_selected_car_dressed_from_its_record(string selected, string record, string model, string body, float height, float tyre)
    {
        using var w = new GarageWorld(p =>
        {
            // The empty row writes neither key, so it tests absent preferences rather than empty
            // strings.
            if (selected.Length > 0)
            {
                p.WriteString(PrefKeys.SelectedCar, selected);
                p.WriteString(PrefKeys.CustomizationValue(selected), record);
            }
        });
        AssertDressed(Model(w), model, body, height, tyre);
    }

    [Fact]
    public void The_garage_hides_the_backdrop_and_the_car_chosen_there_is_parked_on_the_way_out()
    {
        using var w = new GarageWorld();
        var backdrop = w.Engine.Find(MenuBackdrop.RootName)!;
        w.OpenGallery();
        w.Host.Step();
        Assert.False(backdrop.ActiveSelf);

        // The choice changes while the backdrop is hidden, so the new car can only appear if the
        // record is read again on the way back to the menu.
        w.Prefs.WriteString(PrefKeys.SelectedCar, "Car_6");
        w.Prefs.WriteString(PrefKeys.CustomizationValue("Car_6"), "Car_6_Blue-bodycolor_0.5__1.1");
        MenuPanelController.Hide(w.Mpc.carGalleryPanel);
        MenuPanelController.Show(w.Mpc.mainMenu, w.Mpc.background);
        w.Host.Step(3);
        Assert.True(backdrop.ActiveSelf);
        AssertDressed(Model(w), "BackdropCar_6", "Blue-bodycolor", 0.5f, 1.1f);
        // The holder is named "BackdropCar" without an underscore and is not counted. A single
        // match therefore means the previous model is gone, not merely covered by the new one.
        Assert.Single(w.Engine.Objects, o => o.IsAlive && o.Name.StartsWith("BackdropCar_", StringComparison.Ordinal));
    }
}
