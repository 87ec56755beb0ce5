/*
 * Describes 2D areas as functions from a point to a signed distance, paired with a box around the
 * inside. Factory methods build primitives, and the corner-based ones, including the heart, all
 * end in the polygon code. Combining and transforming methods change nothing in place: they
 * capture the operands' functions in a new closure and work out a new box. Asking for a distance
 * therefore runs the whole chain of closures, so its cost grows with the number of nested shapes.
 * The box is separate data that the distance does not consult, so both must be kept in step when a
 * method changes.
 */
namespace Velocrag.Tools.Assets;

/// <summary>
/// A 2D shape as a signed distance field in pixels (negative inside, positive outside) with a bounding box of its
/// inside. Distances of combined shapes are exact near the outline, which is all anti-aliasing, strokes and glows need.
/// </summary>
public sealed class Shape
{
    /// <summary>
    /// Takes a point as (x, y) with y pointing down. Derived shapes capture this delegate, not the
    /// shape that holds it.
    /// </summary>
    private readonly Func<float, float, float> _distance;

    /// <summary>
    /// Stores the box unchecked, so the caller must pass one that encloses every point where the
    /// distance is negative.
    /// </summary>
    public Shape(Func<float, float, float> distance, float minX, float minY, float maxX, float maxY)
    {
        _distance = distance;
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    public float MinX { get; }

    public float MinY { get; }

    public float MaxX { get; }

    public float MaxY { get; }

    public float Distance(float x, float y) => _distance(x, y);

    // ---- primitives ----

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>Axis-aligned rectangle with corner radius (clamped to half the shorter side).</summary>
    public static Shape RoundRect(float x, float y, float w, float h, float radius)
    {
        var hx = w / 2f;
        var hy = h / 2f;
        var cx = x + hx;
        var cy = y + hy;
        // Half the shorter side is the largest radius that fits. A negative width or height puts
        // the upper limit below 0, and Math.Clamp then throws.
        var r = Math.Clamp(radius, 0f, Math.Min(hx, hy));
        return new(
            (px, py) =>
            {
                // Measures from an inner rectangle shrunk by r, whose distance is then reduced by
                // r to round the corners. Outside it the length of (ox, oy) counts; inside, the
                // larger negative of qx and qy. For 20 × 10 with r = 2, the centre gives qx = -8
                // and qy = -3, so -3 - 2 = -5, the distance to the nearest side.
                var qx = MathF.Abs(px - cx) - (hx - r);
                var qy = MathF.Abs(py - cy) - (hy - r);
                var ox = MathF.Max(qx, 0f);
                var oy = MathF.Max(qy, 0f);
                return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
            },
            x,
            y,
            x + w,
            y + h);
    }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0f);

    /// <summary>Circle outline of radius r (to the middle of the band) and band thickness t.</summary>
    public static Shape Ring(float cx, float cy, float r, float thickness) => Circle(cx, cy, r).Outline(thickness);

