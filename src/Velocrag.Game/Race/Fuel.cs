using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Race;

/// <summary>A car's fuel tank, in seconds of racing: it drains with game time and pick-ups refill it, capped at the tank size.</summary>
public sealed class Fuel(EngineRuntime engine, float fuel = RaceRules.FullTank)
{
#pragma warning disable IDE1006
    public float currentFuel = fuel;
    public float maxFuel = RaceRules.FullTank;
#pragma warning restore IDE1006

    private bool GaugeScene => !RaceScenes.IsOnline(engine) && !RaceScenes.IsMenu(engine);

    /// <summary>Drains one frame's game time (nothing online or in the menu) and shows it on the gauge.</summary>
    public void DecreaseFuel(Slider? gauge)
    {
        if (!GaugeScene)
        {
            return;
        }

        currentFuel -= engine.Time.DeltaTime;
        if (gauge != null)
        {
            gauge.value = currentFuel;
        }

        if (currentFuel <= 0f)
        {
            currentFuel = 0f;
        }
    }

    /// <summary>Adds the pick-up's value (its name as a decimal integer), capped at the tank size; a name that is no number adds nothing.</summary>
    public void fuelCar(GameObject pickup, Slider? gauge)
    {
        if (!int.TryParse(pickup.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
        {
            engine.Log.LogWarning("fuel pick-up \"" + pickup.Name + "\" is not named by a whole number: it adds no fuel");
            return;
        }

        currentFuel += amount;
        if (GaugeScene && gauge != null)
        {
            gauge.value = currentFuel;
        }

        if (currentFuel >= maxFuel)
        {
            currentFuel = maxFuel;
        }
    }

    /// <summary>Full again (checkpoints, respawns, restarts).</summary>
    public void Refill() => currentFuel = maxFuel;
}
