namespace Velocrag.Tools.Cars;

/// <summary>
/// Everything that makes one of the seven cars: its look (body and cabin sections, wheels, details, colours) and its
/// handling, derived from the garage's gauges (power, gears, weight, road holding) and a target top speed.
/// </summary>
internal sealed record CarDesign
{
    public required int Number { get; init; }

    /// <summary>What the car is, for the docs.</summary>
    public required string Kind { get; init; }

    public required string BodyColor { get; init; }

    public string GlassColor { get; init; } = "#24313C";

    public string TrimColor { get; init; } = "#2A2A2E";

    public string RimColor { get; init; } = "#B9BEC4";

    public required CarSection[] Hull { get; init; }

    public required CarSection[] Cabin { get; init; }

    public required float Wheelbase { get; init; }

    /// <summary>Shift of the axles forward of the car's origin.</summary>
    public float AxleOffset { get; init; }

    public required float Track { get; init; }

    public required float WheelRadius { get; init; }

    public required float WheelWidth { get; init; }

    public bool Spoiler { get; init; }

    public float SpoilerHeight { get; init; } = 0.25f;

    public bool HoodScoop { get; init; }

    public bool RoofRack { get; init; }

    public bool BullBar { get; init; }

    public bool SideStripes { get; init; }

    // Gauges of the garage (bars out of eight).
    public required int Power { get; init; }

    public required int Gears { get; init; }

    public required int Weight { get; init; }

    public required int RoadHolding { get; init; }

    // Handling targets.
    public required float Mass { get; init; }

    /// <summary>Peak engine power per kilogram, W/kg.</summary>
    public required float PowerToWeight { get; init; }

    public required float TopSpeedKmh { get; init; }

    public required DriveLayout Drive { get; init; }

    /// <summary>Suspension natural frequency, Hz.</summary>
    public float RideFrequency { get; init; } = 1.7f;

    public string Name => "Car_" + Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string Prefix => Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-";
}
