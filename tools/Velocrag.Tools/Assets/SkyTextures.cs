/*
 * Paints sky panoramas pixel by pixel from a table of styles and hands each to the asset output.
 * Each pixel becomes an azimuth and an elevation, and the sign of the elevation decides between
 * sky and ground. The sky routine layers gradient, haze, sun, clouds and ridges; water calls it
 * again with the elevation mirrored to get its reflection. Results depend only on the style, the
 * size and the position, so pixels share no changing state.
 */
namespace Velocrag.Tools.Assets;

/// <summary>
/// Equirectangular sky panoramas (2048 × 1024, horizon on the middle row, azimuth wrapping seamlessly):
/// a gradient sky, the sun and its glow, soft clouds and distant land on the horizon.
/// </summary>
internal static class SkyTextures
{
    /// <summary>
    /// Twice the height, so a pixel covers the same angle both ways at the horizon: 360 / 2048 =
    /// 180 / 1024, about 0.176 degrees.
    /// </summary>
    public const int Width = 2048;
    public const int Height = 1024;

    /// <summary>
    /// Each path is passed to the output as it stands. Ridges are painted in list order, so a
    /// nearer one must come later to cover those behind it.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, SkyStyle Style)> All =
    [
        ("Skyboxes/sunnydesert", new SkyStyle
        {
            Zenith = Rgba.Hex("#2B6FD6"),
            Horizon = Rgba.Hex("#A9D3F2"),
            Haze = Rgba.Hex("#EAF0EC"),
            Sun = Rgba.Hex("#FFF8E6"),
            SunAzimuth = 35f,
            SunElevation = 52f,
            SunGlow = 0.30f,
            CloudCover = 0.30f,
            Ridges =
            [
                new SkyRidge(RidgeKind.Dunes, 9.0f, 5, Rgba.Hex("#E3B77A"), 0.50f, 11),
                new SkyRidge(RidgeKind.Dunes, 5.5f, 8, Rgba.Hex("#D9A462"), 0.20f, 12),
            ],
            Ground = SkyGround.Sand,
            GroundFar = Rgba.Hex("#E6C48E"),
            GroundNear = Rgba.Hex("#C99558"),
            Seed = 1,
        }),
        ("Skyboxes/hotdunes", new SkyStyle
        {
            Zenith = Rgba.Hex("#3C78B8"),
            Middle = Rgba.Hex("#BFD9E6"),
            Horizon = Rgba.Hex("#FFC98A"),
            Haze = Rgba.Hex("#FFE2B8"),
            Sun = Rgba.Hex("#FFF1C9"),
            SunAzimuth = -60f,
            SunElevation = 16f,
            SunGlow = 0.65f,
            CloudCover = 0.12f,
            CloudLit = Rgba.Hex("#FFF0DC"),
            CloudShade = Rgba.Hex("#D9A98A"),
            Ridges =
            [
                new SkyRidge(RidgeKind.SharpDunes, 8.0f, 5, Rgba.Hex("#E29A5C"), 0.50f, 21),
                new SkyRidge(RidgeKind.SharpDunes, 5.5f, 8, Rgba.Hex("#C9763E"), 0.25f, 22),
                new SkyRidge(RidgeKind.SharpDunes, 3.2f, 13, Rgba.Hex("#B35F2C"), 0.08f, 23),
            ],
            Ground = SkyGround.Sand,
            GroundFar = Rgba.Hex("#D98E52"),
            GroundNear = Rgba.Hex("#A8562A"),
            Seed = 2,
        }),
        ("Skyboxes/sandstonelakes", new SkyStyle
        {
            Zenith = Rgba.Hex("#3566B0"),
            Middle = Rgba.Hex("#A9C8E4"),
            Horizon = Rgba.Hex("#F2D7A8"),
            Haze = Rgba.Hex("#F7E3C2"),
            Sun = Rgba.Hex("#FFF0C4"),
            SunAzimuth = 120f,
            SunElevation = 24f,
            SunGlow = 0.50f,
            CloudCover = 0.38f,
            CloudLit = Rgba.Hex("#FFF4E2"),
            CloudShade = Rgba.Hex("#C7A89C"),
            Ridges =
            [
                new SkyRidge(RidgeKind.Mesas, 7.0f, 8, Rgba.Hex("#C9825A"), 0.50f, 31),
                new SkyRidge(RidgeKind.Mesas, 10.0f, 5, Rgba.Hex("#A55A38"), 0.18f, 32),
            ],
            Ground = SkyGround.Lake,
            GroundFar = Rgba.Hex("#6FA3C7"),
            GroundNear = Rgba.Hex("#1F4C73"),
            Seed = 3,
        }),
        ("Skyboxes/default", new SkyStyle
        {
            Zenith = Rgba.Hex("#1F5FC4"),
            Horizon = Rgba.Hex("#9FCBEF"),
            Haze = Rgba.Hex("#E4EEF4"),
            Sun = Rgba.Hex("#FFFBEE"),
            SunAzimuth = -20f,
            SunElevation = 38f,
            SunGlow = 0.35f,
            CloudCover = 0.45f,
            Ridges =
            [
                new SkyRidge(RidgeKind.Islands, 4.0f, 5, Rgba.Hex("#5F7F98"), 0.50f, 41),
            ],
            Ground = SkyGround.Sea,
            GroundFar = Rgba.Hex("#4D8FC2"),
            GroundNear = Rgba.Hex("#0E3A6B"),
            Seed = 4,
        }),
    ];

