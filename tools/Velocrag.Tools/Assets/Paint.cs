namespace Velocrag.Tools.Assets;

/// <summary>What a shape is filled with: a colour as a function of the pixel position.</summary>
public sealed class Paint
{
    private readonly Func<float, float, Rgba> _at;

    private Paint(Func<float, float, Rgba> at, bool isSolid)
    {
        _at = at;
        IsSolid = isSolid;
    }

    public bool IsSolid { get; }

    public Rgba At(float x, float y) => _at(x, y);

    public static implicit operator Paint(Rgba colour) => Solid(colour);

    public static Paint Solid(Rgba colour) => new((_, _) => colour, true);

    public static Paint Custom(Func<float, float, Rgba> at) => new(at, false);

    /// <summary>Linear gradient from (x0, y0) (t = 0) to (x1, y1) (t = 1).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = Math.Max((dx * dx) + (dy * dy), 1e-6f);
        return new((x, y) => gradient.At((((x - x0) * dx) + ((y - y0) * dy)) / len2), false);
    }

    /// <summary>Top-to-bottom gradient between two rows.</summary>
    public static Paint Vertical(float y0, float y1, Rgba top, Rgba bottom) => Linear(0f, y0, 0f, y1, Gradient.Of(top, bottom));

    /// <summary>Radial gradient: t = distance from (cx, cy) divided by the radius.</summary>
    public static Paint Radial(float cx, float cy, float radius, Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        return new((x, y) => gradient.At(MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) / radius), false);
    }
}
