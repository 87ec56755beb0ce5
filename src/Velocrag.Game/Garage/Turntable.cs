using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Garage;

/// <summary>Turns its object slowly about the vertical axis (the showroom's turntable with the cars on it).</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 14f;

    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + (speed * Time.DeltaTime)) % 360f;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}
