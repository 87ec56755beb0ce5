/*
 * Draws the driving controls (pedals, steering arrows, reset button, steering wheel) and the two
 * layers of the speedometer, and registers them through Write. The dial and its needle share a 512
 * × 512 canvas with the pivot at (256, 256), so they line up when stacked and the needle can turn
 * about its centre. DialAngle turns a speed into an angle and Polar turns that angle into a pixel,
 * which keeps the ticks, labels and colour track on one scale. Paint order matters throughout,
 * because later fills hide the joins of earlier ones.
 */
namespace Velocrag.Tools.Assets;

/// <summary>On-screen driving controls, the steering wheel and the speedometer.</summary>
internal static class UiControlSprites
{
    /// <summary>The speedometer's sweep: 0 km/h at −135° (clockwise from straight up), the top speed at +135°.</summary>
    public const float DialStartDegrees = -135f;
    public const float DialEndDegrees = 135f;
    /// <summary>
    /// A multiple of 40 keeps a labelled tick at the end of the sweep. The sprite description in
    /// Write repeats this value and the sweep angles as plain text, so update it as well.
    /// </summary>
    public const int DialMaxSpeed = 240;

    public static void Write(AssetOutput o)
    {
        o.Sprite("Ui/Controls/PedalGas", Pedal(176, 272, Rgba.Hex("#3BE27A"), ridges: 6), "gas pedal (hold)");
        o.Sprite("Ui/Controls/PedalBrake", Pedal(224, 208, Rgba.Hex("#FF4B55"), ridges: 4), "brake / reverse pedal (hold)");
        o.Sprite("Ui/Controls/ArrowLeft", Arrow(left: true), "steer left (hold)");
        o.Sprite("Ui/Controls/ArrowRight", Arrow(left: false), "steer right (hold)");
        o.Sprite("Ui/Controls/Reset", ResetButton(), "reset the car onto the road");
        o.Sprite("Ui/Controls/SteeringWheel", SteeringWheel(), "on-screen steering wheel, top view; rotate about the centre, the orange mark is the top");
        o.Sprite("Ui/Speedometer", Dial(), "speedometer dial 0-240 km/h, sweep -135..+135 degrees clockwise from up");
        o.Sprite("Ui/SpeedometerNeedle", Needle(), "speedometer needle pointing up; rotate about the centre");
    }

    /// <summary>
    /// The plate leaves 12 px at the sides, 8 above and 16 below, where the shadow falls. Pass at
    /// least two ridges, since their spacing divides by ridges - 1.
    /// </summary>
    private static Canvas Pedal(int w, int h, Rgba accent, int ridges)
    {
        var c = new Canvas(w, h);
        var plate = Shape.RoundRect(12f, 8f, w - 24f, h - 24f, 30f);
        c.Shadow(plate, 0f, 5f, 7f, UiDraw.Black(0.40f));
        c.Fill(plate, Paint.Vertical(8f, h - 16f, Rgba.Hex("#465066E8"), Rgba.Hex("#1A2030F0")));
        c.Fill(plate.Intersect(Shape.Rect(0f, 8f, w, 40f)), Paint.Vertical(8f, 48f, UiDraw.White(0.12f), UiDraw.White(0f)));
        c.Glow(plate.Outline(4f), 8f, accent.WithAlpha(0.35f));
        c.Stroke(plate.Grow(-2f), 5f, accent);
        var top = 42f;
        var bottom = h - 58f;
        for (var i = 0; i < ridges; i++)
        {
            // Spreads the ridges evenly with the first on top and the last on bottom. The gas
            // pedal has h = 272, so bottom is 214 and six ridges lie (214 - 42) / 5 = 34.4 px
            // apart.
            var y = top + ((bottom - top) * i / (ridges - 1));
            var ridge = Shape.Capsule(44f, y, w - 44f, y, 8f);
            c.Fill(ridge.Translate(0f, 3f), UiDraw.Black(0.35f));
            c.Fill(ridge, Paint.Vertical(y - 8f, y + 8f, Rgba.Hex("#8D97AB"), Rgba.Hex("#4E586C")));
        }

        return c;
    }

    private static Canvas Arrow(bool left)
    {
        var c = new Canvas(192, 192);
        UiDraw.GlassDisc(c, 96f, 92f, 82f);
        // Drawn pointing left, with its tip at x = 70.
        var tri = Shape.Polygon((70f, 92f), (118f, 60f), (118f, 124f)).Grow(7f);
        if (!left)
        {
            // Mirrors about the disc's centre line, taking the tip from x = 70 to 122. This has to
            // happen before the shadow and fill, which both use the final shape.
            tri = tri.MirrorX(96f);
        }

        c.Shadow(tri, 0f, 3f, 3f, UiDraw.Black(0.30f));
        c.Fill(tri, Rgba.White);
        return c;
    }

