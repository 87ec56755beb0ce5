/*
 * Draws the sticker textures and passes them to the asset output as PNG images. Write walks the
 * All table, calls each Draw function and saves the canvas it returns. Some designs fill vector
 * shapes over WhiteBase, using Wrapped to repeat those that cross an edge; others compute each
 * pixel in Shade from functions that repeat over N pixels. Random designs use fixed seeds and draw
 * their numbers in sequence, so adding or reordering a draw changes everything placed after it.
 */
namespace Velocrag.Tools.Assets;

/// <summary>
/// The ten sticker finishes of the paint shop, "Stickers/S1" … "Stickers/S10": bold decals on a white body
/// colour, 512 × 512 and seamless in both directions so they wrap around any car body.
/// </summary>
internal static class StickerTextures
{
    /// <summary>
    /// Several designs hold coordinates written for 512, such as the stripe positions and the race
    /// number's centre, so changing N alone would misplace them.
    /// </summary>
    private const int N = 512;

    /// <summary>
    /// Holds method groups, so no canvas exists until Write calls Draw. The name becomes the file
    /// name under "Stickers/".
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Design, Func<Canvas> Draw)> All =
    [
        ("S1", "flames", Flames),
        ("S2", "racing stripes", Stripes),
        ("S3", "stars", Stars),
        ("S4", "checker", Checker),
        ("S5", "lightning", Lightning),
        ("S6", "tribal", Tribal),
        ("S7", "race number", Number),
        ("S8", "camo", Camo),
        ("S9", "halftone dots", Dots),
        ("S10", "waves", Waves),
    ];

    public static void Write(AssetOutput o)
    {
        foreach (var (name, _, draw) in All)
        {
            o.Png("Stickers/" + name, draw());
        }
    }

    /// <summary>
    /// Returns a new canvas on each call, so a design can paint on it without touching another's.
    /// </summary>
    private static Canvas WhiteBase()
    {
        var c = new Canvas(N, N);
        c.Clear(Rgba.Hex("#F7F8FA"));
        return c;
    }

    /// <summary>Runs a drawing at the nine offsets of the tile so shapes crossing an edge come back on the other side.</summary>
    private static void Wrapped(Action<float, float> draw)
    {
        for (var oy = -1; oy <= 1; oy++)
        {
            for (var ox = -1; ox <= 1; ox++)
            {
                // The callback must add the offsets to its positions only. Sizes, colours and
                // random values have to be fixed before the call, or the copies would differ and
                // the edges would not meet.
                draw(ox * N, oy * N);
            }
        }
    }

    private static Canvas Flames()
    {
        var c = WhiteBase();
        var rng = new Rng(101);
        const int count = 6;
        var tongues = new List<(float X, float Len, float Width, float Curl, float Phase)>();
        for (var k = 0; k < count; k++)
        {
            // Each of the six slots, about 85 pixels wide, gets a tall tongue here and a short one
            // half a slot further on, with a little jitter so the row looks uneven.
            tongues.Add(((k * N / (float)count) + rng.Range(-12f, 12f), rng.Range(280f, 380f), rng.Range(52f, 64f), rng.Range(26f, 40f), rng.Range(0f, 0.8f)));
            tongues.Add(((k * N / (float)count) + (N / (2f * count)) + rng.Range(-8f, 8f), rng.Range(150f, 210f), rng.Range(34f, 42f), rng.Range(16f, 24f), rng.Range(0f, 0.8f)));
        }

        // The flame mass: a band along the bottom edge with tongues rising from it; copies left and right wrap it.
        Shape Mass(float grow, float scale, float ox)
        {
            var band = Shape.Rect(-40f + ox, 512f - (64f * scale), N + 80f, 120f).Grow(grow);
            foreach (var t in tongues)
            {
                // Growing each part and then joining them gives one merged silhouette, so the dark
                // outline follows the whole flame mass and does not cut across it where tongues
                // overlap.
                band = band.Union(Tongue(t.X + ox, 500f, t.Len * scale, t.Width * scale, t.Curl * scale, t.Phase).Grow(grow));
            }

            return band;
        }

        // Layers go from back to front: a dark rim grown by 7, the full flame, then two shorter
        // and narrower cores. Each covers the middle of the one before, so the order matters.
        var layers = new (float Grow, float Scale, Paint Paint)[]
        {
            (7f, 1f, Rgba.Hex("#6E0A12")),
            (0f, 1f, Paint.Linear(0f, 130f, 0f, 500f, new Gradient((0f, Rgba.Hex("#D91E1E")), (0.5f, Rgba.Hex("#FF7A1A")), (1f, Rgba.Hex("#FFB13D"))))),
            (-12f, 0.7f, Paint.Linear(0f, 250f, 0f, 512f, Gradient.Of(Rgba.Hex("#FFA52E"), Rgba.Hex("#FFE45C")))),
            (-20f, 0.42f, Rgba.Hex("#FFF3B0")),
        };
        foreach (var (grow, scale, paint) in layers)
        {
            // All three copies of a layer are painted before the next layer starts; otherwise the
            // dark rim of a neighbouring copy could cover bright flame near the edge.
            foreach (var ox in new[] { -N, 0f, (float)N })
            {
                c.Fill(Mass(grow, scale, ox), paint);
            }
        }

        return c;
    }

    /// <summary>A flame tongue rising from (x, y): wide at the root, swaying side to side as it tapers to a point.</summary>
    private static Shape Tongue(float x, float y, float length, float width, float curl, float phase)
    {
        const int steps = 36;
        var left = new List<(float, float)>();
        var right = new List<(float, float)>();
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            // The sine sways through 0.8 of a turn from root to tip, and the squared term adds a
            // lean to the right that is strongest at the tip.
            var sx = x + (curl * MathF.Sin((t * MathF.PI * 1.6f) + phase)) + (curl * 0.8f * t * t);
            var sy = y - (t * length);
            // The power 0.75 keeps the tongue fuller than a straight taper: halfway up it still
            // has about 59% of its width. At t = 1 it is zero, so both sides meet in a point.
            var half = width * MathF.Pow(1f - t, 0.75f);
            left.Add((sx - half, sy));
            right.Add((sx + half, sy));
        }

        // The outline climbs the left side and must come back down the right; without the reversal
        // it would cross itself.
        right.Reverse();
        return Shape.Polygon(left.Concat(right).ToArray());
    }

    private static Canvas Stripes()
    {
        var c = WhiteBase();
        var navy = Rgba.Hex("#123C9C");
        var red = Rgba.Hex("#E3262F");
        // Stripes overshoot the tile by one pixel at top and bottom, so no softened shape edge
        // shows at the seam. The two wide stripes sit 20 pixels either side of the centre line at
        // 256.
        c.Fill(Shape.Rect(140f, -1f, 96f, N + 2f), Paint.Linear(140f, 0f, 236f, 0f, Gradient.Of(navy.Lighten(0.1f), navy)));
        c.Fill(Shape.Rect(276f, -1f, 96f, N + 2f), Paint.Linear(276f, 0f, 372f, 0f, Gradient.Of(navy.Lighten(0.1f), navy)));
        foreach (var x in new[] { 116f, 384f })
        {
            c.Fill(Shape.Rect(x, -1f, 12f, N + 2f), red);
        }

        foreach (var x in new[] { 96f, 408f })
        {
            c.Fill(Shape.Rect(x, -1f, 6f, N + 2f), navy);
        }

        return c;
    }

    private static Canvas Stars()
    {
        var c = WhiteBase();
        var rng = new Rng(303);
        Rgba[] colours = [Rgba.Hex("#E3262F"), Rgba.Hex("#1F5BD8"), Rgba.Hex("#FFB800"), Rgba.Hex("#123C9C")];
        var placed = new List<(float X, float Y, float R)>();
        // Places stars by trial: a random spot is kept only if it clears all earlier stars. The
        // eight large ones go first, while there is room. The limit of 4000 tries ends the loop
        // even if 34 do not fit, in which case there are fewer stars.
        for (var tries = 0; tries < 4000 && placed.Count < 34; tries++)
        {
            var r = placed.Count < 8 ? rng.Range(48f, 64f) : rng.Range(16f, 36f);
            var x = rng.Range(0f, N);
            var y = rng.Range(0f, N);
            var clear = placed.All(p =>
            {
                var dx = MathF.Abs(p.X - x);
                var dy = MathF.Abs(p.Y - y);
                // Distance is measured around the tile, since a star near one edge reappears at
                // the other: x = 10 and x = 500 are 22 apart, not 490.
                dx = Math.Min(dx, N - dx);
                dy = Math.Min(dy, N - dy);
                return MathF.Sqrt((dx * dx) + (dy * dy)) > p.R + r + 14f;
            });
            if (!clear)
            {
                continue;
            }

            placed.Add((x, y, r));
            var rot = rng.Range(-0.5f, 0.5f);
            var colour = colours[rng.Next(colours.Length)];
            Wrapped((ox, oy) =>
            {
                var star = Shape.Star(x + ox, y + oy, r, r * 0.45f, 5, rot).Grow(r * 0.06f);
                c.Fill(star, colour);
                c.Fill(Shape.Star(x + ox, y + oy, r * 0.55f, r * 0.25f, 5, rot), colour.Lighten(0.25f));
            });
        }

        return c;
    }

    private static Canvas Checker()
    {
        var c = new Canvas(N, N);
        const int cell = 64;
        c.Shade((x, y) =>
        {
            // Integer division gives the cell's column and row, and an even sum is dark: pixel
            // (70, 10) is in cell (1, 0) and is light. The tile holds eight cells per side, an
            // even number, so the alternation carries on across the seam.
            var dark = ((x / cell) + (y / cell)) % 2 == 0;
            var fx = (x % cell) / (float)cell;
            var fy = (y % cell) / (float)cell;
            // Falls from 0.04 at a cell's top left to almost 0 at its bottom right. Dark cells are
            // lightened by it and light cells darkened by the remainder, so both appear lit from
            // the same corner.
            var sheen = 0.04f * (1f - (fx + fy) * 0.5f);
            return dark ? Rgba.Hex("#15171C").Lighten(sheen) : Rgba.Hex("#F7F8FA").Darken(0.04f - sheen);
        });
        return c;
    }

    private static Canvas Lightning()
    {
        var c = new Canvas(N, N);
        // Moving by N in x or y adds exactly two full turns to the sine, so the diagonal shading
        // meets at the edges.
        c.Shade((x, y) => Rgba.Lerp(Rgba.Hex("#F7F8FA"), Rgba.Hex("#E3EAF7"), 0.5f + (0.5f * MathF.Sin((x + y) * 2f * MathF.Tau / N))));
        (float X, float Y)[] unit = [(0.58f, 0f), (0.12f, 0.56f), (0.44f, 0.56f), (0.26f, 1f), (0.88f, 0.38f), (0.55f, 0.38f), (0.80f, 0f)];
        var bolts = new List<Shape>();
        for (var j = 0; j < 2; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var cx = (i * N / 3f) + ((j % 2) * N / 6f) + 60f;
                var cy = (j * N / 2f) + 128f;
                var h = 200f;
                var tilt = (i + j) % 2 == 0 ? 0.18f : -0.12f;
                // Unit points are taken relative to 0.5 so that the bolt is centred on (cx, cy),
                // the point it is then rotated about.
                var pts = unit.Select(p => (cx + ((p.X - 0.5f) * h * 0.8f), cy + ((p.Y - 0.5f) * h))).ToArray();
                bolts.Add(Shape.Polygon(pts).Grow(2f).Rotate(tilt, cx, cy));
            }
        }

        // Passes form the outer loop so that all glows lie under all outlines, and those under all
        // fills; bolt by bolt, a later glow could spill over a finished neighbour.
        foreach (var pass in new[] { 0, 1, 2 })
        {
            foreach (var bolt in bolts)
            {
                Wrapped((ox, oy) =>
                {
                    var b = bolt.Translate(ox, oy);
                    switch (pass)
                    {
                        case 0:
                            c.Glow(b.Grow(6f), 20f, Rgba.Hex("#4FC3FF").WithAlpha(0.55f));
                            break;
                        case 1:
                            c.Fill(b.Grow(7f), Rgba.Hex("#15171C"));
                            break;
                        default:
                            // The gradient follows the bounds of the shifted bolt, so each wrapped
                            // copy is shaded alike and joins up at the seam.
                            c.Fill(b, Paint.Linear(b.MinX, b.MinY, b.MaxX, b.MaxY, new Gradient((0f, Rgba.Hex("#FFF08A")), (0.5f, Rgba.Hex("#FFC400")), (1f, Rgba.Hex("#FF9E00")))));
                            break;
                    }
                });
            }
        }

        return c;
    }

    private static Canvas Tribal()
    {
        var c = WhiteBase();
        var ink = Rgba.Hex("#17181D");
        var accent = Rgba.Hex("#E3262F");
        for (var cell = 0; cell < 4; cell++)
        {
            // The second row is shifted by 128, giving centres at x = 128 and 384, then 256 and
            // 512. The last lies right on the tile edge, so its other half comes from the copy at
            // -N.
            var cx = ((cell % 2) * 256f) + 128f + ((cell / 2) * 128f);
            var cy = ((cell / 2) * 256f) + 128f;
            var mirror = cell % 2 == 1;
            Wrapped((ox, oy) =>
            {
                var motif = TribalMotif(cx + ox, cy + oy).Scale(1.45f, cx + ox, cy + oy);
                if (mirror)
                {
                    motif = motif.MirrorX(cx + ox);
                }

                c.Fill(motif, ink);
                c.Fill(Shape.Star(cx + ox, cy + oy, 23f, 9f, 4).Grow(2f), accent);
            });
        }

        return c;
    }

    /// <summary>Four sharp crescent blades swirling around a centre.</summary>
    private static Shape TribalMotif(float cx, float cy)
    {
        Shape? motif = null;
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2f;
            var blade = Blade(cx, cy).Rotate(a, cx, cy);
            // The loop always runs four times, so motif is set by the time it is used below.
            motif = motif is null ? blade : motif.Union(blade);
        }

        // The centre is opened only after the union, because each blade brings a piece of the hub
        // that would otherwise fill the hole again.
        return motif!.Subtract(Shape.Circle(cx, cy, 24f)).Union(Shape.Ring(cx, cy, 24f, 8f));
    }

    private static Shape Blade(float cx, float cy)
    {
        // A crescent: a disc minus an offset disc, then cut to a sharp tip.
        var outer = Shape.Circle(cx + 36f, cy - 10f, 70f);
        // The two centres are about 28 pixels apart while the radii differ by only 8, so this disc
        // breaks through the upper right of the outer one and leaves a crescent at the lower left.
        var inner = Shape.Circle(cx + 56f, cy - 30f, 62f);
        // The rectangle keeps only the part of the crescent above the centre. The added quarter
        // disc becomes a full hub of radius 40 once TribalMotif has turned the blade four times.
        return outer.Subtract(inner).Intersect(Shape.Rect(cx - 40f, cy - 120f, 160f, 120f))
            .Union(Shape.Circle(cx, cy, 40f).Intersect(Shape.Rect(cx - 40f, cy - 40f, 40f, 40f)));
    }

    private static Canvas Number()
    {
        var c = WhiteBase();
        var red = Rgba.Hex("#E3262F");
        var ink = Rgba.Hex("#17181D");
        // The red bands touch the top and bottom edges, so on a repeated tile they join into one
        // band 80 pixels high.
        c.Fill(Shape.Rect(-1f, 0f, N + 2f, 40f), red);
        c.Fill(Shape.Rect(-1f, 472f, N + 2f, 40f), red);
        c.Fill(Shape.Rect(-1f, 48f, N + 2f, 10f), ink);
        c.Fill(Shape.Rect(-1f, 454f, N + 2f, 10f), ink);
        var disc = Shape.Circle(256f, 256f, 150f);
        c.Fill(disc, Rgba.White);
        c.Stroke(disc.Grow(-10f), 20f, ink);
        var digits = StrokeFont.Centered("77", 256f, 256f, 150f, 30f);
        // The enlarged digits go down first, leaving an 8-pixel red rim around the dark ones
        // painted over them.
        c.Fill(digits.Grow(8f), red);
        c.Fill(digits, ink);
        return c;
    }

    private static Canvas Camo()
    {
        var c = new Canvas(N, N);
        Rgba[] colours = [Rgba.Hex("#6B7A45"), Rgba.Hex("#3F4A2A"), Rgba.Hex("#8F8056"), Rgba.Hex("#22261A")];
        c.Shade((x, y) =>
        {
            var u = x / (float)N * 4f;
            var v = y / (float)N * 4f;
            // The coordinates run from 0 to 4 across the tile, and from 0 to 8 for d, matching the
            // 4, 4 and 8, 8 passed to the noise so that it repeats at the edges. Change scale and
            // period together; the constant offsets in b do no harm.
            var a = Noise.Fbm(u, v, 4, 11, 4, 4, 0.55f);
            var b = Noise.Fbm(u + 1.7f, v + 3.1f, 4, 23, 4, 4, 0.55f);
            var d = Noise.Fbm(u * 2f, v * 2f, 3, 37, 8, 8, 0.5f);
            var k = 0;
            if (a > 0.05f)
            {
                k = 1;
            }

            // Later tests override earlier ones: a = 0.1 with b = 0.2 gives colour 2, and d = 0.3
            // on top of that gives colour 3.
            if (b > 0.15f)
            {
                k = 2;
            }

            if (d > 0.28f)
            {
                k = 3;
            }

            return colours[k];
        });
        // Each pixel takes one flat colour, so this slight blur softens the jagged borders;
        // wrapping it keeps the seam from showing.
        c.Blur(0.6f, wrap: true);
        return c;
    }

    private static Canvas Dots()
    {
        var c = WhiteBase();
        const int rows = 16;
        const float pitch = N / (float)rows;
        var ink = Rgba.Hex("#FF2E88");
        var ink2 = Rgba.Hex("#00A6D6");
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < rows; i++)
            {
                // Odd rows move half a pitch sideways. The row count must stay even, or the
                // stagger would break between the last row and the first.
                var x = (i + ((j % 2) * 0.5f)) * pitch;
                var y = (j + 0.5f) * pitch;
                var wave = 0.5f + (0.5f * MathF.Sin((x + y) * MathF.Tau / N));
                // The radius runs from 3 to about 17.7, more than half the 32-pixel pitch, so the
                // largest dots merge with their neighbours.
                var r = 3f + (wave * pitch * 0.46f);
                var colour = Rgba.Lerp(ink2, ink, 0.5f + (0.5f * MathF.Sin((x - y) * MathF.Tau / N)));
                Wrapped((ox, oy) => c.Fill(Shape.Circle(x + ox, y + oy, r), colour));
            }
        }

        return c;
    }

    private static Canvas Waves()
    {
        var c = new Canvas(N, N);
        Rgba[] bands = [Rgba.Hex("#0B3D91"), Rgba.Hex("#1565C0"), Rgba.Hex("#1E88E5"), Rgba.Hex("#26C6DA")];
        const float bandHeight = N / 8f;
        c.Shade((x, y) =>
        {
            var fx = x / (float)N * MathF.Tau;
            // Both sines make a whole number of cycles across the tile, so the left and right
            // edges meet.
            var offset = (MathF.Sin(fx * 2f) * 18f) + (MathF.Sin((fx * 5f) + 1f) * 6f);
            var yy = y + offset;
            // The offset can make yy negative near the top. Floor still rounds down there: yy =
            // -10 gives band -1 and within = 54, where a plain cast would give band 0 and a
            // negative within.
            var band = (int)MathF.Floor(yy / bandHeight);
            var within = yy - (band * bandHeight);
            // C#'s remainder keeps the sign, so the length is added back: band -1 becomes colour
            // 3. Eight bands of four colours cycle exactly twice, so top and bottom match.
            var colour = bands[((band % bands.Length) + bands.Length) % bands.Length];
            // White foam crest on top of each band, thicker at the wave peaks.
            var crest = 7f + (5f * MathF.Sin((fx * 4f) + (((band % 8) + 8) % 8)));
            // Crest height varies from 2 to 12 pixels, and the last two blend from white into the
            // band colour.
            if (within < crest)
            {
                return Rgba.Lerp(Rgba.White, colour, Canvas.SmoothStep(crest - 2f, crest, within));
            }

            return Rgba.Lerp(colour.Lighten(0.08f), colour, within / bandHeight);
        });
        return c;
    }
}
