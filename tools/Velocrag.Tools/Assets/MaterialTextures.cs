/*
 * Draws the surface textures and hands each one to the asset output as a PNG. A table pairs output
 * paths with drawing methods, and Write walks it in order, calling one method at a time. The
 * methods share no mutable state: a pixel follows from its coordinates and constant noise seeds.
 * Seamless tiling rests on one rule: noise that spans k lattice units per tile is given period k,
 * and sine terms make whole turns per tile.
 */
namespace Velocrag.Tools.Assets;

/// <summary>
/// Surface textures under "Materials/": water normal and colour maps, asphalt, road markings, kerbs, the
/// chequered finish banner, concrete, a layout grid and sand. Every tiling texture is seamless.
/// </summary>
internal static class MaterialTextures
{
    /// <summary>
    /// Edge of the square tiles in pixels. Patterns laid out in pixels, such as the 128 px joints
    /// and the 256 px dashes, stay seamless only while their spacing divides this evenly.
    /// </summary>
    private const int N = 512;

    /// <summary>
    /// Holds delegates rather than finished canvases, so reading the table draws nothing.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, string Description, Func<Canvas> Draw, bool Dither)> All =
    [
        ("Materials/WaterNormal", "tileable water normal map (512, OpenGL convention, green = +y)", WaterNormal, false),
        ("Materials/WaterColor", "tileable water colour with caustic web (512)", WaterColor, true),
        ("Materials/Road", "tileable asphalt (512)", Road, false),
        ("Materials/RoadEdge", "asphalt with white edge lines and a dashed centre line; u across the road, tiles along v (512)", RoadEdge, false),
        ("Materials/Kerb", "red and white kerb stripes, tiles along v (256)", Kerb, false),
        ("Materials/FinishBanner", "chequered finish banner with FINISH plate (1024x256)", FinishBanner, false),
        ("Materials/Concrete", "tileable concrete with expansion joints every 128 px (512)", Concrete, false),
        ("Materials/Grid", "tileable layout grid, orange every 256 px (512)", Grid, false),
        ("Materials/Sand", "tileable rippled sand (512)", Sand, true),
    ];

    public static void Write(AssetOutput o)
    {
        foreach (var (path, _, draw, dither) in All)
        {
            o.Png(path, draw(), dither);
        }
    }

    /// <summary>Wave height in 0..~1 at integer-periodic frequencies, so the field tiles on the 512 square.</summary>
    private static float WaveHeight(float x, float y)
    {
        (int Kx, int Ky, float Amp, float Phase)[] waves = [(3, 1, 0.30f, 0.2f), (-2, 3, 0.22f, 1.3f), (5, -2, 0.12f, 2.1f), (1, 6, 0.10f, 0.7f), (-7, -3, 0.06f, 2.9f), (9, 4, 0.04f, 1.9f)];
        // A wave makes kx whole turns across the tile and ky down it, so it meets itself at the
        // opposite edge. The six amplitudes add up to 0.84, and the noise below shifts that by
        // about 0.18 at the extremes.
        var h = 0f;
        foreach (var (kx, ky, amp, phase) in waves)
        {
            var a = MathF.Tau * ((kx * x) + (ky * y)) / N;
            // Sharpened crests: troughs wide, peaks narrow, like wind waves.
            var s = 0.5f + (0.5f * MathF.Sin(a + phase));
            h += amp * s * s;
        }

        h += 0.18f * Noise.Fbm(x / N * 8f, y / N * 8f, 4, 71, 8, 8, 0.5f);
        return h;
    }

    private static Canvas WaterNormal()
    {
        var c = new Canvas(N, N);
        const float strength = 18f;
        c.Shade((x, y) =>
        {
            // Central difference along x, wrapped so that column 0 reads column 511 as its left
            // neighbour. Adding N - 1 instead of subtracting 1 keeps the index from going
            // negative.
            var hx = WaveHeight(((x + 1) % N) + 0.5f, y + 0.5f) - WaveHeight(((x + N - 1) % N) + 0.5f, y + 0.5f);
            var hy = WaveHeight(x + 0.5f, ((y + 1) % N) + 0.5f) - WaveHeight(x + 0.5f, ((y + N - 1) % N) + 0.5f);
            var nx = -hx * strength / 2f;
            // The sign is the reverse of nx because rows count downwards while green points up.
            // Flat water gives (0, 0, 1), stored as (0.5, 0.5, 1).
            var ny = hy * strength / 2f;
            const float nz = 1f;
            var len = MathF.Sqrt((nx * nx) + (ny * ny) + (nz * nz));
            return new Rgba((nx / len * 0.5f) + 0.5f, (ny / len * 0.5f) + 0.5f, (nz / len * 0.5f) + 0.5f);
        });
        return c;
    }

