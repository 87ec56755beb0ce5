using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Garage;

/// <summary>Turns its object slowly about the vertical axis (the showroom's turntable with the cars on it).</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 14f;

    /// <summary>The current angle in degrees; it starts with the cars showing their front three-quarter view.</summary>
    public float angle = 160f;

    protected override void Update()
    {
        angle = (angle + (speed * Time.DeltaTime)) % 360f;
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }
}
