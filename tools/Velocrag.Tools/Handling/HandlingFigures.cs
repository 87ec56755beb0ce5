/*
 * Holds one car's handling measurements as an immutable record and formats them as a row of a
 * plain-text table under a shared heading.
 */
using System.Globalization;

namespace Velocrag.Tools.Handling;

/// <summary>One car's measured handling.</summary>
public sealed record HandlingFigures(
    string Car,
    float ZeroTo100Seconds,
    float TopSpeedKmh,
    float Braking100Metres,
    float TurnRadius50Metres,
    float TurnRadius100Metres,
    float Held50Kmh,
    float Held100Kmh,
    float TurnInSeconds,
    float HandbrakeYawDegrees,
    float HandbrakeSpinDegreesPerSecond,
    float GlancingKeptPercent,
    float HeadOnReboundKmh)
{
    /// <summary>
    /// Names the columns in the order Line writes them, so a column added or moved there must
    /// change here too.
    /// </summary>
    public const string Header = "car     0-100 s  top km/h  100-0 m  R50 m (held km/h)  R100 m (held km/h)  turn-in s  handbrake yaw 1 s  yaw rate after  30° hit keeps  head-on rebound";

    /// <summary>
    /// Widths are minimums: 8.04 s prints as "8.0" padded to seven characters, while a longer value
    /// is kept whole and shifts the rest right. The invariant culture keeps the decimal point on
    /// every machine.
    /// </summary>
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Car,-7} {ZeroTo100Seconds,7:0.0}  {TopSpeedKmh,8:0}  {Braking100Metres,7:0.0}  {TurnRadius50Metres,5:0.0} ({Held50Kmh,3:0})        {TurnRadius100Metres,6:0.0} ({Held100Kmh,3:0})  {TurnInSeconds,9:0.00}   {HandbrakeYawDegrees,14:0}°  {HandbrakeSpinDegreesPerSecond,11:0}°/s  {GlancingKeptPercent,11:0} %  {HeadOnReboundKmh,12:0.0} km/h");
}