    private static Canvas ResetButton()
    {
        var c = new Canvas(160, 160);
        UiDraw.GlassDisc(c, 80f, 76f, 66f);
        UiDraw.Glyph(c, UiIcons.Restart(), 80f, 76f, 88f, Rgba.Hex("#FFB13D"));
        return c;
    }

    private static Canvas SteeringWheel()
    {
        const float s = 512f;
        const float cx = s / 2f;
        const float cy = s / 2f;
        var c = new Canvas(512, 512);
        var rim = Shape.Ring(cx, cy, 198f, 46f);
        // The spokes deliberately run too far at both ends: they start under the hub and end
        // beneath the rim, and both are filled later and cover the ends.
        var spokes = Shape.UnionOf(
            Shape.Polygon((cx - 60f, cy - 30f), (cx - 190f, cy - 22f), (cx - 190f, cy + 34f), (cx - 60f, cy + 40f)).Grow(6f),
            Shape.Polygon((cx + 60f, cy - 30f), (cx + 190f, cy - 22f), (cx + 190f, cy + 34f), (cx + 60f, cy + 40f)).Grow(6f),
            Shape.Polygon((cx - 36f, cy + 50f), (cx + 36f, cy + 50f), (cx + 26f, cy + 190f), (cx - 26f, cy + 190f)).Grow(6f));
        var hub = Shape.Circle(cx, cy + 4f, 76f);
        // One merged outline gives a single shadow; separate ones would let the parts darken each
        // other.
        var all = rim.Union(spokes).Union(hub);
        c.Shadow(all, 0f, 10f, 14f, UiDraw.Black(0.40f));

        c.Fill(spokes, Paint.Vertical(cy - 40f, cy + 200f, Rgba.Hex("#A3ADBE"), Rgba.Hex("#4E576A")));
        c.Stroke(spokes.Grow(-1.5f), 3f, UiDraw.White(0.25f));

        c.Fill(rim, Paint.Radial(cx, cy - 60f, 300f, new Gradient((0f, Rgba.Hex("#3C4250")), (1f, Rgba.Hex("#14171E")))));
        // Finger grips along the inside of the rim.
        for (var k = 0; k < 28; k++)
        {
            var a = k * MathF.Tau / 28f;
            var gx = cx + (178f * MathF.Sin(a));
            var gy = cy - (178f * MathF.Cos(a));
            // Clipped to the rim, because a 6 px dot centred at radius 178 would otherwise spill
            // into the opening.
            c.Fill(Shape.Circle(gx, gy, 6f).Intersect(rim), UiDraw.Black(0.35f));
        }

        c.Stroke(Shape.Circle(cx, cy, 219f), 3f, Paint.Vertical(cy - 220f, cy + 220f, UiDraw.White(0.35f), UiDraw.White(0.05f)));
        c.Stroke(Shape.Circle(cx, cy, 176f), 2f, UiDraw.Black(0.5f));
        // The top mark makes the rotation obvious.
        var mark = Shape.Arc(cx, cy, 198f, 46f, -0.13f, 0.13f, roundEnds: false);
        // Spans 0.13 rad, about 7.4°, to each side of the top. It must follow the grip loop, since
        // it covers the grip drawn at k = 0.
        c.Fill(mark, Paint.Vertical(cy - 222f, cy - 176f, Rgba.Hex("#FFB13D"), Rgba.Hex("#FF6A12")));
        c.Stroke(mark.Grow(-1f), 2f, UiDraw.White(0.35f));

        c.Fill(hub, Paint.Vertical(cy - 72f, cy + 80f, Rgba.Hex("#3A4152"), Rgba.Hex("#161A22")));
        c.Stroke(hub.Grow(-3f), 6f, Paint.Vertical(cy - 72f, cy + 80f, Rgba.Hex("#8C96A8"), Rgba.Hex("#3A4152")));
        var badge = Shape.Polygon((cx - 30f, cy - 18f), (cx - 12f, cy - 18f), (cx, cy + 8f), (cx + 12f, cy - 18f), (cx + 30f, cy - 18f), (cx, cy + 30f)).Grow(2f);
        c.Fill(badge, Paint.Vertical(cy - 20f, cy + 30f, Rgba.Hex("#FFB13D"), Rgba.Hex("#FF6A12")));
        return c;
    }

    /// <summary>
    /// Linear from speed to radians, clockwise from straight up. Speed 120 gives -135 + 270 × 120 /
    /// 240 = 0, straight up, and 200 gives +90°, pointing right.
    /// </summary>
    private static float DialAngle(float speed) => (DialStartDegrees + ((DialEndDegrees - DialStartDegrees) * speed / DialMaxSpeed)) * MathF.PI / 180f;

