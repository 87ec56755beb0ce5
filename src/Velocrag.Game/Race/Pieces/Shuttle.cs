using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Race.Pieces;

/// <summary>Slides its object back and forth between two points, easing at each end, once per <see cref="period"/> seconds.</summary>
public sealed class Shuttle : Behaviour
{
#pragma warning disable IDE1006
    public Vector3 from;
    public Vector3 to;
    public float period = 8f;
#pragma warning restore IDE1006

    protected override void Update()
    {
        var t = 0.5f - 0.5f * MathF.Cos(Time.Time * 2f * MathF.PI / period);
        transform.Position = Vector3.Lerp(from, to, t);
    }
}
