using System.Numerics;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Race.Pieces;

namespace Velocrag.Game.Vehicle.Drivers;

/// <summary>
/// Drives a car along a level's <see cref="TrackLine"/>: it steers by pure pursuit toward a point ahead on the line
/// (further ahead the faster it goes) and holds the speed the line asks for, braking early enough for the slower
/// stretches ahead. A seed gives each run a small, repeatable wobble in speed and steering, so a level it proves
/// does not need a perfect driver.
/// </summary>
public sealed class BotDriver : ICarDriver
{
    /// <summary>Deceleration the bot plans its braking with, m/s².</summary>
    public const float PlannedBraking = 4.5f;

    private const float WheelBase = 2.6f;

    private readonly VehicleController _car;
    private readonly Vector3[] _points;
    private readonly float[] _speeds;
    private readonly float[] _cumulative;
    private readonly Random _random;
    private readonly float _perturbation;
    private int _index;
    private float _steerNoise;
    private float _speedFactor = 1f;
    private int _noiseTimer;

    /// <param name="car">The car driven.</param>
    /// <param name="line">The level's centre line.</param>
    /// <param name="seed">Seed of the wobble.</param>
    /// <param name="perturbation">Size of the wobble: 0 drives exactly, 1 wobbles speed by ±6 % and steering by ±0.06.</param>
    public BotDriver(VehicleController car, TrackLine line, int seed = 1, float perturbation = 1f)
    {
        _car = car;
        var n = line.Count;
        _points = new Vector3[n];
        _speeds = new float[n];
        _cumulative = new float[n];
        for (var i = 0; i < n; i++)
        {
            _points[i] = line.World(i);
            _speeds[i] = line.SpeedKmh(i) / VehicleController.MsToKmh;
            _cumulative[i] = i == 0 ? 0f : _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }

        _random = new Random(seed);
        _perturbation = perturbation;
    }

    /// <summary>Index of the line point the car is at.</summary>
    public int Index => _index;

    /// <summary>How far along the line the car is, 0..1.</summary>
    public float Progress => _points.Length < 2 ? 1f : _cumulative[_index] / _cumulative[^1];

    /// <summary>The speed the bot wants now, m/s.</summary>
    public float WantedSpeed { get; private set; }

    /// <summary>Seconds of standing still (not in the air) after which the bot asks for a reset.</summary>
    public const float StuckSeconds = 5f;

    private int _stillSteps;

    /// <summary>Resets asked for because the car stood still.</summary>
    public int Resets { get; private set; }

    public DriveControls Drive(int step)
    {
        var (steer, pedal, handbrake) = Step();
        var still = MathF.Abs(_car.speed) < 0.3f && WantedSpeed > 2f;
        _stillSteps = still ? _stillSteps + 1 : 0;
        var reset = _stillSteps > (int)(StuckSeconds * 50f);
        if (reset)
        {
            _stillSteps = 0;
            Resets++;
        }

        return new DriveControls(steer, pedal, handbrake, reset: reset);
    }

    /// <summary>Steering (−1..1), pedal (−1 brake .. 1 gas) and handbrake for this physics step.</summary>
    public (float Steer, float Pedal, float Handbrake) Step()
    {
        if (_points.Length < 2)
        {
            return (0f, 0f, 0f);
        }

        var t = _car.transform;
        var pos = t.Position;
        Locate(pos);
        Wobble();

        var v = _car.speed;
        var lookAhead = Math.Clamp(4f + 0.4f * MathF.Abs(v), 5f, 20f);
        var target = PointAhead(lookAhead);
        var local = Vector3.Transform(target - pos, Quaternion.Inverse(t.Rotation));
        var alpha = MathF.Atan2(local.X, MathF.Max(0.5f, local.Z));
        var dist = MathF.Max(1f, new Vector2(local.X, local.Z).Length());
        var wheel = MathF.Atan(2f * WheelBase * MathF.Sin(alpha) / dist) * (180f / MathF.PI);
        var kmh = MathF.Abs(v) * VehicleController.MsToKmh;
        var fade = Math.Clamp(kmh / MathF.Max(1f, _car.steerFadeSpeedKmh), 0f, 1f);
        var lockAngle = _car.maxSteerAngle + (_car.highSpeedSteerAngle - _car.maxSteerAngle) * fade;
        var steer = Math.Clamp(wheel / MathF.Max(1f, lockAngle) + _steerNoise, -1f, 1f);

        var wanted = WantedAhead() * _speedFactor;
        WantedSpeed = wanted;
        var error = wanted - v;
        var pedal = Math.Clamp(error / 2.5f, -1f, 1f);
        if (error > 0f && error < 1f)
        {
            pedal = MathF.Max(pedal, 0.25f); // hold speed against drag
        }

        if (!_car.isGrounded)
        {
            steer = 0f;
            pedal = MathF.Max(0f, pedal);
        }

        return (steer, pedal, 0f);
    }

    /// <summary>Finds the car's point on the line: near the last one, or anywhere after a respawn.</summary>
    private void Locate(Vector3 pos)
    {
        var best = _index;
        var bestD = float.MaxValue;
        var hi = Math.Min(_points.Length - 1, _index + 40);
        for (var i = Math.Max(0, _index - 3); i <= hi; i++)
        {
            var d = Vector3.DistanceSquared(_points[i], pos);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        if (bestD > 20f * 20f)
        {
            for (var i = 0; i < _points.Length; i++)
            {
                var d = Vector3.DistanceSquared(_points[i], pos);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
        }

        // step past the point once the car is level with it
        if (best < _points.Length - 1)
        {
            var seg = _points[best + 1] - _points[best];
            if (Vector3.Dot(pos - _points[best], seg) > 0f)
            {
                best++;
            }
        }

        _index = best;
    }

    private Vector3 PointAhead(float distance)
    {
        var goal = _cumulative[_index] + distance;
        for (var i = _index; i < _points.Length; i++)
        {
            if (_cumulative[i] >= goal)
            {
                var prev = _points[i - 1 < 0 ? 0 : i - 1];
                var span = _cumulative[i] - _cumulative[Math.Max(0, i - 1)];
                var k = span > 1e-3f ? (goal - _cumulative[Math.Max(0, i - 1)]) / span : 1f;
                return Vector3.Lerp(prev, _points[i], Math.Clamp(k, 0f, 1f));
            }
        }

        var last = _points[^1];
        var dir = Vector3.Normalize(_points[^1] - _points[^2]);
        return last + dir * (goal - _cumulative[^1]);
    }

    private float WantedAhead()
    {
        var here = _cumulative[_index];
        var wanted = _speeds[Math.Max(0, _index - 1)];
        for (var i = _index; i < _points.Length; i++)
        {
            var d = _cumulative[i] - here;
            if (d > 120f)
            {
                break;
            }

            var s = _speeds[i];
            wanted = MathF.Min(wanted, MathF.Sqrt(s * s + 2f * PlannedBraking * d));
        }

        return wanted;
    }

    private void Wobble()
    {
        if (--_noiseTimer > 0)
        {
            return;
        }

        _noiseTimer = 25 + _random.Next(50);
        _steerNoise = ((float)_random.NextDouble() * 2f - 1f) * 0.06f * _perturbation;
        _speedFactor = 1f + ((float)_random.NextDouble() * 2f - 1f) * 0.06f * _perturbation;
    }
}
