/*
 * Turns a set of positioned colour stops into a colour for a given position. The constructor sorts
 * the stops once into two parallel arrays; a lookup scans them, holds the end colours outside
 * their range and blends the two neighbouring stops inside it.
 */
namespace Velocrag.Tools.Assets;

/// <summary>A piecewise-linear colour ramp over 0..1.</summary>
public sealed class Gradient
{
    private readonly float[] _at;
    private readonly Rgba[] _colours;

    public Gradient(params (float At, Rgba Colour)[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        if (stops.Length == 0)
        {
            throw new ArgumentException("a gradient needs at least one stop", nameof(stops));
        }

        var sorted = stops.OrderBy(s => s.At).ToArray();
        _at = sorted.Select(s => s.At).ToArray();
        _colours = sorted.Select(s => s.Colour).ToArray();
    }

    public static Gradient Of(Rgba from, Rgba to) => new((0f, from), (1f, to));

    public Rgba At(float t)
    {
        if (t <= _at[0])
        {
            return _colours[0];
        }

        // The first stop at or past t closes the segment, so two stops at one position make a hard
        // step.
        for (var i = 1; i < _at.Length; i++)
        {
            if (t <= _at[i])
            {
                var span = _at[i] - _at[i - 1];
                var k = span <= 0f ? 1f : (t - _at[i - 1]) / span;
                return Rgba.Lerp(_colours[i - 1], _colours[i], k);
            }
        }

        return _colours[^1];
    }
}
