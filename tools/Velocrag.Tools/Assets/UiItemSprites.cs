/*
 * Draws the item sprites in code and hands each finished canvas to an AssetOutput under an asset
 * path. Write is the driver: it calls one drawing method per sprite, attaches slice margins to the
 * gauge pieces, then turns the UiIcons glyphs into white sprites. The drawing methods share no
 * mutable state; each returns a new Canvas, so their call order is free. Within a method the order
 * of calls matters, because later fills cover earlier ones: shadow first where there is one, then
 * edge colour, face and highlights. Earned and empty variants repeat the same geometry and must be
 * changed together.
 */
namespace Velocrag.Tools.Assets;

/// <summary>Stars, hearts, coins, the lock, the fuel can, gauges, badges, overlays and the icon glyphs.</summary>
internal static class UiItemSprites
{
    /// <summary>
    /// The margin must contain the rounded corners of both gauge shapes, or they would distort when
    /// the middle stretches. The bar's corner ends at 4 + 18 = 22 and the fill's at 10 + 12 = 22,
    /// both inside 24.
    /// </summary>
    private static readonly int[] GaugeSlice = [24, 24, 24, 24];

    public static void Write(AssetOutput o)
    {
        o.Sprite("Ui/Star", Star(128), "earned star, gold");
        o.Sprite("Ui/StarEmpty", StarEmpty(128), "star not earned (outline)");
        o.Sprite("Ui/Heart", Heart(128), "heart / life left");
        o.Sprite("Ui/HeartEmpty", HeartEmpty(128), "heart lost (outline)");
        o.Sprite("Ui/NewLevel/BigStarActive", Star(128), "level map: earned star slot");
        o.Sprite("Ui/NewLevel/BigStarPassive", StarEmpty(128), "level map: star slot not earned");
        // The two SmallStar paths receive hearts, so an edit to Heart or HeartEmpty changes these
        // sprites as well as Ui/Heart and Ui/HeartEmpty.
        o.Sprite("Ui/NewLevel/SmallStarActive", Heart(96), "race HUD heart icon: heart left");
        o.Sprite("Ui/NewLevel/SmallStarPassive", HeartEmpty(96), "race HUD heart icon: heart lost");
        o.Sprite("Ui/NewLevel/LockBadge", Lock(), "level map: lock badge over a locked level");
        o.Sprite("Ui/Lock", Lock(), "padlock (locked car, finish or level)");
        o.Sprite("Ui/Coin", Coin(), "coin");
        o.Sprite("Ui/FuelCan", FuelCan(), "fuel can (fuel gauge icon, fuel pick-up)");
        o.Sprite("Ui/GaugeBar", GaugeBar(), "gauge / progress bar background", GaugeSlice);
        o.Sprite("Ui/GaugeFill", GaugeFill(Rgba.Hex("#7CF08F"), Rgba.Hex("#1FA84A")), "gauge fill, green (same frame as GaugeBar)", GaugeSlice);
        o.Sprite("Ui/GaugeFillWarning", GaugeFill(Rgba.Hex("#FF8A7A"), Rgba.Hex("#D92B2B")), "gauge fill, red (low fuel)", GaugeSlice);
        o.Sprite("Ui/GaugeFillWhite", GaugeFill(Rgba.White, Rgba.Hex("#C9CED8")), "gauge fill, white for tinting", GaugeSlice);
        o.Sprite("Ui/Checkmark", Checkmark(), "green check badge (owned, done)");
        o.Sprite("Ui/HologramScanlines", Scanlines(), "tileable hologram scanline overlay for menu buttons");
        o.Sprite("Ui/Glow", GlowSprite(), "soft white radial glow for highlights and selection");

        foreach (var (name, description, build) in UiIcons.All)
        {
            var c = new Canvas(128, 128);
            // The shape is filled without being moved or scaled, so each build function must
            // return it in the coordinates of this 128 × 128 canvas.
            c.Fill(build(), Rgba.White);
            o.Sprite("Ui/Icons/" + name, c, "white glyph: " + description);
        }
    }