    private static Canvas WaterColor()
    {
        var c = new Canvas(N, N);
        var deep = Rgba.Hex("#0F5A8C");
        var mid = Rgba.Hex("#1C86B5");
        var light = Rgba.Hex("#6FD3E8");
        c.Shade((x, y) =>
        {
            var u = x / (float)N;
            var v = y / (float)N;
            var body = 0.5f + (0.5f * Noise.Fbm(u * 4f, v * 4f, 4, 81, 4, 4, 0.5f));
            // Caustic-like web: thin bright lines where two noise fields cross zero.
            var a = MathF.Abs(Noise.Fbm(u * 6f, v * 6f, 3, 82, 6, 6, 0.5f));
            // The constant offsets shift the second field against the first but leave its period
            // of 6 intact.
            var b = MathF.Abs(Noise.Fbm((u * 6f) + 0.37f, (v * 6f) + 0.61f, 3, 83, 6, 6, 0.5f));
            // Falls from 1 where either field is zero to 0 once both are at least 1/6 away from
            // it. Cubing thins the lines: a minimum of 0.05 gives 0.7³, about 0.34.
            var web = MathF.Pow(1f - Math.Clamp(MathF.Min(a, b) * 6f, 0f, 1f), 3f);
            var col = Rgba.Lerp(deep, mid, body);
            return Rgba.Lerp(col, light, web * 0.45f);
        });
        return c;
    }

    /// <summary>
    /// Grey base shared by both road textures. Separate seeds, from seed to seed + 3, keep the
    /// noise layers from repeating one another, and a slightly raised blue cools the tone.
    /// </summary>
    private static Rgba Asphalt(int x, int y, int seed)
    {
        var u = x / (float)N;
        var v = y / (float)N;
        var coarse = Noise.Fbm(u * 4f, v * 4f, 3, seed, 4, 4, 0.5f);
        var fine = Noise.Fbm(u * 64f, v * 64f, 2, seed + 1, 64, 64, 0.5f);
        var grain = Noise.Hash(x, y, seed + 2);
        var tone = 0.205f + (coarse * 0.025f) + (fine * 0.03f) + ((grain - 0.5f) * 0.05f);
        // Sparse light aggregate.
        if (Noise.Hash(x / 2, y / 2, seed + 3) > 0.985f)
        {
            // Halving the coordinates makes each chip 2 × 2 px, and the threshold picks about 1.5
            // % of those blocks.
            tone += 0.10f;
        }

        return new Rgba(tone, tone, tone * 1.04f);
    }

    private static Canvas Road()
    {
        var c = new Canvas(N, N);
        c.Shade((x, y) => Asphalt(x, y, 91));
        return c;
    }

    private static Canvas RoadEdge()
    {
        // Across the road (u): white edge lines near both sides and a dashed centre line; along the road (v) it tiles.
        var c = new Canvas(N, N);
        c.Shade((x, y) =>
        {
            var a = Asphalt(x, y, 92);
            var paint = 0f;
            if ((x >= 28 && x < 48) || (x >= N - 48 && x < N - 28))
            {
                paint = 1f;
            }

            // 150 painted rows followed by 106 bare ones make one dash, so exactly two fit the 512
            // px tile.
            if (x >= (N / 2) - 8 && x < (N / 2) + 8 && (y % 256) < 150)
            {
                paint = 1f;
            }

            if (paint <= 0f)
            {
                return a;
            }

            // Dividing by 16 spans 32 lattice units per tile, which matches the period of 32. Wear
            // runs from roughly 0.52 to 1, so asphalt shows through the paint in places.
            var wear = 0.80f + (0.2f * Noise.Fbm(x / 16f, y / 16f, 2, 93, 32, 32, 0.5f)) - (Noise.Hash(x, y, 94) * 0.08f);
            return Rgba.Lerp(a, Rgba.Hex("#F2F2EC"), Math.Clamp(wear, 0f, 1f));
        });
        return c;
    }