    /// <summary>
    /// Sine drives x and cosine is subtracted from y, because y grows downwards: angle 0 lands at
    /// (256, 256 - r) and +90° at (256 + r, 256).
    /// </summary>
    private static (float X, float Y) Polar(float angle, float r) => (256f + (r * MathF.Sin(angle)), 256f - (r * MathF.Cos(angle)));

    private static Canvas Dial()
    {
        var c = new Canvas(512, 512);
        var bezel = Shape.Circle(256f, 256f, 246f);
        c.Shadow(bezel, 0f, 6f, 8f, UiDraw.Black(0.40f));
        c.Fill(bezel, Paint.Linear(80f, 20f, 430f, 490f, new Gradient((0f, Rgba.Hex("#A8B1C2")), (0.45f, Rgba.Hex("#4A5366")), (1f, Rgba.Hex("#1D2230")))));
        var face = Shape.Circle(256f, 256f, 228f);
        c.Fill(face, Paint.Radial(256f, 200f, 260f, new Gradient((0f, Rgba.Hex("#28324A")), (1f, Rgba.Hex("#0B0F18")))));
        c.InnerGlow(face, 18f, UiDraw.Black(0.45f));

        // Colour track: cool to warm, red for the top fifth.
        var start = DialAngle(0f);
        var red = DialAngle(DialMaxSpeed * 0.8f);
        var end = DialAngle(DialMaxSpeed);
        var track = Shape.Arc(256f, 256f, 204f, 10f, start, red, roundEnds: false);
        c.Fill(track, Paint.Custom((x, y) =>
        {
            // Inverse of Polar: recovers the clockwise-from-up angle of a pixel. Atan2 jumps
            // between +π and -π straight down, which falls in the open gap of the dial, so the
            // gradient along the track has no seam.
            var a = MathF.Atan2(x - 256f, -(y - 256f));
            // Clamped because pixels on the edge of the arc can lie slightly outside the start and
            // red angles.
            var t = Math.Clamp((a - start) / (red - start), 0f, 1f);
            return Rgba.Lerp(Rgba.Hex("#3FA9FF"), Rgba.Hex("#FFB13D"), t).WithAlpha(0.85f);
        }));
        c.Fill(Shape.Arc(256f, 256f, 204f, 10f, red, end, roundEnds: false), Rgba.Hex("#FF3B3B"));

        for (var v = 0; v <= DialMaxSpeed; v += 10)
        {
            var a = DialAngle(v);
            var major = v % 20 == 0;
            var (x0, y0) = Polar(a, major ? 168f : 180f);
            var (x1, y1) = Polar(a, 194f);
            // Uses the same four-fifths limit as the track: 0.8 × 240 = 192, so 200 is the first
            // red tick.
            var colour = v >= DialMaxSpeed * 0.8f ? Rgba.Hex("#FF6B6B") : Rgba.White.WithAlpha(major ? 0.95f : 0.55f);
            c.Fill(Shape.Capsule(x0, y0, x1, y1, major ? 3.5f : 2f), colour);
            // Multiples of 40 are also multiples of 20, so labels sit at long ticks, from 0 to
            // 240.
            if (v % 40 == 0)
            {
                var (tx, ty) = Polar(a, 136f);
                var label = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
                c.Fill(StrokeFont.Centered(label, tx, ty, 26f, 5f), UiDraw.White(0.92f));
            }
        }

        c.Stroke(face, 3f, UiDraw.Black(0.6f));
        return c;
    }

    private static Canvas Needle()
    {
        var c = new Canvas(512, 512);
        // The tip reaches y = 62, which is 194 px from the pivot and equal to the outer radius of
        // the ticks. The tail extends 30 px past the pivot, and the hub painted later covers the
        // pivot itself.
        var needle = Shape.Polygon((248f, 286f), (264f, 286f), (258.5f, 62f), (253.5f, 62f)).Grow(1.5f);
        c.Glow(needle, 10f, Rgba.Hex("#FF5A1F").WithAlpha(0.45f));
        c.Shadow(needle, 0f, 4f, 4f, UiDraw.Black(0.45f));
        c.Fill(needle, Paint.Vertical(60f, 290f, Rgba.Hex("#FFD080"), Rgba.Hex("#FF4A12")));
        var hub = Shape.Circle(256f, 256f, 26f);
        c.Shadow(hub, 0f, 4f, 5f, UiDraw.Black(0.5f));
        c.Fill(hub, Paint.Vertical(230f, 282f, Rgba.Hex("#9AA4B6"), Rgba.Hex("#2A3142")));
        c.Fill(Shape.Circle(256f, 256f, 14f), Paint.Vertical(242f, 270f, Rgba.Hex("#2A3142"), Rgba.Hex("#11151E")));
        return c;
    }
}