    public static Canvas Star(int size)
    {
        var c = new Canvas(size, size);
        // Lengths are written for a 128-pixel canvas and multiplied by k, which keeps the
        // proportions at other sizes: at 96, k is 0.75 and a 4-pixel edge becomes 3.
        var k = size / 128f;
        var cx = size / 2f;
        var cy = size * 0.53f;
        var star = Shape.Star(cx, cy, 50f * k, 22f * k).Grow(5f * k);
        c.Shadow(star, 0f, 3f * k, 4f * k, UiDraw.Black(0.30f));
        c.Fill(star, UiPalette.GoldEdge);
        // Shrinking the silhouette by 4k leaves a ring of the GoldEdge fill visible around the
        // face, so the edge needs no stroke of its own.
        var face = star.Grow(-4f * k);
        c.Fill(face, UiDraw.Sheen(cx, cy, 52f * k, UiPalette.GoldLight, UiPalette.Gold, UiPalette.GoldDark));
        var inner = Shape.Star(cx, cy, 30f * k, 13f * k).Grow(3f * k);
        c.Fill(inner, Paint.Vertical(cy - (30f * k), cy + (20f * k), UiDraw.White(0.35f), UiDraw.White(0.05f)));
        c.Stroke(face.Grow(-1.5f * k), 2.5f * k, Paint.Vertical(cy - (50f * k), cy, UiDraw.White(0.6f), UiDraw.White(0f)));
        return c;
    }

    public static Canvas StarEmpty(int size)
    {
        var c = new Canvas(size, size);
        var k = size / 128f;
        // Same centre, radii and growth as in Star, so swapping the two sprites does not shift or
        // resize the star.
        var star = Shape.Star(size / 2f, size * 0.53f, 50f * k, 22f * k).Grow(5f * k);
        c.Fill(star, UiPalette.EmptyFill);
        // The path is pulled in by half the stroke width, 3k of 6k, so a stroke centred on it ends
        // at the silhouette instead of spilling outside.
        c.Stroke(star.Grow(-3f * k), 6f * k, UiPalette.EmptyEdge);
        return c;
    }

    public static Canvas Heart(int size)
    {
        var c = new Canvas(size, size);
        var k = size / 128f;
        var cx = size / 2f;
        var cy = size * 0.52f;
        var heart = Shape.Heart(cx, cy, 52f * k);
        c.Shadow(heart, 0f, 3f * k, 4f * k, UiDraw.Black(0.30f));
        c.Fill(heart, UiPalette.HeartEdge);
        var face = heart.Grow(-4f * k);
        c.Fill(face, UiDraw.Sheen(cx, cy, 54f * k, UiPalette.HeartLight, UiPalette.Heart, Rgba.Hex("#B81A36")));
        // The ellipse is turned about its own centre, so the angle can change without moving the
        // highlight.
        var shine = Shape.Ellipse(cx - (22f * k), cy - (22f * k), 13f * k, 8f * k).Rotate(-0.6f, cx - (22f * k), cy - (22f * k));
        c.Fill(shine, UiDraw.White(0.55f));
        return c;
    }

    public static Canvas HeartEmpty(int size)
    {
        var c = new Canvas(size, size);
        var k = size / 128f;
        // Must match the centre and size used in Heart, or the icon would jump when a life is
        // lost.
        var heart = Shape.Heart(size / 2f, size * 0.52f, 52f * k);
        c.Fill(heart, UiPalette.EmptyFill);
        c.Stroke(heart.Grow(-3f * k), 6f * k, UiPalette.EmptyEdge);
        return c;
    }

