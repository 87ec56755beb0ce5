using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Menu;

/// <summary>Circles the menu's camera slowly around a point of the backdrop, looking at it (unscaled time).</summary>
public sealed class BackdropOrbit : Behaviour
{
    public Vector3 target = new(0f, 1.5f, 0f);
    public float radius = 20f;
    public float height = 7f;

    /// <summary>Degrees per second.</summary>
    public float speed = 4f;

    /// <summary>Angle at the start, degrees from the −Z side toward +X.</summary>
    public float startAngle = 70f;

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var a = (startAngle + speed * Time.UnscaledTime) * (MathF.PI / 180f);
        transform.Position = target + new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        transform.LookAt(target);
    }
}
