using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Race;

/// <summary>A rotating obstacle: turns its object about its own forward axis at 20° per second of game time, without end.</summary>
public sealed class BlockObjects : Behaviour
{
    public const float DegreesPerSecond = 20f;

    protected override void Update() => transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Time.DeltaTime);
}
