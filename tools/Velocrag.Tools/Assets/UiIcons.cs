/*
 * Builds the icon glyphs as plain geometry, without colour or canvas. The table pairs names and
 * descriptions with builder methods, and Get looks one up by name; other code can also call a
 * builder directly, as the button recipes do with Back, Power and Restart. Builders combine simple
 * shapes by union, subtraction and intersection, and the order counts: a cut removes just what has
 * been added before it. Coordinates assume the 128 px frame with y growing downwards, and arc
 * angles run clockwise from straight up.
 */
namespace Velocrag.Tools.Assets;

/// <summary>
/// The icon glyphs, each a shape in a 128 × 128 frame (a 64-point icon at 2x). They are written as white
/// glyphs the interface can tint, and drawn onto the composed buttons.
/// </summary>
internal static class UiIcons
{
    /// <summary>
    /// UiDraw.Glyph divides by this to scale an icon and uses half of it as the icon's centre, so
    /// it must match the frame the coordinates below are written for.
    /// </summary>
    public const float Size = 128f;
    private const float C = 64f;
    private const float W = 6f; // stroke radius: 12 px lines

    /// <summary>
    /// Holds the builder methods rather than finished shapes, so a shape is constructed when Build
    /// is called and not when the table is created.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Description, Func<Shape> Build)> All =
    [
        ("Play", "play / start race", Play),
        ("Pause", "pause the race", Pause),
        ("Back", "back arrow", Back),
        ("Next", "next level (skip forward)", Next),
        ("Settings", "settings gear", Settings),
        ("Home", "main menu", Home),
        ("Restart", "restart / replay (clockwise arrow)", Restart),
        ("Garage", "garage / car gallery (car side view)", Garage),
        ("Shop", "paint shop (paint roller)", Shop),
        ("Wheel", "wheel height (rim)", Wheel),
        ("Tyre", "tyre size (treaded tyre)", Tyre),
        ("Online", "online mode (globe)", Online),
        ("Trophy", "achievements", Trophy),
        ("Leaderboard", "leaderboards (podium)", Leaderboard),
        ("Share", "share a screenshot", Share),
        ("SoundOn", "game sound on", SoundOn),
        ("SoundOff", "game sound off", SoundOff),
        ("MusicOn", "music on", MusicOn),
        ("MusicOff", "music off", MusicOff),
        ("Video", "rewarded video", Video),
        ("Close", "close (X)", Close),
        ("Check", "check mark", Check),
        ("Plus", "increase (+)", Plus),
        ("Minus", "decrease (-)", Minus),
        ("Camera", "cycle camera view", Camera),
        ("Power", "quit the game", Power),
        ("User", "player / nickname", User),
    ];

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name makes First throw
    /// InvalidOperationException.
    /// </summary>
    public static Shape Get(string name) => All.First(i => i.Name == name).Build();

    /// <summary>
    /// Shifted right so that it looks centred: the corners average x = (50 + 50 + 94) / 3, about
    /// 64.7, although the bounding box is off centre.
    /// </summary>
    public static Shape Play() => Shape.Polygon((50f, 38f), (50f, 90f), (94f, 64f)).Grow(7f);

    public static Shape Pause() => Shape.RoundRect(36f, 30f, 20f, 68f, 6f).Union(Shape.RoundRect(72f, 30f, 20f, 68f, 6f));

    /// <summary>
    /// The three strokes share the end point (32, 64), where their round caps form the tip.
    /// </summary>
    public static Shape Back() => Shape.UnionOf(
        Shape.Capsule(32f, 64f, 96f, 64f, W),
        Shape.Capsule(32f, 64f, 58f, 38f, W),
        Shape.Capsule(32f, 64f, 58f, 90f, W));

    public static Shape Next() => Shape.Polygon((38f, 42f), (38f, 86f), (74f, 64f)).Grow(6f)
        .Union(Shape.RoundRect(82f, 32f, 14f, 64f, 6f));

    public static Shape Settings()
    {
        var gear = Shape.Circle(C, C, 36f);
        for (var k = 0; k < 8; k++)
        {
            // The tooth is drawn at the top, centred on x = 64, and turned in 45° steps. It
            // reaches down to y = 40 while the disc starts at y = 28, so the overlap leaves no
            // gap.
            gear = gear.Union(Shape.RoundRect(55f, 14f, 18f, 26f, 5f).Rotate(k * MathF.PI / 4f, C, C));
        }

        return gear.Subtract(Shape.Circle(C, C, 15f));
    }

