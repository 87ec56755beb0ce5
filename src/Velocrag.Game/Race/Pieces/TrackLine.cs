using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Race.Pieces;

/// <summary>
/// The centre line of a level in driving order, with the speed each stretch wants: <see cref="points"/> holds
/// x, y, z (level coordinates, metres) and a speed in km/h per point. Bots follow it; the game draws nothing of it.
/// </summary>
public sealed class TrackLine : Behaviour
{
#pragma warning disable IDE1006 // template field names
    public float[] points = [];
#pragma warning restore IDE1006

    public int Count => points.Length / 4;

    /// <summary>Point <paramref name="i"/> in world coordinates.</summary>
    public Vector3 World(int i) => transform.TransformPoint(new Vector3(points[4 * i], points[4 * i + 1], points[4 * i + 2]));

    /// <summary>The wanted speed at point <paramref name="i"/>, km/h.</summary>
    public float SpeedKmh(int i) => points[4 * i + 3];
}
