using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Race.Pieces;

/// <summary>Turns its object about its own forward axis, without end (a rotating bar across the road).</summary>
public sealed class Spinner : Behaviour
{
#pragma warning disable IDE1006
    public float degreesPerSecond = 20f;
#pragma warning restore IDE1006

    protected override void Update() => transform.Rotate(Vector3.UnitZ, degreesPerSecond * Time.DeltaTime);
}
