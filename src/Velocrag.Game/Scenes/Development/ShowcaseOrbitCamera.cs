using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Scenes.Development;

/// <summary>Circles its object slowly around a point, looking at it (the showcase's camera).</summary>
public sealed class ShowcaseOrbitCamera : Behaviour
{
    public Vector3 target = new(0f, 1.5f, 0f);

    public float radius = 20f;

    public float height = 7f;

    /// <summary>Degrees per second (unscaled time, so it keeps turning in a pause).</summary>
    public float speed = 6f;

    /// <summary>Angle at the start, degrees from the −Z side toward +X.</summary>
    public float startAngle = 70f;

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var a = (startAngle + speed * Time.UnscaledTime) * (MathF.PI / 180f);
        var offset = new Vector3(MathF.Sin(a) * radius, height, -MathF.Cos(a) * radius);
        transform.Position = target + offset;
        transform.LookAt(target);
    }
}
