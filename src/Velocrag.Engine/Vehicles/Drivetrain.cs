using System.Numerics;

namespace Velocrag.Engine.Vehicles;

/// <summary>
/// The engine and automatic gearbox of a <see cref="VehicleController"/>: keeps the gear, the shift pause and the
/// engine speed, and gives the torque at the driven axle for one physics step. The settings are read from the
/// controller on every step, so a car's tuning in its template applies as soon as it changes.
/// </summary>
internal sealed class Drivetrain
{
    private float _shiftTimer;

    /// <summary>Gear engaged: −1 reverse, 1.. forward.</summary>
    public int Gear { get; private set; } = 1;

    public float EngineRpm { get; private set; }

    /// <summary>Back to first gear with no shift under way (the engine speed follows at the next step).</summary>
    public void Reset()
    {
        Gear = 1;
        _shiftTimer = 0f;
    }

    /// <summary>
    /// Picks the gear for the forward speed <paramref name="v"/> (m/s) and the pedal <paramref name="throttle"/>
    /// (−1..1), sets the engine speed and returns the drive torque for the whole driven axle (negative in reverse).
    /// </summary>
    public float Step(VehicleController c, float v, float throttle, float drivenRadius, float dt)
    {
        if (throttle < -0.01f && v < 1f)
        {
            Gear = -1;
        }
        else if (throttle > 0.01f && Gear == -1 && v > -1f)
        {
            Gear = 1;
        }

        var ratios = c.gearRatios;
        var wheelRpm = MathF.Abs(v) / drivenRadius * 60f / (2f * MathF.PI);
        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
        }
        else if (Gear >= 1 && ratios.Length > 0)
        {
            Gear = Math.Min(Gear, ratios.Length);
            var rpmNow = wheelRpm * ratios[Gear - 1] * c.finalDrive;
            if (rpmNow > c.shiftUpRpm && Gear < ratios.Length && throttle > 0.01f)
            {
                Gear++;
                _shiftTimer = c.shiftTime;
            }
            else if (Gear > 1 && rpmNow < c.shiftDownRpm && wheelRpm * ratios[Gear - 2] * c.finalDrive < c.shiftUpRpm * 0.92f)
            {
                Gear--;
            }
        }

        var ratio = Gear < 0 ? c.reverseRatio : ratios.Length > 0 ? ratios[Math.Clamp(Gear, 1, ratios.Length) - 1] : 1f;
        var rpmFromWheels = wheelRpm * ratio * c.finalDrive;
        var pedal = MathF.Abs(throttle);
        var clutch = c.idleRpm + (c.launchRpm - c.idleRpm) * pedal;
        EngineRpm = VehicleController.Clamp(MathF.Max(rpmFromWheels, clutch), c.idleRpm, c.redlineRpm);

        var wantsDrive = Gear < 0 ? throttle < -0.01f : throttle > 0.01f;
        var overSpeed = Gear < 0 ? -v * VehicleController.MsToKmh > c.maxReverseSpeedKmh : v * VehicleController.MsToKmh > c.maxSpeedKmh;
        if (wantsDrive && _shiftTimer <= 0f && rpmFromWheels < c.redlineRpm && !overSpeed)
        {
            return Torque(c.torqueCurve, EngineRpm) * pedal * ratio * c.finalDrive * c.drivetrainEfficiency * (Gear < 0 ? -1f : 1f);
        }

        return 0f;
    }

    /// <summary>Engine torque at an engine speed, linear between the points of a (rpm, N·m) curve.</summary>
    public static float Torque(Vector2[] curve, float rpm)
    {
        var c = curve;
        if (c.Length == 0)
        {
            return 0f;
        }

        if (rpm <= c[0].X)
        {
            return c[0].Y;
        }

        for (var i = 1; i < c.Length; i++)
        {
            if (rpm <= c[i].X)
            {
                var span = c[i].X - c[i - 1].X;
                var k = span > 0f ? (rpm - c[i - 1].X) / span : 1f;
                return c[i - 1].Y + (c[i].Y - c[i - 1].Y) * k;
            }
        }

        return c[^1].Y;
    }
}
