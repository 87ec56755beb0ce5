namespace Velocrag.Game.Garage;

/// <summary>
/// One car of the gallery: its id ("Car_3", also its ownership key, model name and record prefix), price, the
/// price label suffix, the analytics labels and the four gauge values (lit bars out of eight).
/// </summary>
public sealed record GarageCar(
    string Id,
    int Number,
    int Price,
    string PriceSuffix,
    string OpenedLabel,
    string SelectedLabel,
    int Power,
    int Transmission,
    int Weight,
    int RoadHolding)
{
    /// <summary>The car's own paint, its digit + "-bodycolor" ("3-bodycolor").</summary>
    public string DefaultPaint { get; } = CustomizationRecord.DefaultPaintOf(Number);

    /// <summary>The key of the car's customization record ("Car_3_CustomizationValue").</summary>
    public string RecordKey { get; } = SavedState.PrefKeys.CustomizationValue(Id);
}