    public static Canvas Lock()
    {
        var c = new Canvas(128, 128);
        // An arc of radius 24 and width 12 covers 18 to 30 from its centre at x = 64, so its ends
        // span x 34–46 and 82–94, exactly where the two straight legs stand. The legs start at y
        // 48, above the arc's centre at 50, to overlap it without a seam, and run to 68, where the
        // body, which starts at 58 and is painted later, hides their ends.
        var shackle = Shape.Arc(64f, 50f, 24f, 12f, 1.5f * MathF.PI, 2.5f * MathF.PI, roundEnds: false)
            .Union(Shape.Rect(34f, 48f, 12f, 20f))
            .Union(Shape.Rect(82f, 48f, 12f, 20f));
        var body = Shape.RoundRect(26f, 58f, 76f, 58f, 14f);
        c.Shadow(shackle.Union(body), 0f, 3f, 4f, UiDraw.Black(0.30f));
        c.Fill(shackle, Paint.Linear(30f, 20f, 98f, 70f, new Gradient((0f, Rgba.Hex("#E9EDF3")), (0.5f, Rgba.Hex("#A9B2C1")), (1f, Rgba.Hex("#6B7486")))));
        c.Fill(body, UiPalette.GoldEdge);
        var face = body.Grow(-3.5f);
        c.Fill(face, Paint.Vertical(60f, 114f, UiPalette.GoldLight, UiPalette.GoldDark));
        // Intersecting with the face keeps the highlight off the dark edge and inside the rounded
        // corners.
        c.Fill(face.Intersect(Shape.Rect(0f, 58f, 128f, 20f)), Paint.Vertical(60f, 78f, UiDraw.White(0.35f), UiDraw.White(0f)));
        var keyhole = Shape.Circle(64f, 81f, 9f).Union(Shape.Polygon((60f, 84f), (68f, 84f), (71f, 102f), (57f, 102f)).Grow(1f));
        c.Fill(keyhole, Rgba.Hex("#5A3300"));
        return c;
    }

    public static Canvas Coin()
    {
        var c = new Canvas(128, 128);
        var rim = Shape.Circle(64f, 62f, 54f);
        c.Shadow(rim, 0f, 4f, 4f, UiDraw.Black(0.30f));
        // A disc of the rim's size, 4 pixels lower and painted first, so just a crescent shows
        // below the rim and gives the coin its thickness.
        c.Fill(Shape.Circle(64f, 66f, 54f), UiPalette.GoldEdge);
        c.Fill(rim, Paint.Vertical(8f, 116f, UiPalette.Gold, UiPalette.GoldDark));
        var face = Shape.Circle(64f, 62f, 43f);
        c.Fill(face, UiDraw.Sheen(64f, 62f, 46f, UiPalette.GoldLight, UiPalette.Gold, Rgba.Hex("#E79A08")));
        c.Stroke(face, 3f, Rgba.Hex("#C47A00"));
        var star = Shape.Star(64f, 64f, 24f, 10.5f).Grow(2.5f);
        // The darker copy, 2 pixels lower, has to come before the star itself to read as its
        // raised side.
        c.Fill(star.Translate(0f, 2f), Rgba.Hex("#C47A00"));
        c.Fill(star, Paint.Vertical(38f, 88f, Rgba.Hex("#FFF3B8"), UiPalette.Gold));
        c.Fill(Shape.Ellipse(44f, 32f, 16f, 7f).Rotate(-0.6f, 44f, 32f), UiDraw.White(0.6f));
        return c;
    }

    public static Canvas FuelCan()
    {
        var c = new Canvas(128, 128);
        var body = Shape.Polygon((32f, 46f), (48f, 30f), (98f, 30f), (98f, 114f), (32f, 114f)).Grow(6f);
        // The neck's inner end at (40, 40) lies just inside the body's slanted corner: that edge
        // runs along x + y = 78 and the point sums to 80. The body, filled after the neck,
        // therefore covers the joint.
        var neck = Shape.Capsule(40f, 40f, 22f, 22f, 8f);
        var cap = Shape.RoundRect(8f, 12f, 22f, 14f, 4f).Rotate(-MathF.PI / 4f, 19f, 19f);
        var handle = Shape.RoundRect(58f, 12f, 42f, 26f, 9f).Subtract(Shape.RoundRect(66f, 19f, 26f, 11f, 4f));
        var all = body.Union(neck).Union(cap).Union(handle);
        c.Shadow(all, 0f, 3f, 4f, UiDraw.Black(0.30f));
        c.Fill(neck.Union(cap), Rgba.Hex("#4A5263"));
        c.Fill(neck.Grow(-3f), Paint.Linear(12f, 12f, 40f, 40f, Gradient.Of(Rgba.Hex("#E4E8EE"), Rgba.Hex("#8D96A6"))));
        c.Fill(cap.Grow(-3f), Rgba.Hex("#2F3645"));
        c.Fill(handle.Union(body), Rgba.Hex("#8E1420"));
        var face = body.Grow(-4f);
        c.Fill(face, Paint.Linear(30f, 26f, 104f, 120f, new Gradient((0f, Rgba.Hex("#FF6B5E")), (0.55f, Rgba.Hex("#E0262E")), (1f, Rgba.Hex("#B3141E")))));
        c.Fill(handle.Grow(-3f), Rgba.Hex("#E0262E"));
        var panel = Shape.RoundRect(44f, 52f, 44f, 50f, 10f);
        c.Fill(panel, Rgba.Hex("#B01620"));
        c.InnerGlow(panel, 5f, UiDraw.Black(0.25f));
        // The triangle's base at y 79 falls within the circle's span of 73 to 95, so the two merge
        // into a single drop with its tip at y 60.
        var drop = Shape.Circle(66f, 84f, 11f).Union(Shape.Polygon((66f, 60f), (76.5f, 79f), (55.5f, 79f)));
        c.Fill(drop, Paint.Vertical(60f, 96f, Rgba.Hex("#FFF6D6"), Rgba.Hex("#FFC12E")));
        c.Fill(face.Intersect(Shape.Rect(0f, 22f, 128f, 18f)), Paint.Vertical(26f, 42f, UiDraw.White(0.35f), UiDraw.White(0f)));
        return c;
    }

