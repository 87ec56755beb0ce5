using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Race.Pieces;

/// <summary>
/// Moves a platform or obstacle with the game clock: it slides to and fro along <see cref="travel"/> (metres, in its
/// parent's axes) and tilts to and fro about its own forward axis by up to <see cref="tilt"/> degrees, once every
/// <see cref="period"/> seconds, starting <see cref="phase"/> (0..1) into the cycle. The engine turns a moved
/// static collider into a moving one, so a car is pushed and carried.
/// </summary>
public sealed class PlatformMotion : Behaviour
{
#pragma warning disable IDE1006 // template field names
    public Vector3 travel;

    public float tilt;

    public float period = 6f;

    public float phase;
#pragma warning restore IDE1006

    private Vector3 _home;
    private Quaternion _homeRotation;
    private float _clock;

    protected override void Start()
    {
        _home = transform.LocalPosition;
        _homeRotation = transform.LocalRotation;
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        var cycle = 2f * MathF.PI * (_clock / MathF.Max(0.1f, period) + phase);
        transform.LocalPosition = _home + travel * (0.5f - 0.5f * MathF.Cos(cycle));
        if (tilt != 0f)
        {
            transform.LocalRotation = _homeRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.Sin(cycle) * EulerMath.Deg2Rad);
        }
    }
}