    private static Canvas Kerb()
    {
        var c = new Canvas(256, 256);
        c.Shade((x, y) =>
        {
            // Stripes are 64 rows high, four to the canvas. It starts red and ends white, so the
            // colours keep alternating across the repeat.
            var red = (y / 64) % 2 == 0;
            var baseColour = red ? Rgba.Hex("#D8262C") : Rgba.Hex("#F4F4F0");
            // Darkens towards both sides: the factor is about 1 in the middle and 0.82 at columns
            // 0 and 255.
            var bevel = 1f - (0.18f * MathF.Pow(MathF.Abs((x / 255f * 2f) - 1f), 3f));
            var n = (Noise.Hash(x, y, 95) - 0.5f) * 0.04f;
            return new Rgba((baseColour.R * bevel) + n, (baseColour.G * bevel) + n, (baseColour.B * bevel) + n);
        });
        return c;
    }

    private static Canvas FinishBanner()
    {
        var c = new Canvas(1024, 256);
        const int cell = 32;
        c.Shade((x, y) =>
        {
            var dark = ((x / cell) + (y / cell)) % 2 == 0;
            return dark ? Rgba.Hex("#15171C") : Rgba.Hex("#F7F8FA");
        });
        // Centred on the canvas, as 272 + 480 / 2 = 512 and 56 + 144 / 2 = 128. The text centre
        // and the gradient rows 56 to 200 repeat these numbers, so they must move with the plate.
        // Layers go on back to front, with the dark copy of the text before the white one.
        var plate = Shape.RoundRect(272f, 56f, 480f, 144f, 24f);
        c.Shadow(plate, 0f, 6f, 8f, UiDraw.Black(0.5f));
        c.Fill(plate, Paint.Vertical(56f, 200f, Rgba.Hex("#FF8A1F"), Rgba.Hex("#E8501A")));
        c.Stroke(plate.Grow(-4f), 8f, Rgba.White);
        var text = StrokeFont.Centered("FINISH", 512f, 128f, 72f, 15f);
        c.Fill(text.Translate(0f, 4f), UiDraw.Black(0.35f));
        c.Fill(text, Rgba.White);
        return c;
    }

    private static Canvas Concrete()
    {
        var c = new Canvas(N, N);
        c.Shade((x, y) =>
        {
            var u = x / (float)N;
            var v = y / (float)N;
            var blotch = Noise.Fbm(u * 6f, v * 6f, 5, 101, 6, 6, 0.55f);
            var grain = (Noise.Hash(x, y, 102) - 0.5f) * 0.035f;
            var tone = 0.66f + (blotch * 0.05f) + grain;
            // Expansion joints every quarter tile.
            var jx = Math.Min(x % 128, 128 - (x % 128));
            var jy = Math.Min(y % 128, 128 - (y % 128));
            var joint = Math.Min(jx, jy);
            if (joint < 2)
            {
                tone *= 0.62f;
            }
            else if (joint < 3)
            {
                tone *= 0.85f;
            }

            return new Rgba(tone, tone * 0.99f, tone * 0.96f);
        });
        return c;
    }

    private static Canvas Grid()
    {
        var c = new Canvas(N, N);
        c.Shade((x, y) =>
        {
            var baseTone = Rgba.Hex("#D9DEE6");
            var major = (x % 256) < 4 || (y % 256) < 4;
            var minor = (x % 64) < 2 || (y % 64) < 2;
            // Tested before the minor lines because the two overlap at multiples of 256, where
            // orange has to win.
            if (major)
            {
                return Rgba.Hex("#FF8A1F");
            }

            return minor ? Rgba.Hex("#AEB6C4") : baseTone.Darken((Noise.Hash(x, y, 103) - 0.5f) * 0.03f);
        });
        return c;
    }

    private static Canvas Sand()
    {
        var c = new Canvas(N, N);
        c.Shade((x, y) =>
        {
            var u = x / (float)N;
            var v = y / (float)N;
            var warp = Noise.Fbm(u * 3f, v * 3f, 3, 111, 3, 3, 0.5f) * 0.6f;
            // 24 ripples run down the tile. The warp repeats with the tile and the inner sine
            // makes two whole turns across it, so they bend the ripples without opening a seam.
            var ripple = 0.5f + (0.5f * MathF.Sin((v * 24f * MathF.Tau) + (warp * MathF.Tau) + MathF.Sin(u * MathF.Tau * 2f)));
            var grain = (Noise.Hash(x, y, 112) - 0.5f) * 0.06f;
            var tone = Rgba.Lerp(Rgba.Hex("#D6A96B"), Rgba.Hex("#E9C893"), (ripple * 0.6f) + (Noise.Fbm(u * 8f, v * 8f, 3, 113, 8, 8, 0.5f) * 0.3f) + 0.2f);
            return new Rgba(tone.R + grain, tone.G + grain, tone.B + grain);
        });
        return c;
    }
}