    public static Shape Home()
    {
        var roof = Shape.Polygon((64f, 24f), (104f, 60f), (24f, 60f)).Grow(5f);
        var body = Shape.RoundRect(32f, 54f, 64f, 48f, 6f);
        // The door runs to y = 112, past the bottom of the body at 102, so the opening cuts
        // through the lower edge.
        return roof.Union(body).Subtract(Shape.RoundRect(55f, 72f, 18f, 40f, 5f));
    }

    public static Shape Restart()
    {
        const float r = 32f;
        const float end = -0.42f; // where the arrow points, just left of the top
        // Adding a full turn makes the end angle larger than the start (5.86 against 0.55), so the
        // arc sweeps the long way round and leaves its gap at the top.
        var arc = Shape.Arc(C, 66f, r, 12f, 0.55f, MathF.Tau + end);
        var px = C + (r * MathF.Sin(end));
        var py = 66f - (r * MathF.Cos(end));
        // (dx, dy) is the clockwise tangent at the arc's end and (nx, ny) the outward normal. At
        // -0.42 rad the tangent is about (0.91, -0.41), pointing right and slightly up.
        var dx = MathF.Cos(end);
        var dy = MathF.Sin(end);
        var nx = MathF.Sin(end);
        var ny = -MathF.Cos(end);
        // The tip lies 18 px ahead along the tangent, and the base corners 17 px to either side
        // and 4 px back, so that the head overlaps the end of the stroke.
        var head = Shape.Polygon(
            (px + (dx * 18f), py + (dy * 18f)),
            (px + (nx * 17f) - (dx * 4f), py + (ny * 17f) - (dy * 4f)),
            (px - (nx * 17f) - (dx * 4f), py - (ny * 17f) - (dy * 4f))).Grow(2f);
        return arc.Union(head);
    }

    public static Shape Garage()
    {
        var body = Shape.Polygon((16f, 80f), (17f, 66f), (34f, 60f), (48f, 42f), (82f, 42f), (98f, 60f), (112f, 64f), (114f, 80f)).Grow(5f);
        var windows = Shape.Polygon((53f, 49f), (63f, 49f), (63f, 60f), (44f, 60f)).Grow(1f)
            .Union(Shape.Polygon((70f, 49f), (80f, 49f), (90f, 60f), (70f, 60f)).Grow(1f));
        var wells = Shape.Circle(38f, 84f, 17f).Union(Shape.Circle(92f, 84f, 17f));
        var wheels = Shape.Circle(38f, 84f, 12f).Union(Shape.Circle(92f, 84f, 12f))
            .Subtract(Shape.Circle(38f, 84f, 4f).Union(Shape.Circle(92f, 84f, 4f)));
        // The wheels are added after the wells are cut; the other way round, the cut would erase
        // them. Radii 17 and 12 leave a 5 px gap around each wheel.
        return body.Subtract(windows).Subtract(wells).Union(wheels);
    }

    public static Shape Shop()
    {
        var roller = Shape.RoundRect(20f, 22f, 70f, 28f, 9f);
        // Each stroke starts where the previous one ends, from the roller's right edge at x = 90
        // to (64, 82), just inside the handle.
        var frame = Shape.UnionOf(
            Shape.Capsule(90f, 36f, 102f, 36f, 4.5f),
            Shape.Capsule(102f, 36f, 102f, 62f, 4.5f),
            Shape.Capsule(102f, 62f, 64f, 70f, 4.5f),
            Shape.Capsule(64f, 70f, 64f, 82f, 4.5f));
        var handle = Shape.RoundRect(55f, 80f, 18f, 34f, 7f);
        return roller.Union(frame).Union(handle);
    }

    public static Shape Wheel()
    {
        var shape = Shape.Ring(C, C, 44f, 12f).Union(Shape.Circle(C, C, 13f));
        for (var k = 0; k < 5; k++)
        {
            var a = k * MathF.Tau / 5f;
            shape = shape.Union(Shape.Capsule(C, C, C + (40f * MathF.Sin(a)), C - (40f * MathF.Cos(a)), 5.5f));
        }

        // The hole is cut last because the spokes all start at the centre and would fill it again.
        return shape.Subtract(Shape.Circle(C, C, 4.5f));
    }

