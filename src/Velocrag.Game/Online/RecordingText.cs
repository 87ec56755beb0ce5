using System.Globalization;
using System.Numerics;
using System.Text;

namespace Velocrag.Game.Online;

/// <summary>Number and vector text of recording files: invariant culture, rounded to 3 decimals, ties to even.</summary>
internal static class RecordingText
{
    /// <summary>A float member ("rT", "aV"): rounded to 3 decimals, always with a '.' or an exponent (1 → 1.0).</summary>
    public static void AppendNumber(StringBuilder sb, float value)
    {
        var text = Rounded(value).ToString("R", CultureInfo.InvariantCulture);
        sb.Append(text);
        if (text.IndexOf('.', StringComparison.Ordinal) < 0 && text.IndexOf('E', StringComparison.Ordinal) < 0)
        {
            sb.Append(".0");
        }
    }

    /// <summary>A vector component: rounded to 3 decimals, shortest form (12.5, -3, 0.25).</summary>
    public static string Component(float value) => Rounded(value).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>"x,y,z" with each component rounded to 3 decimals.</summary>
    public static string Vector(Vector3 v) => Component(v.X) + "," + Component(v.Y) + "," + Component(v.Z);

    /// <summary>A mouse position "x,y", unrounded.</summary>
    public static string Point(Vector2 v) =>
        Finite(v.X).ToString("R", CultureInfo.InvariantCulture) + "," + Finite(v.Y).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Three comma-separated numbers, or the zero vector for any other text; a non-finite part reads as 0.</summary>
    public static Vector3 ParseVector(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Vector3.Zero;
        }

        var parts = text.Split(',');
        if (parts.Length != 3)
        {
            return Vector3.Zero;
        }

        Span<float> c = stackalloc float[3];
        for (var k = 0; k < 3; k++)
        {
            if (!float.TryParse(parts[k].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            {
                return Vector3.Zero;
            }

            c[k] = float.IsFinite(f) ? f : 0f;
        }

        return new Vector3(c[0], c[1], c[2]);
    }

    // Non-finite values cannot be JSON numbers; negative zero is written as zero.
    private static double Rounded(float value)
    {
        var r = Math.Round((double)Finite(value), 3, MidpointRounding.ToEven);
        return r == 0d ? 0d : r;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