    private static Canvas GaugeBar()
    {
        var c = new Canvas(128, 64);
        var bar = Shape.RoundRect(4f, 4f, 120f, 56f, 18f);
        c.Fill(bar, Paint.Vertical(4f, 60f, Rgba.Hex("#0B0F18D8"), Rgba.Hex("#1C2333D8")));
        c.InnerGlow(bar, 10f, UiDraw.Black(0.35f));
        c.Stroke(bar.Grow(-1f), 2f, UiDraw.White(0.28f));
        return c;
    }

    private static Canvas GaugeFill(Rgba top, Rgba bottom)
    {
        var c = new Canvas(128, 64);
        // Drawn on a canvas of the bar's size but inset 10 instead of 4, which leaves 6 pixels of
        // bar showing all round when the two are stacked. The radius drops by the same 6, from 18
        // to 12, so the corners stay concentric.
        var fill = Shape.RoundRect(10f, 10f, 108f, 44f, 12f);
        c.Fill(fill, Paint.Vertical(10f, 54f, top, bottom));
        c.Fill(fill.Intersect(Shape.RoundRect(13f, 12f, 102f, 14f, 7f)), UiDraw.White(0.32f));
        return c;
    }

    private static Canvas Checkmark()
    {
        var c = new Canvas(128, 128);
        UiDraw.RaisedDisc(c, 64f, 60f, 50f, UiPalette.Success, lip: 5f);
        // The glyph shares the disc's centre, (64, 60); move both together, and keep the glyph
        // second or the disc would cover it.
        UiDraw.Glyph(c, UiIcons.Check(), 64f, 60f, 76f, Rgba.White);
        return c;
    }

    private static Canvas Scanlines()
    {
        var c = new Canvas(256, 256);
        c.Shade((x, y) =>
        {
            // Both patterns close at the tile's edge: 256 rows hold 64 groups of four, and the
            // sine below completes four whole waves. A height or wave count that breaks this would
            // show a seam. Row 16 is a bright line at a wave crest, alpha 0.32; row 48, in a
            // trough, gets 0.32 × 0.75 = 0.24.
            var line = y % 4;
            var a = line switch { 0 => 0.32f, 1 => 0.18f, _ => 0.03f };
            var band = 0.5f + (0.5f * MathF.Sin(y / 256f * MathF.Tau * 4f));
            return UiPalette.Cyan.WithAlpha(a * (0.75f + (0.25f * band)));
        });
        return c;
    }

    private static Canvas GlowSprite()
    {
        var c = new Canvas(256, 256);
        c.Shade((x, y) =>
        {
            // The half pixel samples pixel centres, so columns 127 and 128 lie equally far from
            // the middle and the glow is symmetric.
            var dx = (x + 0.5f - 128f) / 128f;
            var dy = (y + 0.5f - 128f) / 128f;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            // Corners lie beyond distance 1, where 1 − d is negative and a fractional power would
            // give NaN, hence the explicit zero. Halfway out, 0.5 to the power 2.2 gives an alpha
            // of about 0.22.
            var a = d >= 1f ? 0f : MathF.Pow(1f - d, 2.2f);
            return Rgba.White.WithAlpha(a);
        });
        return c;
    }
}
