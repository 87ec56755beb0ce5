/*
 * Holds the car catalogue as plain data: one CarDesign per car, built once when the class is
 * initialised. Nothing is calculated here, so the links between gauges and handling values are
 * kept by hand, and a changed gauge needs its matching figure changed too. CarDesign then derives
 * Name and Prefix from Number. Its required members make the compiler reject an entry that leaves
 * one out, while optional ones fall back to the record's defaults, as with the glass colour here.
 */
namespace Velocrag.Tools.Cars;

/// <summary>
/// The seven cars. Gauges as the garage shows them (power, transmission, weight, road holding); masses follow the
/// weight gauge, grip and stiffness the road holding, and power-to-weight and top speed rise with the power gauge,
/// so Car_1 is the slowest and Car_7 the fastest.
/// </summary>
internal static class CarDesigns
{
    /// <summary>
    /// Entries stand in order of Number, so car n is at index n − 1, and Power equals Number
    /// throughout. Mass is 850 + 100 × Weight: weight 4 gives 1250 and weight 7 gives 1550.
    /// PowerToWeight and TopSpeedKmh must climb from entry to entry to keep the ranking, but engine
    /// power need not: car 3 peaks at 1350 × 85 = 114,750 W, and the lighter car 4 at 1050 × 97 =
    /// 101,850 W. The field is read-only but its slots are not, so callers share this one array and
    /// should not write to it.
    /// </summary>
    public static readonly CarDesign[] All =
    [
        new()
        {
            // Number 1 yields the name Car_1 and the prefix "1-", so renumbering a car renames
            // whatever is built from them. Peak power here is 1250 × 70 = 87,500 W. In the section
            // lists of all the cars the first value rises from entry to entry, the second stays
            // below the third, and the cabin's first values lie within the hull's range: −1.58 to
            // 1.15 inside −1.80 to 1.84 for this car. Keep to that pattern when reshaping a body.
            // The sixth value is optional and is given on the first section of each list.
            Number = 1, Kind = "compact hatchback", BodyColor = "#C8281E",
            Power = 1, Gears = 5, Weight = 4, RoadHolding = 3,
            Mass = 1250f, PowerToWeight = 70f, TopSpeedKmh = 128f, Drive = DriveLayout.FrontWheelDrive, RideFrequency = 1.7f,
            Wheelbase = 2.35f, AxleOffset = 0.05f, Track = 1.45f, WheelRadius = 0.31f, WheelWidth = 0.21f,
            Hull =
            [
                new(-1.80f, 0.34f, 0.92f, 0.78f, 0.72f, 0.08f),
                new(-1.62f, 0.26f, 0.98f, 0.80f, 0.76f),
                new(1.25f, 0.26f, 0.88f, 0.80f, 0.76f),
                new(1.70f, 0.32f, 0.76f, 0.77f, 0.70f),
                new(1.84f, 0.40f, 0.66f, 0.70f, 0.62f),
            ],
            Cabin =
            [
                new(-1.58f, 0.94f, 1.50f, 0.74f, 0.62f, 0.07f),
                new(-1.40f, 0.94f, 1.58f, 0.75f, 0.64f),
                new(0.40f, 0.90f, 1.58f, 0.76f, 0.64f),
                new(1.15f, 0.86f, 0.90f, 0.77f, 0.74f),
            ],
        },
        new()
        {
            Number = 2, Kind = "pickup truck", BodyColor = "#2457B8",
            Power = 2, Gears = 5, Weight = 6, RoadHolding = 4,
            Mass = 1450f, PowerToWeight = 77f, TopSpeedKmh = 138f, Drive = DriveLayout.RearWheelDrive, RideFrequency = 1.5f,
            Wheelbase = 2.9f, AxleOffset = 0.0f, Track = 1.58f, WheelRadius = 0.36f, WheelWidth = 0.24f,
            Hull =
            [
                new(-2.45f, 0.45f, 1.00f, 0.86f, 0.84f, 0.04f),
                new(1.55f, 0.42f, 1.02f, 0.88f, 0.86f),
                new(2.20f, 0.45f, 0.96f, 0.86f, 0.80f),
                new(2.42f, 0.50f, 0.84f, 0.80f, 0.72f),
            ],
            Cabin =
            [
                new(-0.60f, 0.98f, 1.70f, 0.84f, 0.74f, 0.05f),
                new(0.55f, 0.98f, 1.72f, 0.84f, 0.74f),
                new(1.40f, 0.98f, 1.02f, 0.85f, 0.82f),
            ],
            RoofRack = false,
        },
        new()
        {
            Number = 3, Kind = "muscle coupe", BodyColor = "#E8731C",
            Power = 3, Gears = 6, Weight = 5, RoadHolding = 6,
            Mass = 1350f, PowerToWeight = 85f, TopSpeedKmh = 148f, Drive = DriveLayout.RearWheelDrive, RideFrequency = 1.8f,
            Wheelbase = 2.7f, AxleOffset = 0.0f, Track = 1.6f, WheelRadius = 0.34f, WheelWidth = 0.26f,
            Hull =
            [
                new(-2.25f, 0.36f, 0.86f, 0.86f, 0.80f, 0.07f),
                new(-2.05f, 0.28f, 0.94f, 0.90f, 0.84f),
                new(1.80f, 0.28f, 0.86f, 0.90f, 0.84f),
                new(2.20f, 0.32f, 0.76f, 0.86f, 0.78f),
                new(2.30f, 0.40f, 0.66f, 0.80f, 0.70f),
            ],
            Cabin =
            [
                new(-1.45f, 0.92f, 1.00f, 0.80f, 0.76f, 0.06f),
                new(-0.55f, 0.90f, 1.32f, 0.80f, 0.66f),
                new(0.35f, 0.88f, 1.34f, 0.81f, 0.66f),
                new(0.95f, 0.86f, 0.90f, 0.82f, 0.80f),
            ],
            HoodScoop = true, Spoiler = true, SpoilerHeight = 0.12f, SideStripes = true,
        },
        new()
        {
            Number = 4, Kind = "light roadster", BodyColor = "#2E9E4A",
            Power = 4, Gears = 6, Weight = 2, RoadHolding = 5,
            Mass = 1050f, PowerToWeight = 97f, TopSpeedKmh = 158f, Drive = DriveLayout.RearWheelDrive, RideFrequency = 1.9f,
            Wheelbase = 2.3f, AxleOffset = -0.05f, Track = 1.44f, WheelRadius = 0.31f, WheelWidth = 0.22f,
            Hull =
            [
                new(-1.90f, 0.30f, 0.78f, 0.76f, 0.70f, 0.08f),
                new(-1.70f, 0.24f, 0.82f, 0.80f, 0.74f),
                new(1.40f, 0.24f, 0.74f, 0.80f, 0.72f),
                new(1.85f, 0.28f, 0.60f, 0.74f, 0.62f),
                new(1.95f, 0.34f, 0.52f, 0.66f, 0.54f),
            ],
            Cabin =
            [
                new(0.28f, 0.80f, 1.10f, 0.70f, 0.64f, 0.02f),
                new(0.52f, 0.76f, 0.80f, 0.72f, 0.70f, 0.02f),
            ],
        },
        new()
        {
            Number = 5, Kind = "off-road SUV", BodyColor = "#E6E2D8", TrimColor = "#3A3A36",
            Power = 5, Gears = 6, Weight = 7, RoadHolding = 4,
            Mass = 1550f, PowerToWeight = 109f, TopSpeedKmh = 166f, Drive = DriveLayout.AllWheelDrive, RideFrequency = 1.45f,
            Wheelbase = 2.75f, AxleOffset = 0.0f, Track = 1.62f, WheelRadius = 0.40f, WheelWidth = 0.28f,
            Hull =
            [
                new(-2.20f, 0.52f, 1.20f, 0.90f, 0.88f, 0.06f),
                new(1.85f, 0.50f, 1.18f, 0.92f, 0.90f),
                new(2.20f, 0.56f, 1.08f, 0.90f, 0.84f),
                new(2.30f, 0.62f, 0.98f, 0.84f, 0.76f),
            ],
            Cabin =
            [
                new(-2.10f, 1.16f, 1.92f, 0.86f, 0.78f, 0.06f),
                new(0.70f, 1.14f, 1.94f, 0.87f, 0.78f),
                new(1.35f, 1.12f, 1.18f, 0.88f, 0.86f),
            ],
            RoofRack = true, BullBar = true,
        },
        new()
        {
            Number = 6, Kind = "wedge sports car", BodyColor = "#F2C318",
            Power = 6, Gears = 6, Weight = 3, RoadHolding = 7,
            Mass = 1150f, PowerToWeight = 127f, TopSpeedKmh = 178f, Drive = DriveLayout.AllWheelDrive, RideFrequency = 2.0f,
            Wheelbase = 2.5f, AxleOffset = 0.0f, Track = 1.64f, WheelRadius = 0.33f, WheelWidth = 0.26f,
            Hull =
            [
                new(-2.05f, 0.32f, 0.92f, 0.90f, 0.82f, 0.08f),
                new(-1.85f, 0.24f, 0.96f, 0.92f, 0.86f),
                new(0.40f, 0.22f, 0.86f, 0.92f, 0.86f),
                new(1.70f, 0.22f, 0.62f, 0.90f, 0.80f),
                new(2.10f, 0.26f, 0.44f, 0.80f, 0.66f),
            ],
            Cabin =
            [
                new(-1.20f, 0.94f, 1.02f, 0.80f, 0.74f, 0.06f),
                new(-0.40f, 0.90f, 1.22f, 0.80f, 0.62f),
                new(0.30f, 0.86f, 1.22f, 0.80f, 0.62f),
                new(0.95f, 0.76f, 0.80f, 0.82f, 0.80f),
            ],
            Spoiler = true, SpoilerHeight = 0.22f,
        },
        new()
        {
            Number = 7, Kind = "supercar", BodyColor = "#6A2BC2", RimColor = "#55555E",
            Power = 7, Gears = 6, Weight = 6, RoadHolding = 7,
            Mass = 1450f, PowerToWeight = 150f, TopSpeedKmh = 192f, Drive = DriveLayout.AllWheelDrive, RideFrequency = 2.0f,
            Wheelbase = 2.7f, AxleOffset = -0.05f, Track = 1.76f, WheelRadius = 0.35f, WheelWidth = 0.30f,
            Hull =
            [
                new(-2.25f, 0.32f, 0.90f, 0.98f, 0.86f, 0.10f),
                new(-2.00f, 0.22f, 0.94f, 1.00f, 0.90f),
                new(0.20f, 0.20f, 0.84f, 1.00f, 0.90f),
                new(1.80f, 0.20f, 0.56f, 0.98f, 0.84f),
                new(2.30f, 0.24f, 0.38f, 0.86f, 0.70f),
            ],
            Cabin =
            [
                new(-1.00f, 0.88f, 0.96f, 0.78f, 0.72f, 0.08f),
                new(-0.30f, 0.84f, 1.16f, 0.78f, 0.56f),
                new(0.35f, 0.80f, 1.14f, 0.78f, 0.56f),
                new(1.05f, 0.68f, 0.74f, 0.80f, 0.78f),
            ],
            Spoiler = true, SpoilerHeight = 0.36f, SideStripes = true,
        },
    ];
}
