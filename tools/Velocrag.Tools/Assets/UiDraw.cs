namespace Velocrag.Tools.Assets;

/// <summary>Drawing recipes shared by the UI sprites: raised buttons, glass discs and glyphs placed on them.</summary>
internal static class UiDraw
{
    public static Rgba White(float a) => Rgba.White.WithAlpha(a);

    public static Rgba Black(float a) => Rgba.Black.WithAlpha(a);

    /// <summary>
    /// A raised rounded button: soft shadow, a darker lip <paramref name="lip"/> pixels deep under the face,
    /// a vertical face gradient, a gloss band of <paramref name="gloss"/> pixels and a light rim along the top.
    /// </summary>
    public static void RaisedRect(Canvas c, float x, float y, float w, float h, float r, ButtonColours col, float lip = 8f, float gloss = 26f)
    {
        var all = Shape.RoundRect(x, y, w, h, r);
        c.Shadow(all, 0f, 3f, 5f, Black(0.30f));
        c.Fill(Shape.RoundRect(x, y + lip, w, h - lip, r), col.Lip);
        var faceH = h - lip;
        var face = Shape.RoundRect(x, y, w, faceH, r);
        c.Fill(face, Paint.Vertical(y, y + faceH, col.Top, col.Bottom));
        c.Fill(face.Intersect(Shape.RoundRect(x + 3f, y + 2f, w - 6f, gloss, Math.Max(2f, r - 3f))), Paint.Vertical(y, y + gloss, White(0.30f), White(0.02f)));
        c.Stroke(face.Grow(-1.5f), 3f, Paint.Vertical(y, y + Math.Min(faceH, 2f * r), White(0.50f), White(0f)));
        c.Stroke(all.Grow(-0.5f), 1f, Black(0.18f));
    }

    /// <summary>A raised round button of radius r centred at (cx, cy) (the face; the lip hangs below it).</summary>
    public static void RaisedDisc(Canvas c, float cx, float cy, float r, ButtonColours col, float lip = 6f)
    {
        var all = Shape.Circle(cx, cy, r).Union(Shape.Circle(cx, cy + lip, r));
        c.Shadow(all, 0f, 3f, 5f, Black(0.30f));
        c.Fill(Shape.Circle(cx, cy + lip, r), col.Lip);
        var face = Shape.Circle(cx, cy, r);
        c.Fill(face, Paint.Vertical(cy - r, cy + r, col.Top, col.Bottom));
        c.Fill(face.Intersect(Shape.Ellipse(cx, cy - (r * 0.45f), r * 0.82f, r * 0.5f)), Paint.Vertical(cy - r, cy, White(0.30f), White(0.03f)));
        c.Stroke(face.Grow(-1.5f), 3f, Paint.Vertical(cy - r, cy + (r * 0.4f), White(0.55f), White(0f)));
    }

    /// <summary>A translucent dark disc with a light rim, for on-screen controls over the 3D view.</summary>
    public static void GlassDisc(Canvas c, float cx, float cy, float r)
    {
        var disc = Shape.Circle(cx, cy, r);
        c.Shadow(disc, 0f, 3f, 6f, Black(0.35f));
        c.Fill(disc, Paint.Vertical(cy - r, cy + r, Rgba.Hex("#3A4459D0"), Rgba.Hex("#161B28D8")));
        c.Fill(disc.Intersect(Shape.Ellipse(cx, cy - (r * 0.5f), r * 0.8f, r * 0.45f)), Paint.Vertical(cy - r, cy, White(0.16f), White(0f)));
        c.Stroke(disc.Grow(-2f), 4f, Paint.Vertical(cy - r, cy + r, White(0.55f), White(0.15f)));
    }

    /// <summary>Places a 128-frame icon glyph centred at (cx, cy) at the given size, with a soft drop shadow.</summary>
    public static void Glyph(Canvas c, Shape icon128, float cx, float cy, float size, Rgba colour, bool shadow = true)
    {
        var k = size / UiIcons.Size;
        var placed = icon128.Translate(cx - (UiIcons.Size / 2f), cy - (UiIcons.Size / 2f)).Scale(k, cx, cy);
        if (shadow)
        {
            c.Shadow(placed, 0f, 2f * k * 2f, 3f, Black(0.28f));
        }

        c.Fill(placed, colour);
    }

    /// <summary>A badge shape filled with a radial highlight towards the top left.</summary>
    public static Paint Sheen(float cx, float cy, float r, Rgba light, Rgba mid, Rgba dark) =>
        Paint.Radial(cx - (r * 0.35f), cy - (r * 0.45f), r * 1.6f, new Gradient((0f, light), (0.45f, mid), (1f, dark)));
}
