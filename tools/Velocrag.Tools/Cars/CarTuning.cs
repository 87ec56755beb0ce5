using System.Numerics;

namespace Velocrag.Tools.Cars;

/// <summary>
/// Handling settings of a car, derived from its design: engine power from power-to-weight, a torque curve peaking
/// in power at 6000 rpm, gears spread so top gear reaches the target top speed just under the redline, air drag so
/// that the power balances it there, springs from the ride frequency, grip, anti-roll and downforce from the road
/// holding gauge, brakes for about 1 g.
/// </summary>
internal sealed record CarTuning
{
    public const float Redline = 7000f;
    public const float PowerRpm = 6000f;
    public const float SuspensionDistance = 0.4f;
    public const float TargetPosition = 0.5f;

    /// <summary>Torque curve shape, as fractions of the peak torque.</summary>
    private static readonly Vector2[] Shape = [new(1000, 0.72f), new(2000, 0.85f), new(3000, 0.95f), new(4000, 1f), new(5000, 0.98f), new(6000, 0.9f), new(7000, 0.74f)];

    public required float PeakPowerKw { get; init; }

    public required float PeakTorque { get; init; }

    public required Vector2[] TorqueCurve { get; init; }

    public required float[] GearRatios { get; init; }

    public required float FinalDrive { get; init; }

    public required float AeroDrag { get; init; }

    public required float Spring { get; init; }

    public required float Damper { get; init; }

    public required float Grip { get; init; }

    public required float AntiRoll { get; init; }

    public required float Downforce { get; init; }

    public required float BrakeTorque { get; init; }

    public required float HandbrakeTorque { get; init; }

    public required float EngineBraking { get; init; }

    public required Vector3 CenterOfMass { get; init; }

    public static CarTuning For(CarDesign d)
    {
        var power = d.PowerToWeight * d.Mass;
        var peakTorque = power / (Shape[5].Y * PowerRpm * 2f * MathF.PI / 60f);
        var curve = Shape.Select(p => new Vector2(p.X, R(p.Y * peakTorque, 1))).ToArray();

        var n = d.Gears;
        var top = n >= 6 ? 0.78f : 0.86f;
        var spread = n >= 6 ? 4.1f : 3.6f;
        var ratios = new float[n];
        for (var i = 0; i < n; i++)
        {
            ratios[i] = R(top * MathF.Pow(spread, (n - 1 - i) / (float)(n - 1)), 3);
        }

        var vTop = d.TopSpeedKmh / 3.6f;
        var wheelOmegaAtRedline = vTop * 1.06f / d.WheelRadius;
        var finalDrive = R(Redline * 2f * MathF.PI / 60f / (wheelOmegaAtRedline * top), 3);
        const float rolling = 1f;
        var aero = R((power * 0.85f * 0.93f - 4f * rolling * vTop) / (vTop * vTop * vTop), 4);

        var perWheel = d.Mass / 4f;
        var omega = 2f * MathF.PI * d.RideFrequency;
        var spring = R(perWheel * omega * omega, 0);
        var damper = R(2f * 0.8f * MathF.Sqrt(spring * perWheel), 0);

        return new CarTuning
        {
            PeakPowerKw = R(power / 1000f, 1),
            PeakTorque = R(peakTorque, 1),
            TorqueCurve = curve,
            GearRatios = ratios,
            FinalDrive = finalDrive,
            AeroDrag = aero,
            Spring = spring,
            Damper = damper,
            Grip = R(1.02f + 0.055f * d.RoadHolding, 3),
            AntiRoll = 5000f + 1300f * d.RoadHolding,
            Downforce = R(1.0f + 0.3f * d.RoadHolding, 2),
            BrakeTorque = R(d.Mass * 10f * d.WheelRadius, 0),
            HandbrakeTorque = R(d.Mass * 4f * d.WheelRadius, 0),
            EngineBraking = R(d.Mass * 0.5f, 0),
            CenterOfMass = new Vector3(0f, R(d.WheelRadius + 0.14f, 3), R(d.AxleOffset + 0.05f, 3)),
        };
    }

    private static float R(float v, int digits) => MathF.Round(v, digits);
}
