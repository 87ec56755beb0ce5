/*
 * Checks that a stored customization record reaches a race car's paint, suspension and wheel
 * scale, and that the garage's power row lights the right number of bars. The race tests write the
 * preferences, spawn the car, add its customizer and step the host before looking at the result.
 * The power test uses the garage menu instead.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Garage;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Velocrag.Game.Tests.Menu;
using Velocrag.Game.Tests.Vehicle;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Tests.Garage;

public sealed class CarDressingTests
{
    /// <summary>
    /// The world is returned with the car because the caller has to dispose it, and only after the
    /// assertions.
    /// </summary>
    private static (GameObject Car, CarWorld World) RaceCar(string record)
    {
        var w = new CarWorld();
        w.Prefs.WriteString(PrefKeys.SelectedCar, "Car_3");
        w.Prefs.WriteString(PrefKeys.SelectedColor, "Red-bodycolor");
        w.Prefs.WriteString("Car_3_CustomizationValue", record);
        var car = CarSpawner.Spawn(w.Engine, "Car_3", new System.Numerics.Vector3(0f, 1f, 0f))!;
        car.AddComponent<CarCustomizer>();
        w.Host.Step(3);
        return (car, w);
    }

    private static string Body(GameObject car) =>
        CarDressing.Tagged(car, "ChangeableColor")[0].GetComponent<MeshRenderer>()!.sharedMaterials.First(m => m!.Name.Contains("-bodycolor", StringComparison.Ordinal))!.Name;

    [Fact]
    public void The_race_car_wears_its_record()
    {
        var (car, w) = RaceCar("Car_3_Red-bodycolor_0.4175__1.035");
        using var _ = w;
        Assert.Equal("Red-bodycolor", Body(car));
        Assert.All(car.GetComponentsInChildren<WheelCollider>(), c => Assert.Equal(0.4175f, c.suspensionDistance));
        // Only the X axis takes the tyre scale; Y and Z stay at 1.
        Assert.All(CarDressing.Tagged(car, "ChangeableWheelMeshs"), m => Assert.Equal(new System.Numerics.Vector3(1.035f, 1f, 1f), m.transform.LocalScale));
        Assert.False(car.GetComponent<Velocrag.Engine.Physics.Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_broken_record_still_races_in_the_cars_own_paint_and_default_wheels()
    {
        // "high" and "wide" are not numbers, so the wheels fall back to 0.4 and 1. SelectedColor
        // still holds Red-bodycolor here, so getting 3-bodycolor shows that the fallback is the
        // car's own paint.
        var (car, w) = RaceCar("Car_3_Gold-bodycolor_high__wide");
        using var _ = w;
        Assert.Equal("3-bodycolor", Body(car));
        Assert.All(car.GetComponentsInChildren<WheelCollider>(), c => Assert.Equal(0.4f, c.suspensionDistance));
        Assert.All(CarDressing.Tagged(car, "ChangeableWheelMeshs"), m => Assert.Equal(1f, m.transform.LocalScale.X));
        Assert.True(w.Engine.Log.Contains("Gold-bodycolor", LogLevel.Warning));
        Assert.Equal("", w.LastError());
    }
}

[Collection(LocalizationCollection.Name)]
public sealed class CarPowerTests
{
    [Theory]
    [InlineData("Car_3", 3)]
    [InlineData("Car_5", 5)]
    [InlineData("Car_7", 8)]
    public void The_power_row_lights_the_shown_cars_bars(string car, int lit)
    {
        using var w = new GarageWorld();
        MenuPanelController.Show(w.Mpc.customizePanel);
        w.Mpc.activeCarName = car;
        w.Host.Step(2);
        var row = w.Engine.FindObjectOfType<CarPower>()!;
        var alphas = row.list.Select(t => t!.gameObject.GetComponent<Image>()!.color.A).ToArray();
        // Bars light from the start of the list: 3 lit means three alphas of 1, then five of
        // 0.3137.
        Assert.Equal(Enumerable.Repeat(1f, lit).Concat(Enumerable.Repeat(0.3137f, 8 - lit)), alphas);
    }
}