    public static Shape Tyre()
    {
        var tyre = Shape.Circle(C, C, 52f).Subtract(Shape.Circle(C, C, 31f));
        for (var k = 0; k < 16; k++)
        {
            // The notch spans y = 8 to 19 and the tyre begins at y = 12, so it cuts 7 px deep and
            // the excess lies outside. Sixteen copies sit 22.5° apart.
            tyre = tyre.Subtract(Shape.RoundRect(60f, 8f, 8f, 11f, 2f).Rotate(k * MathF.Tau / 16f, C, C));
        }

        var rim = Shape.Ring(C, C, 20f, 7f).Union(Shape.Circle(C, C, 7f));
        for (var k = 0; k < 4; k++)
        {
            // The extra 45° turns the four spokes into an X instead of an upright cross.
            var a = (k * MathF.Tau / 4f) + (MathF.PI / 4f);
            rim = rim.Union(Shape.Capsule(C, C, C + (20f * MathF.Sin(a)), C - (20f * MathF.Cos(a)), 3.5f));
        }

        return tyre.Union(rim);
    }

    public static Shape Online()
    {
        var disc = Shape.Circle(C, C, 44f);
        // The straight lines run from 10 to 118, beyond the disc, and the intersection trims them
        // to its curve; the ring added afterwards covers the cut ends.
        var lines = Shape.UnionOf(
            Shape.Ellipse(C, C, 19f, 44f).Outline(8f),
            Shape.Capsule(10f, C, 118f, C, 4f),
            Shape.Capsule(10f, 42f, 118f, 42f, 4f),
            Shape.Capsule(10f, 86f, 118f, 86f, 4f),
            Shape.Capsule(C, 10f, C, 118f, 4f)).Intersect(disc);
        return Shape.Ring(C, C, 44f, 9f).Union(lines);
    }

    public static Shape Trophy()
    {
        // The rectangle cuts the circle off above y = 20, and the rounded bar then gives the bowl
        // a flat top and straight upper sides.
        var bowl = Shape.Circle(C, 38f, 30f).Intersect(Shape.Rect(30f, 20f, 68f, 60f)).Union(Shape.RoundRect(34f, 18f, 60f, 22f, 3f));
        // Angles from π to 2π give the left half of a circle and 0 to π the right half, so both
        // handles bulge outwards.
        var handles = Shape.Arc(34f, 40f, 13f, 8f, MathF.PI, MathF.Tau).Union(Shape.Arc(94f, 40f, 13f, 8f, 0f, MathF.PI));
        var stem = Shape.Polygon((58f, 66f), (70f, 66f), (72f, 90f), (56f, 90f));
        var foot = Shape.RoundRect(40f, 88f, 48f, 10f, 3f).Union(Shape.RoundRect(32f, 98f, 64f, 14f, 4f));
        return bowl.Union(handles).Union(stem).Union(foot).Subtract(Shape.Star(C, 38f, 13f, 5.5f));
    }

    /// <summary>
    /// The steps share a baseline at y = 110 (46 + 64, 66 + 44, 80 + 30) and have 4 px gaps, so
    /// change a top and its height together.
    /// </summary>
    public static Shape Leaderboard() => Shape.UnionOf(
        Shape.RoundRect(49f, 46f, 30f, 64f, 4f),
        Shape.RoundRect(15f, 66f, 30f, 44f, 4f),
        Shape.RoundRect(83f, 80f, 30f, 30f, 4f),
        Shape.Star(C, 26f, 14f, 6f).Grow(1.5f));

    public static Shape Share() => Shape.UnionOf(
        Shape.Circle(90f, 30f, 15f),
        Shape.Circle(36f, 64f, 15f),
        Shape.Circle(90f, 98f, 15f),
        Shape.Capsule(90f, 30f, 36f, 64f, 5f),
        Shape.Capsule(36f, 64f, 90f, 98f, 5f));

    private static Shape Speaker() => Shape.RoundRect(20f, 48f, 22f, 32f, 4f)
        .Union(Shape.Polygon((38f, 50f), (62f, 30f), (62f, 98f), (38f, 78f)).Grow(3f));