    public static void Write(AssetOutput o)
    {
        foreach (var (path, style) in All)
        {
            o.Png(path, Render(style, Width, Height), dither: true);
        }
    }

    public static Canvas Render(SkyStyle s, int width, int height)
    {
        var c = new Canvas(width, height);
        var sunAz = s.SunAzimuth * MathF.PI / 180f;
        var sunEl = s.SunElevation * MathF.PI / 180f;
        var sun = Direction(sunAz, sunEl);
        // Angle covered by one row, used to keep the sun's edge and the ridge outlines about a
        // pixel or two soft at any height.
        var pixelAngle = MathF.PI / height;
        c.Shade((x, y) =>
        {
            var u = (x + 0.5f) / width;
            var az = (u - 0.5f) * MathF.Tau;
            // Samples at pixel centres, so with 1024 rows, row 511 lies 0.088 degrees above the
            // horizon and row 512 the same amount below; no row falls exactly on it.
            var el = (0.5f - ((y + 0.5f) / height)) * MathF.PI;
            return Pixel(s, u, az, el, sun, pixelAngle);
        });
        return c;
    }

    /// <summary>
    /// Unit vector with Y up; azimuth 0 points along +Z and 90 degrees along +X.
    /// </summary>
    private static (float X, float Y, float Z) Direction(float az, float el) =>
        (MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos would return
    /// NaN, hence the clamp.
    /// </summary>
    private static float Angle((float X, float Y, float Z) a, (float X, float Y, float Z) b) =>
        MathF.Acos(Math.Clamp((a.X * b.X) + (a.Y * b.Y) + (a.Z * b.Z), -1f, 1f));

    private static Rgba Pixel(SkyStyle s, float u, float az, float el, (float X, float Y, float Z) sun, float pixelAngle)
    {
        if (el >= 0f)
        {
            return AboveHorizon(s, u, az, el, sun, pixelAngle, withClouds: true);
        }

        // Runs from 0 at the horizon to 1 straight down.
        var depth = MathF.Min(1f, -el / (MathF.PI / 2f));
        switch (s.Ground)
        {
            case SkyGround.Sea:
            case SkyGround.Lake:
            {
                // Water: a darkened, rippled reflection of the sky over a deep colour.
                var ripple = Noise.Fbm(u * 160f, el * 900f / (1f + (depth * 40f)), 3, s.Seed + 90, 160, 0) * 0.012f;
                // The ripple shifts u and az by the same part of a turn, because ridges are looked
                // up by u but sky and sun by az, and both must move together. Only a lake reflects
                // clouds. The ripple may push the elevation slightly below 0, which the sky
                // gradient clamps.
                var mirrored = AboveHorizon(s, u + ripple, az + (ripple * MathF.Tau), MathF.Max(0f, -el) + (ripple * 0.5f), sun, pixelAngle, withClouds: s.Ground == SkyGround.Lake);
                var deep = Rgba.Lerp(s.GroundFar, s.GroundNear, MathF.Pow(depth, 0.35f));
                // Reflection is strongest at grazing angles: 0.80 at the horizon, falling to 0.15
                // straight down. A lake adds 0.15 to both.
                var fresnel = 0.15f + (0.65f * MathF.Pow(1f - depth, 8f));
                var water = Rgba.Lerp(deep, mirrored, s.Ground == SkyGround.Lake ? fresnel + 0.15f : fresnel);
                // Sun glitter: a column under the sun, brightest where the sun is mirrored, broken into glints.
                var daz = MathF.Abs(MathF.IEEERemainder(az - (s.SunAzimuth * MathF.PI / 180f), MathF.Tau));
                // The first factor narrows the column around the sun's azimuth, widening from
                // 0.025 to 0.075 radians with depth; the second peaks as far below the horizon as
                // the sun is above it.
                var glint = MathF.Exp(-daz / (0.025f + (0.05f * depth))) * MathF.Exp(-MathF.Abs(-el - (s.SunElevation * MathF.PI / 180f)) / 0.3f);
                var sparkle = Canvas.SmoothStep(-0.1f, 0.6f, Noise.Gradient(u * 1400f, el * 5000f, s.Seed + 91, 1400, 0));
                return Rgba.Lerp(water, s.Sun, Math.Clamp(glint * sparkle * 0.9f, 0f, 1f)) with { A = 1f };
            }

            default:
            {
                var ground = Rgba.Lerp(s.GroundFar, s.GroundNear, MathF.Pow(depth, 0.4f));
                var ripples = Noise.Fbm(u * 300f, depth * 60f, 3, s.Seed + 95, 300, 0) * 0.05f;
                // Haze fades fast: 60% at the horizon, but about 22% at depth 0.025, which is 2.25
                // degrees down.
                var haze = MathF.Exp(-depth * 40f);
                return Rgba.Lerp(ground.Darken(ripples), s.Haze, haze * 0.6f) with { A = 1f };
            }
        }
    }

    /// <summary>
    /// Paints from back to front, so the order of the blocks matters: the disc covers clouds, and
    /// ridges cover the disc when the sun is low. u and az must describe the same direction.
    /// </summary>
    private static Rgba AboveHorizon(SkyStyle s, float u, float az, float el, (float X, float Y, float Z) sun, float pixelAngle, bool withClouds)
    {
        var dir = Direction(az, el);
        // The exponent squeezes most of the colour change towards the horizon: at 10 degrees up, t
        // is already about 0.37.
        var t = MathF.Pow(Math.Clamp(el / (MathF.PI / 2f), 0f, 1f), 0.45f);
        // The middle colour is reached at t = 0.4, about 11.7 degrees up. Without one, the blend
        // goes straight from horizon to zenith.
        var sky = s.Middle is { } mid
            ? (t < 0.4f ? Rgba.Lerp(s.Horizon, mid, t / 0.4f) : Rgba.Lerp(mid, s.Zenith, (t - 0.4f) / 0.6f))
            : Rgba.Lerp(s.Horizon, s.Zenith, t);
        sky = Rgba.Lerp(sky, s.Haze, MathF.Exp(-el / 0.07f) * 0.8f);

        var gamma = Angle(dir, sun);
        // Adds a wide glow and a tight one around the sun. Their sum can exceed 1, as with SunGlow
        // 0.65 + 0.5, so it is clamped before mixing.
        var glow = (s.SunGlow * MathF.Exp(-gamma / 0.35f)) + (0.5f * MathF.Exp(-gamma / 0.06f));
        sky = Rgba.Lerp(sky, s.Sun, Math.Clamp(glow, 0f, 1f));

        if (withClouds && dir.Y > 0.01f && s.CloudCover > 0f)
        {
            // Projects the direction onto a flat layer overhead, so clouds shrink towards the
            // horizon. The 0.1 limits that stretch: k is about 0.64 overhead and 6.4 at the lowest
            // elevation allowed here. As the position comes from the direction and not from u, the
            // left and right edges meet.
            var k = 0.7f / (dir.Y + 0.1f);
            var px = dir.X * k;
            var pz = dir.Z * k;
            var density = Noise.Fbm((px * 0.9f) + 11f, (pz * 0.9f) - 7f, 5, s.Seed + 10, 0, 0, 0.52f);
            density += 0.35f * Noise.Gradient(px * 0.25f, pz * 0.25f, s.Seed + 11);
            // More cover lowers the density needed for cloud: 0.30 gives 0.17 and 0.45 gives 0.08.
            var threshold = 0.35f - (s.CloudCover * 0.6f);
            var cover = Canvas.SmoothStep(threshold, threshold + 0.18f, density);
            // Removes clouds below about 2.3 degrees and brings them to full strength by about
            // 17.5, where the projection is less stretched.
            cover *= Canvas.SmoothStep(0.04f, 0.30f, dir.Y);
            if (cover > 0f)
            {
                // Light from the sun side: sample the density a little towards the sun.
                var towards = Noise.Fbm((px * 0.9f) + 11f + (sun.X * 0.25f), (pz * 0.9f) - 7f + (sun.Z * 0.25f), 4, s.Seed + 10, 0, 0, 0.52f);
                // Thinner cloud towards the sun means more light. Equal densities give 0.6, a drop
                // of about 0.13 gives full light and a rise of 0.2 full shade.
                var lit = Math.Clamp(0.6f + ((density - towards) * 3f), 0f, 1f);
                var cloud = Rgba.Lerp(s.CloudShade, s.CloudLit, lit);
                cloud = Rgba.Lerp(cloud, s.Sun, Math.Clamp(MathF.Exp(-gamma / 0.25f) * 0.6f, 0f, 1f));
                cloud = Rgba.Lerp(cloud, s.Haze, MathF.Exp(-el / 0.08f) * 0.6f);
                sky = Rgba.Lerp(sky, cloud, cover * 0.92f);
            }
        }

        // The sun's disc over everything in the sky, with a soft edge.
        var disc = 1f - Canvas.SmoothStep(0.022f, 0.022f + (pixelAngle * 2f), gamma);
        sky = Rgba.Lerp(sky, Rgba.White, disc);

        // Distant land, farthest layer first.
        foreach (var ridge in s.Ridges)
        {
            var h = RidgeHeight(ridge, u) * MathF.PI / 180f;
            // Blends over 1.4 pixels centred on the ridge line, which smooths its outline against
            // the sky.
            var coverage = 1f - Canvas.SmoothStep(h - (pixelAngle * 0.7f), h + (pixelAngle * 0.7f), el);
            if (coverage <= 0f)
            {
                continue;
            }

            // The floor covers ridge heights of zero or below, which islands produce between them.
            var shade = Math.Clamp(el / Math.Max(h, 1e-4f), 0f, 1f);
            // 1 in the sun's direction and 0 opposite it, so ridge tops below the sun are
            // lightened most.
            var sunSide = 0.5f + (0.5f * MathF.Cos(az - (s.SunAzimuth * MathF.PI / 180f)));
            var land = Rgba.Lerp(ridge.Colour.Darken(0.10f), ridge.Colour.Lighten(0.12f * sunSide), shade);
            land = Rgba.Lerp(land, s.Haze, ridge.Haze);
            sky = Rgba.Lerp(sky, land, coverage);
        }

        return sky with { A = 1f };
    }

    /// <summary>Height of a ridge in degrees at panorama position u (0..1); periodic in u.</summary>
    private static float RidgeHeight(SkyRidge r, float u)
    {
        // One unit is one feature. n repeats after Features units and detail after eight times as
        // many, matching their inputs at u = 1, so both agree at the panorama's edges. Changing a
        // multiplier means changing its period too.
        var x = u * r.Features;
        var n = Noise.Fbm1(x, 4, r.Seed, r.Features, 0.45f);
        var detail = Noise.Fbm1(x * 8f, 3, r.Seed + 5, r.Features * 8, 0.5f);
        switch (r.Kind)
        {
            case RidgeKind.SharpDunes:
            {
                // Folding the noise at zero makes a sharp crease there, which becomes the crest: n
                // = 0 gives 1.15 of Height, and n = ±1 gives 0.25, before detail.
                var crest = 1f - MathF.Abs(n);
                return r.Height * ((0.25f + (0.9f * crest * crest)) + (0.03f * detail));
            }

            case RidgeKind.Mesas:
            {
                // The narrow step turns smooth noise into flat floors and tops with steep sides:
                // 0.08 of Height on the floor, 0.83 on a plateau and 1.18 with a butte on it.
                var plateau = Canvas.SmoothStep(-0.05f, 0.08f, n);
                var butte = Canvas.SmoothStep(0.25f, 0.32f, Noise.Fbm1(x * 2.5f, 2, r.Seed + 9, (int)(r.Features * 2.5f), 0.5f));
                return r.Height * ((0.08f + (0.75f * plateau) + (0.35f * butte)) + (0.02f * detail));
            }

            case RidgeKind.Islands:
            {
                // Noise at or below 0 gives no island. The -0.02 then puts the line just under the
                // horizon, -0.08 degrees for a Height of 4, leaving open sea.
                var island = Canvas.SmoothStep(0.0f, 0.4f, n);
                return r.Height * ((island * (0.7f + (0.3f * detail))) - 0.02f);
            }

            default:
                // Handles Dunes. Smooth noise swings around half of Height: 9 degrees with n = 0.5
                // gives 7.2 before detail.
                return r.Height * (0.5f + (0.6f * n) + (0.02f * detail));
        }
    }
}
