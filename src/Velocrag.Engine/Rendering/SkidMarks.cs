using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Dark tyre marks laid on the ground: strips of <see cref="width"/> from one contact point to the next, kept in a
/// ring of <see cref="maxSegments"/> (the oldest disappear first, fading out over the last quarter of the ring).
/// A wheel starts a new strip when its mark breaks off (<see cref="Lift"/>) and continues it with <see cref="Add"/>.
/// All marks are drawn in one batch with the particles, just above the surface.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    public int maxSegments = 600;

    public float width = 0.24f;

    public Color color = new(0.06f, 0.06f, 0.06f, 0.7f);

    private Vector3[] _corners = [];
    private float[] _alpha = [];
    private Vector3[] _last = [];
    private Vector3[] _lastLeft = [];
    private bool[] _open = [];
    private int _next;

    /// <summary>Segments held now.</summary>
    public int Count { get; private set; }

    /// <summary>Extends wheel <paramref name="wheel"/>'s mark to <paramref name="point"/> on a surface facing <paramref name="normal"/>.</summary>
    public void Add(int wheel, Vector3 point, Vector3 normal, float strength)
    {
        EnsureSize(wheel);
        var p = point + normal * 0.02f;
        if (!_open[wheel])
        {
            _open[wheel] = true;
            _last[wheel] = p;
            _lastLeft[wheel] = Vector3.Zero;
            return;
        }

        var step = p - _last[wheel];
        if (step.LengthSquared() < 0.04f)
        {
            return;
        }

        var side = Vector3.Cross(normal, step);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) * (width * 0.5f) : Vector3.UnitX * (width * 0.5f);
        var prevSide = _lastLeft[wheel] == Vector3.Zero ? side : _lastLeft[wheel];
        var s = _next * 4;
        _corners[s] = _last[wheel] - prevSide;
        _corners[s + 1] = _last[wheel] + prevSide;
        _corners[s + 2] = p + side;
        _corners[s + 3] = p - side;
        _alpha[_next] = Math.Clamp(strength, 0f, 1f);
        _next = (_next + 1) % _alpha.Length;
        Count = Math.Min(Count + 1, _alpha.Length);
        _last[wheel] = p;
        _lastLeft[wheel] = side;
    }

    /// <summary>Wheel <paramref name="wheel"/>'s mark breaks off; its next <see cref="Add"/> starts a new strip.</summary>
    public void Lift(int wheel)
    {
        if (wheel < _open.Length)
        {
            _open[wheel] = false;
        }
    }

    public void Clear()
    {
        Count = 0;
        _next = 0;
        Array.Clear(_open);
    }

    /// <summary>Segment <paramref name="i"/> (0 = oldest held): its four corners and its colour.</summary>
    internal void Read(int i, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Color shade)
    {
        var n = _alpha.Length;
        var slot = (_next - Count + i + n) % n;
        var s = slot * 4;
        a = _corners[s];
        b = _corners[s + 1];
        c = _corners[s + 2];
        d = _corners[s + 3];
        var fade = Math.Clamp(i / (0.25f * n), 0f, 1f);
        shade = color with { A = color.A * _alpha[slot] * fade };
    }

    protected internal override void OnEnable() => RenderRegistry.For(Engine).SkidMarks.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.For(Engine).SkidMarks, this);

    private void EnsureSize(int wheel)
    {
        var n = Math.Max(8, maxSegments);
        if (_alpha.Length != n)
        {
            _corners = new Vector3[n * 4];
            _alpha = new float[n];
            Count = 0;
            _next = 0;
        }

        if (wheel >= _open.Length)
        {
            Array.Resize(ref _open, wheel + 1);
            Array.Resize(ref _last, wheel + 1);
            Array.Resize(ref _lastLeft, wheel + 1);
        }
    }
}