    /// <summary>
    /// Both angle ranges are symmetric about π/2, which points right, so the waves open away from
    /// the cone.
    /// </summary>
    public static Shape SoundOn() => Speaker()
        .Union(Shape.Arc(58f, C, 20f, 9f, 0.75f, MathF.PI - 0.75f))
        .Union(Shape.Arc(58f, C, 38f, 9f, 0.8f, MathF.PI - 0.8f));

    public static Shape SoundOff() => Speaker()
        .Union(Shape.Capsule(78f, 46f, 110f, 82f, 6f))
        .Union(Shape.Capsule(110f, 46f, 78f, 82f, 6f));

    private static Shape Note()
    {
        var heads = Shape.Ellipse(42f, 92f, 15f, 11f).Rotate(-0.35f, 42f, 92f)
            .Union(Shape.Ellipse(90f, 82f, 15f, 11f).Rotate(-0.35f, 90f, 82f));
        var stems = Shape.Rect(48f, 30f, 9f, 62f).Union(Shape.Rect(96f, 20f, 9f, 62f));
        // The beam's upper edge rises from y = 30 to 18 and passes y = 20 near x = 96, which is
        // why the second stem starts 10 px higher than the first.
        var beam = Shape.Polygon((48f, 30f), (105f, 18f), (105f, 34f), (48f, 46f));
        return heads.Union(stems).Union(beam);
    }

    public static Shape MusicOn() => Note();

    /// <summary>
    /// The wide stroke first clears a channel of radius 11, then the slash of radius 5 goes into
    /// it. The 6 px left free on each side keeps the slash readable in a single-colour glyph.
    /// </summary>
    public static Shape MusicOff() => Note()
        .Subtract(Shape.Capsule(18f, 18f, 110f, 110f, 11f))
        .Union(Shape.Capsule(18f, 18f, 110f, 110f, 5f));

    public static Shape Video()
    {
        var body = Shape.RoundRect(14f, 36f, 72f, 56f, 12f);
        var lens = Shape.Polygon((90f, 62f), (112f, 46f), (112f, 82f), (90f, 66f)).Grow(4f);
        var play = Shape.Polygon((42f, 52f), (42f, 76f), (62f, 64f)).Grow(2f);
        return body.Union(lens).Subtract(play);
    }

    public static Shape Close() => Shape.Capsule(36f, 36f, 92f, 92f, 7f).Union(Shape.Capsule(92f, 36f, 36f, 92f, 7f));

    public static Shape Check() => Shape.Capsule(28f, 66f, 52f, 90f, 7f).Union(Shape.Capsule(52f, 90f, 100f, 40f, 7f));

    public static Shape Plus() => Shape.Capsule(C, 28f, C, 100f, 7f).Union(Shape.Capsule(28f, C, 100f, C, 7f));

    public static Shape Minus() => Shape.Capsule(28f, C, 100f, C, 7f);

    public static Shape Camera()
    {
        var body = Shape.RoundRect(14f, 38f, 100f, 66f, 12f).Union(Shape.RoundRect(42f, 26f, 44f, 24f, 6f));
        // Cutting at radius 22 and then adding a disc of 13 leaves a 9 px ring around the lens;
        // reversing the steps would remove the disc.
        return body.Subtract(Shape.Circle(C, 71f, 22f)).Union(Shape.Circle(C, 71f, 13f));
    }

    /// <summary>
    /// The arc leaves out 0.62 rad, about 36°, on both sides of the top, and the upright stroke
    /// stands in that opening.
    /// </summary>
    public static Shape Power() => Shape.Arc(C, 68f, 36f, 12f, 0.62f, MathF.Tau - 0.62f)
        .Union(Shape.Capsule(C, 20f, C, 62f, W));

    /// <summary>
    /// The shoulders are the cap of a large circle, clipped flat at y = 112. The cap starts at y =
    /// 72 and the head ends at 64, leaving 8 px between them.
    /// </summary>
    public static Shape User() => Shape.Circle(C, 42f, 22f)
        .Union(Shape.Circle(C, 118f, 46f).Intersect(Shape.RoundRect(14f, 72f, 100f, 40f, 8f)));
}
