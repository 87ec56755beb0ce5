using System.Numerics;

namespace Velocrag.Engine.Effects;

/// <summary>
/// A fixed ring of skid-mark segments (quads lying on the ground): when it is full the oldest segment is overwritten.
/// Allocates only when made. Each wheel keeps a strip going while it slides; a strip whose wheel stops sliding, leaves
/// the ground or jumps (a reset) ends, and the next slide starts a new one.
/// </summary>
public sealed class SkidMarkRing
{
    private readonly Vector3[] _corners;
    private readonly Vector3[] _normals;
    private readonly float[] _alpha;
    private int _next;

    public SkidMarkRing(int capacity)
    {
        Capacity = Math.Max(1, capacity);
        _corners = new Vector3[Capacity * 4];
        _normals = new Vector3[Capacity];
        _alpha = new float[Capacity];
    }

    public int Capacity { get; }

    /// <summary>Segments held (at most <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Grows with every change, so a drawer can tell when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Adds a segment from the edge (<paramref name="fromLeft"/>, <paramref name="fromRight"/>) to the edge
    /// (<paramref name="toLeft"/>, <paramref name="toRight"/>), facing <paramref name="normal"/>, with an opacity 0..1.
    /// </summary>
    public void Add(Vector3 fromLeft, Vector3 fromRight, Vector3 toLeft, Vector3 toRight, Vector3 normal, float opacity)
    {
        var i = _next;
        _corners[i * 4] = fromLeft;
        _corners[i * 4 + 1] = fromRight;
        _corners[i * 4 + 2] = toRight;
        _corners[i * 4 + 3] = toLeft;
        _normals[i] = normal;
        _alpha[i] = Math.Clamp(opacity, 0f, 1f);
        _next = (_next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
        Version++;
    }

    public void Clear()
    {
        Count = 0;
        _next = 0;
        Version++;
    }

    /// <summary>Segment <paramref name="i"/>, 0 the oldest held.</summary>
    public void Read(int i, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Vector3 normal, out float opacity)
    {
        var s = (_next - Count + i + Capacity * 2) % Capacity;
        a = _corners[s * 4];
        b = _corners[s * 4 + 1];
        c = _corners[s * 4 + 2];
        d = _corners[s * 4 + 3];
        normal = _normals[s];
        opacity = _alpha[s];
    }
}