    /// <summary>Ellipse (approximate distance, exact on the outline).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        return new(
            (x, y) =>
            {
                var nx = (x - cx) / rx;
                var ny = (y - cy) / ry;
                var k0 = MathF.Sqrt((nx * nx) + (ny * ny));
                var gx = nx / rx;
                var gy = ny / ry;
                var k1 = MathF.Sqrt((gx * gx) + (gy * gy));
                // Dividing by k1, the gradient length, turns the normalised value into pixels.
                // With equal radii r it reduces to the exact d - r. At the centre k1 is 0, so the
                // smaller radius is returned as the depth instead.
                return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
            },
            cx - rx,
            cy - ry,
            cx + rx,
            cy + ry);
    }

    /// <summary>A line segment with round ends of radius r (a capsule).</summary>
    public static Shape Capsule(float x0, float y0, float x1, float y1, float r)
    {
        var ex = x1 - x0;
        var ey = y1 - y0;
        // The floor avoids 0 / 0 when both ends coincide; t is then 0 and the capsule becomes a
        // circle.
        var len2 = Math.Max((ex * ex) + (ey * ey), 1e-9f);
        return new(
            (x, y) =>
            {
                var wx = x - x0;
                var wy = y - y0;
                // Position of the nearest point along the segment, held to 0..1 so that points
                // beyond an end measure to that end, which makes the caps round.
                var t = Math.Clamp(((wx * ex) + (wy * ey)) / len2, 0f, 1f);
                var dx = wx - (ex * t);
                var dy = wy - (ey * t);
                return MathF.Sqrt((dx * dx) + (dy * dy)) - r;
            },
            Math.Min(x0, x1) - r,
            Math.Min(y0, y1) - r,
            Math.Max(x0, x1) + r,
            Math.Max(y0, y1) + r);
    }

    /// <summary>A closed polygon (any winding, may be concave) with an exact distance.</summary>
    public static Shape Polygon(IReadOnlyList<(float X, float Y)> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var n = points.Count;
        if (n < 3)
        {
            throw new ArgumentException("a polygon needs three points", nameof(points));
        }

        // Copies the coordinates, so later changes to the caller's list do not alter the shape.
        var vx = points.Select(p => p.X).ToArray();
        var vy = points.Select(p => p.Y).ToArray();
        return new(
            (x, y) =>
            {
                // Works with squared distances and takes one square root at the end. The first
                // corner only seeds the minimum.
                var d = ((x - vx[0]) * (x - vx[0])) + ((y - vy[0]) * (y - vy[0]));
                var s = 1f;
                // j trails i by one and starts at the last corner, so the closing edge is
                // included.
                for (int i = 0, j = n - 1; i < n; j = i, i++)
                {
                    var ex = vx[j] - vx[i];
                    var ey = vy[j] - vy[i];
                    var wx = x - vx[i];
                    var wy = y - vy[i];
                    // The floor keeps duplicate neighbouring points, which form an edge of length
                    // zero, from dividing by zero.
                    var t = Math.Clamp(((wx * ex) + (wy * ey)) / Math.Max((ex * ex) + (ey * ey), 1e-12f), 0f, 1f);
                    var bx = wx - (ex * t);
                    var by = wy - (ey * t);
                    d = MathF.Min(d, (bx * bx) + (by * by));
                    // Counts the edges that a horizontal ray towards larger x crosses, flipping
                    // the sign at each one; an odd count leaves it negative, meaning inside. Using
                    // >= at one end and < at the other stops a corner shared by two edges from
                    // being counted twice. The two accepted cases are edges running in opposite y
                    // directions, which is why winding does not matter.
                    var c1 = y >= vy[i];
                    var c2 = y < vy[j];
                    var c3 = (ex * wy) > (ey * wx);
                    if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    {
                        s = -s;
                    }
                }

                return s * MathF.Sqrt(d);
            },
            vx.Min(),
            vy.Min(),
            vx.Max(),
            vy.Max());
    }

    /// <summary>
    /// The cast selects the list overload; without it this method would call itself without end.
    /// </summary>
    public static Shape Polygon(params (float X, float Y)[] points) => Polygon((IReadOnlyList<(float X, float Y)>)points);

    /// <summary>Regular n-gon; rotation in radians, 0 puts a corner straight up.</summary>
    public static Shape RegularPolygon(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var pts = new (float, float)[sides];
        for (var i = 0; i < sides; i++)
        {
            // Angles run clockwise from straight up. With four sides and no rotation, corner 0 is
            // (cx, cy - r) and corner 1 is (cx + r, cy). One or two sides are rejected by Polygon.
            var a = rotation + (i * MathF.Tau / sides);
            pts[i] = (cx + (r * MathF.Sin(a)), cy - (r * MathF.Cos(a)));
        }

        return Polygon(pts);
    }

    /// <summary>Star with the given number of points; rotation 0 puts a point straight up.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0f)
    {
        var pts = new (float, float)[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            // Corners are half a point apart, 36 degrees for five points, with even ones on the
            // outer radius and odd ones on the inner.
            var a = rotation + (i * MathF.PI / points);
            var r = (i % 2) == 0 ? outer : inner;
            pts[i] = (cx + (r * MathF.Sin(a)), cy - (r * MathF.Cos(a)));
        }

        return Polygon(pts);
    }

    /// <summary>
    /// A band along a circular arc with round ends. Angles in radians, measured clockwise from straight up
    /// (screen coordinates, y down); the arc runs clockwise from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float from, float to, bool roundEnds = true)
    {
        // Makes the clockwise sweep non-negative: from 3π/2 to π/2 gives -π, then π, so the arc
        // passes over the top. Equal angles leave a sweep of zero, not a full circle.
        var span = to - from;
        while (span < 0f)
        {
            span += MathF.Tau;
        }

        var e0x = cx + (r * MathF.Sin(from));
        var e0y = cy - (r * MathF.Cos(from));
        var e1x = cx + (r * MathF.Sin(to));
        var e1y = cy - (r * MathF.Cos(to));
        var half = thickness / 2f;
        // The box encloses the full circle of the band whatever the sweep, so it can be looser
        // than the arc.
        return new(
            (x, y) =>
            {
                // Swapping the usual Atan2 arguments measures clockwise from straight up. The
                // remainder keeps its sign, so negative results are raised by a turn to be
                // comparable with span.
                var a = MathF.Atan2(x - cx, -(y - cy)) - from;
                a %= MathF.Tau;
                if (a < 0f)
                {
                    a += MathF.Tau;
                }

                if (a <= span)
                {
                    return MathF.Abs(MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r) - half;
                }

                if (roundEnds)
                {
                    // Outside the sweep the nearest part is one of the end points on the centre
                    // line, treated as a circle of half the thickness.
                    var d0 = MathF.Sqrt(((x - e0x) * (x - e0x)) + ((y - e0y) * (y - e0y)));
                    var d1 = MathF.Sqrt(((x - e1x) * (x - e1x)) + ((y - e1y) * (y - e1y)));
                    return MathF.Min(d0, d1) - half;
                }

                // Flat ends: distance to the two radial end segments.
                return MathF.Min(SegmentDistance(x, y, cx, cy, from, r - half, r + half), SegmentDistance(x, y, cx, cy, to, r - half, r + half));
            },
            cx - r - half,
            cy - r - half,
            cx + r + half,
            cy + r + half);
    }

    /// <summary>
    /// Unsigned distance to the piece of a radius between r0 and r1 at the given angle. It needs r0
    /// &lt;= r1, or Math.Clamp throws.
    /// </summary>
    private static float SegmentDistance(float x, float y, float cx, float cy, float angle, float r0, float r1)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var t = Math.Clamp(((x - cx) * dx) + ((y - cy) * dy), r0, r1);
        var px = x - (cx + (dx * t));
        var py = y - (cy + (dy * t));
        return MathF.Sqrt((px * px) + (py * py));
    }

    /// <summary>A parametric heart centred on (cx, cy), about 2·size wide.</summary>
    public static Shape Heart(float cx, float cy, float size)
    {
        const int n = 160;
        var pts = new (float, float)[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * MathF.Tau / n;
            var s = MathF.Sin(t);
            var hx = 16f * s * s * s;
            // This runs from -17 at the lower tip to about 12 at the lobes, so adding 2.5 below
            // centres it vertically. The tip lands at cy + 14.5 / 16 · size, and hx spans -16..16,
            // giving the width of 2 · size.
            var hy = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            pts[i] = (cx + (hx / 16f * size), cy - ((hy + 2.5f) / 16f * size));
        }

        return Polygon(pts);
    }

    // ---- combinations ----

    public Shape Union(Shape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = _distance;
        var b = other._distance;
        return new((x, y) => MathF.Min(a(x, y), b(x, y)), Math.Min(MinX, other.MinX), Math.Min(MinY, other.MinY), Math.Max(MaxX, other.MaxX), Math.Max(MaxY, other.MaxY));
    }

    public static Shape UnionOf(params Shape[] shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        // Seeds the fold with the first shape, so an empty array throws here and a single shape is
        // returned as the same instance.
        var result = shapes[0];
        for (var i = 1; i < shapes.Length; i++)
        {
            result = result.Union(shapes[i]);
        }

        return result;
    }

    /// <summary>
    /// Negating the other distance turns its inside into outside. A point at -5 here and -2 in the
    /// other gives max(-5, 2) = 2, so it is cut away. Cutting cannot enlarge the shape, so its box
    /// is kept.
    /// </summary>
    public Shape Subtract(Shape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = _distance;
        var b = other._distance;
        return new((x, y) => MathF.Max(a(x, y), -b(x, y)), MinX, MinY, MaxX, MaxY);
    }

    /// <summary>
    /// A point must be inside both, hence the larger distance. Shapes that lie apart can produce a
    /// box whose minimum exceeds its maximum.
    /// </summary>
    public Shape Intersect(Shape other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var a = _distance;
        var b = other._distance;
        return new((x, y) => MathF.Max(a(x, y), b(x, y)), Math.Max(MinX, other.MinX), Math.Max(MinY, other.MinY), Math.Min(MaxX, other.MaxX), Math.Min(MaxY, other.MaxY));
    }

    /// <summary>Grows the shape by r (r &lt; 0 shrinks it); growing rounds convex corners.</summary>
    public Shape Grow(float r)
    {
        var a = _distance;
        // Lowering each distance moves the outline outwards: a point 1 pixel outside gives 1 - 2 =
        // -1 when grown by 2.
        return new((x, y) => a(x, y) - r, MinX - r, MinY - r, MaxX + r, MaxY + r);
    }

    /// <summary>The band of the given thickness centred on the outline.</summary>
    public Shape Outline(float thickness)
    {
        // The absolute value makes both sides of the outline positive, so only points within half
        // the thickness end up negative. A circle of radius 10 with thickness 4 becomes a band
        // from 8 to 12.
        var a = _distance;
        var half = thickness / 2f;
        return new((x, y) => MathF.Abs(a(x, y)) - half, MinX - half, MinY - half, MaxX + half, MaxY + half);
    }

    /// <summary>
    /// The sample point moves back by the offset while the box moves forward; the same inverse rule
    /// applies to the transforms below.
    /// </summary>
    public Shape Translate(float dx, float dy)
    {
        var a = _distance;
        return new((x, y) => a(x - dx, y - dy), MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);
    }

    /// <summary>Rotates clockwise (on screen, y down) by the angle in radians about (cx, cy).</summary>
    public Shape Rotate(float angle, float cx, float cy)
    {
        var a = _distance;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        // Rotates the four box corners forwards and boxes the result again, which encloses the
        // shape but may be looser than necessary.
        var corners = new[] { (MinX, MinY), (MaxX, MinY), (MinX, MaxY), (MaxX, MaxY) }
            .Select(p => (cx + ((p.Item1 - cx) * c) - ((p.Item2 - cy) * s), cy + ((p.Item1 - cx) * s) + ((p.Item2 - cy) * c)))
            .ToArray();
        return new(
            (x, y) =>
            {
                var dx = x - cx;
                var dy = y - cy;
                // Applies the opposite rotation to bring the sample point into the unrotated
                // shape's coordinates.
                return a(cx + (dx * c) + (dy * s), cy - (dx * s) + (dy * c));
            },
            corners.Min(p => p.Item1),
            corners.Min(p => p.Item2),
            corners.Max(p => p.Item1),
            corners.Max(p => p.Item2));
    }

    /// <summary>Uniform scale about (cx, cy).</summary>
    public Shape Scale(float k, float cx, float cy)
    {
        // The sample offset is divided by k, and the result multiplied by k to stay in pixels. A
        // circle of radius 10 doubled about its centre gives (30 / 2 - 10) · 2 = 10 at distance
        // 30. k must be positive: zero breaks the division and a negative value swaps inside and
        // outside.
        var a = _distance;
        return new(
            (x, y) => a(cx + ((x - cx) / k), cy + ((y - cy) / k)) * k,
            cx + ((MinX - cx) * k),
            cy + ((MinY - cy) * k),
            cx + ((MaxX - cx) * k),
            cy + ((MaxY - cy) * k));
    }

    /// <summary>Mirror image across the vertical line x = axis.</summary>
    public Shape MirrorX(float axis)
    {
        // Reflection swaps the box's sides: about axis 50, a box from 10 to 30 becomes 70 to 90.
        var a = _distance;
        return new((x, y) => a((2f * axis) - x, y), (2f * axis) - MaxX, MinY, (2f * axis) - MinX, MaxY);
    }
}
