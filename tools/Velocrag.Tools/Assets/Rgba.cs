using System.Globalization;

namespace Velocrag.Tools.Assets;

/// <summary>A colour with straight (not premultiplied) alpha, every channel 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Rgba Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException("colour must be #RRGGBB or #RRGGBBAA: " + hex);
        }

        float Channel(int i) => int.Parse(s.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(Channel(0), Channel(1), Channel(2), s.Length == 8 ? Channel(3) : 1f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>Mixes towards white by t (0..1).</summary>
    public Rgba Lighten(float t) => Lerp(this, White with { A = A }, t);

    /// <summary>Mixes towards black by t (0..1).</summary>
    public Rgba Darken(float t) => Lerp(this, Black with { A = A }, t);

    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));

    /// <summary>Straight-alpha "over": this colour drawn on top of <paramref name="below"/>.</summary>
    public Rgba Over(Rgba below)
    {
        var a = A + (below.A * (1f - A));
        if (a <= 0f)
        {
            return Transparent;
        }

        var k = below.A * (1f - A);
        return new Rgba(((R * A) + (below.R * k)) / a, ((G * A) + (below.G * k)) / a, ((B * A) + (below.B * k)) / a, a);
    }
}
