using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Garage;

/// <summary>
/// A row of eight power bars for the car the gallery shows: the first eight children of its object, lit
/// (1, 1, 1, 1) up to the car's count and dimmed (1, 1, 1, 0.3137) after it. "Car_1" … "Car_6" light their
/// digit; any other car, "Car_7" included, lights all eight.
/// </summary>
public sealed class CarPower : Behaviour
{
    public const int BarCount = 8;
    public static readonly Color Lit = new(1f, 1f, 1f, 1f);
    public static readonly Color Dimmed = new(1f, 1f, 1f, 0.3137f);

    public Transform?[] list = new Transform?[BarCount];

    public MenuPanelController? mpc;

    protected override void Start() => mpc = Find(MenuPanelController.CanvasName)?.GetComponent<MenuPanelController>();

    protected override void Update()
    {
        var t = transform;
        for (var i = 0; i < BarCount; i++)
        {
            list[i] = i < t.ChildCount ? t.GetChild(i) : null;
        }

        GetPowers();
    }

    /// <summary>Repaints the bars for the gallery's car; nothing without a car name.</summary>
    public void GetPowers()
    {
        var car = mpc?.activeCarName;
        if (string.IsNullOrEmpty(car))
        {
            return;
        }

        var lit = LitBars(car);
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i]?.gameObject.GetComponent<Image>() is { } image)
            {
                image.color = i < lit ? Lit : Dimmed;
            }
        }
    }

    /// <summary>Lit bars of a car: its digit for "Car_1" … "Car_6", eight for any other id.</summary>
    public static int LitBars(string carId) => carId switch
    {
        "Car_1" => 1,
        "Car_2" => 2,
        "Car_3" => 3,
        "Car_4" => 4,
        "Car_5" => 5,
        "Car_6" => 6,
        _ => 8,
    };
}
