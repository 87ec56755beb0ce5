namespace Velocrag.Tools.Assets;

/// <summary>
/// A tiny rounded stroke font (digits and a few capitals) for dial numbers, racing numbers and banners.
/// Glyphs are polylines on a 4 × 6 grid, drawn as capsules.
/// </summary>
internal static class StrokeFont
{
    private static readonly Dictionary<char, (float X, float Y)[][]> Glyphs = new()
    {
        ['0'] = [[(0, 0), (4, 0), (4, 6), (0, 6), (0, 0)]],
        ['1'] = [[(0.8f, 1.2f), (2, 0), (2, 6)], [(0.8f, 6), (3.2f, 6)]],
        ['2'] = [[(0, 0), (4, 0), (4, 3), (0, 3), (0, 6), (4, 6)]],
        ['3'] = [[(0, 0), (4, 0), (4, 6), (0, 6)], [(1.2f, 3), (4, 3)]],
        ['4'] = [[(3, 6), (3, 0), (0, 4), (4, 4)]],
        ['5'] = [[(4, 0), (0, 0), (0, 3), (4, 3), (4, 6), (0, 6)]],
        ['6'] = [[(4, 0), (0, 0), (0, 6), (4, 6), (4, 3), (0, 3)]],
        ['7'] = [[(0, 0), (4, 0), (1.6f, 6)]],
        ['8'] = [[(0, 0), (4, 0), (4, 6), (0, 6), (0, 0)], [(0, 3), (4, 3)]],
        ['9'] = [[(0, 6), (4, 6), (4, 0), (0, 0), (0, 3), (4, 3)]],
        ['F'] = [[(4, 0), (0, 0), (0, 6)], [(0, 3), (3, 3)]],
        ['I'] = [[(2, 0), (2, 6)], [(1, 0), (3, 0)], [(1, 6), (3, 6)]],
        ['N'] = [[(0, 6), (0, 0), (4, 6), (4, 0)]],
        ['S'] = [[(4, 0), (0, 0), (0, 3), (4, 3), (4, 6), (0, 6)]],
        ['H'] = [[(0, 0), (0, 6)], [(4, 0), (4, 6)], [(0, 3), (4, 3)]],
        ['G'] = [[(4, 0), (0, 0), (0, 6), (4, 6), (4, 3), (2, 3)]],
        ['O'] = [[(0, 0), (4, 0), (4, 6), (0, 6), (0, 0)]],
    };

    /// <summary>Width of the text in pixels at the given cap height.</summary>
    public static float Measure(string text, float height) => ((text.Length * 6f) - 2f) * height / 6f;

    /// <summary>Text with its top-left corner at (x, y), cap height <paramref name="height"/>, stroke <paramref name="weight"/>.</summary>
    public static Shape Text(string text, float x, float y, float height, float weight)
    {
        var unit = height / 6f;
        Shape? result = null;
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var strokes))
            {
                continue;
            }

            var ox = x + (i * 6f * unit);
            foreach (var line in strokes)
            {
                for (var k = 1; k < line.Length; k++)
                {
                    var seg = Shape.Capsule(
                        ox + (line[k - 1].X * unit),
                        y + (line[k - 1].Y * unit),
                        ox + (line[k].X * unit),
                        y + (line[k].Y * unit),
                        weight / 2f);
                    result = result is null ? seg : result.Union(seg);
                }
            }
        }

        return result ?? throw new ArgumentException("no drawable glyph in " + text, nameof(text));
    }

    /// <summary>Text centred on (cx, cy).</summary>
    public static Shape Centered(string text, float cx, float cy, float height, float weight) =>
        Text(text, cx - (Measure(text, height) / 2f), cy - (height / 2f), height, weight);
}
