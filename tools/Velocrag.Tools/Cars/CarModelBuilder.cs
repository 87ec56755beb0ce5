using System.Numerics;

namespace Velocrag.Tools.Cars;

/// <summary>
/// Builds a car's body (hull with open wheel arches, cabin, lights, bumpers, details) and its wheel from a
/// <see cref="CarDesign"/>. Body materials: N-bodycolor (paint, the one the garage replaces), N-glass, N-lights,
/// N-taillights, N-trim; wheel materials: N-tyre, N-rim.
/// </summary>
internal static class CarModelBuilder
{
    public static string Body(CarDesign d) => d.Prefix + "bodycolor";

    public static string Glass(CarDesign d) => d.Prefix + "glass";

    public static string Lights(CarDesign d) => d.Prefix + "lights";

    public static string TailLights(CarDesign d) => d.Prefix + "taillights";

    public static string Trim(CarDesign d) => d.Prefix + "trim";

    public static string Tyre(CarDesign d) => d.Prefix + "tyre";

    public static string Chrome(CarDesign d) => d.Prefix + "chrome";

    public static string Rim(CarDesign d) => d.Prefix + "rim";

    /// <summary>Wheel centres at rest, car space: FL, FR, RL, RR.</summary>
    public static Vector3[] WheelCentres(CarDesign d)
    {
        // The height equals the wheel radius, so the tyres touch the ground at y = 0. A wheelbase
        // of 2.6 with an axle offset of 0.1 puts the axles at z = 1.4 and -1.2. CarTemplateWriter
        // pairs this order with its WheelNames by index and takes the first two as the front
        // wheels.
        var x = d.Track / 2f;
        var zf = d.AxleOffset + d.Wheelbase / 2f;
        var zr = d.AxleOffset - d.Wheelbase / 2f;
        var y = d.WheelRadius;
        return [new(-x, y, zf), new(x, y, zf), new(-x, y, zr), new(x, y, zr)];
    }

    /// <summary>Height of the wheel-arch line above the ground.</summary>
    public static float ArchLine(CarDesign d) => 2f * d.WheelRadius + 0.06f;

    /// <summary>Points round one section of a lofted part.</summary>
    private const int RingPoints = 12;

    /// <summary>How far the hull's lower sides tuck in under the widest line (so the tyres stand out below it).</summary>
    private const float HullTuck = 0.82f;

    public static MeshBuilder BuildBody(CarDesign d)
    {
        // Only the paint carries a texture (the garage's stickers); the other parts need no texture coordinates.
        var mb = new MeshBuilder { Textured = m => string.Equals(m, Body(d), StringComparison.Ordinal) };
        var body = Body(d);
        var trim = Trim(d);
        var glass = Glass(d);

        // Hull: one smooth loft from tail to nose, its bottom raised in round arches over the wheels.
        var stations = new List<float>();
        foreach (var s in d.Hull)
        {
            stations.Add(s.Z);
        }

        var ra = ArchRadius(d);
        foreach (var zw in AxleZs(d))
        {
            for (var k = -2; k <= 2; k++)
            {
                stations.Add(zw + ra * k / 2f);
            }

            stations.Add(zw - ra - 0.06f);
            stations.Add(zw + ra + 0.06f);
        }

        var hullRings = Stations(stations, d.Hull[0].Z, d.Hull[^1].Z, 0.9f)
            .Select(z => Clip(Ring(Taper(d, At(d.Hull, z)), HullTuck, 1f), d, ra)).ToList();
        RoundEnds(hullRings, d.Hull, 0.16f, HullTuck, 1f, (s, tuck, depth) => Clip(Ring(Taper(d, s), tuck, depth), d, ra));
        SmoothLoft(mb, hullRings, (n, _, _) => n.Y < -0.85f ? trim : body);

        // Cabin: glass all round, the roof and the pillars at both ends painted.
        var cabinRings = Stations(d.Cabin.Select(c => c.Z), d.Cabin[0].Z, d.Cabin[^1].Z, 0.9f)
            .Select(z => Ring(At(d.Cabin, z), 1f, 0f)).ToList();
        RoundEnds(cabinRings, d.Cabin, 0.05f, 1f, 0f, (s, tuck, depth) => Ring(s, tuck, depth));
        var strips = cabinRings.Count - 1;
        SmoothLoft(mb, cabinRings, (n, strip, _) =>
            n.Y > 0.9f ? body : MathF.Abs(n.X) > 0.8f && (strip <= 2 || strip >= strips - 3) ? body : glass);

        Details(mb, d);
        return mb;
    }

    public static MeshBuilder BuildWheel(CarDesign d)
    {
        var mb = new MeshBuilder { Textured = _ => false };
        var tyre = Tyre(d);
        var rim = Rim(d);
        var r = d.WheelRadius;
        var w = d.WheelWidth * 1.15f / 2f;
        var rr = r * 0.64f;
        var c = MathF.Min(0.045f, w * 0.4f);
        const int n = 16;

        // The tyre: a revolved profile with rounded shoulders, smooth all round.
        (float X, float R)[] profile =
        [
            (-w + 0.01f, rr), (-w, rr + 0.03f), (-w, r - c), (-w + c, r),
            (w - c, r), (w, r - c), (w, rr + 0.03f), (w - 0.01f, rr),
        ];
        var rings = new List<Vector3[]>();
        foreach (var (x, rad) in profile)
        {
            var ring = new Vector3[n];
            for (var i = 0; i < n; i++)
            {
                var a = i * MathF.PI * 2f / n;
                ring[i] = new Vector3(x, MathF.Sin(a) * rad, MathF.Cos(a) * rad);
            }

            rings.Add(ring);
        }

        SmoothLoft(mb, rings, (_, _, _) => tyre, caps: false, inside: _ => Vector3.Zero);

        // Dished rims on both faces with five spokes and a hub, so the spin shows.
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.PI * 2f / n;
            var a1 = (i + 1) * MathF.PI * 2f / n;
            foreach (var side in new[] { -1f, 1f })
            {
                Vector3 P(float a, float rad, float x) => new(x, MathF.Sin(a) * rad, MathF.Cos(a) * rad);
                var lip = side * (w - 0.01f);
                var dish = side * (w - 0.05f);
                mb.Quad(rim, P(a0, rr, lip), P(a1, rr, lip), P(a1, rr * 0.8f, dish), P(a0, rr * 0.8f, dish), Vector3.Zero);
                mb.Triangle(rim, new Vector3(dish, 0, 0), P(a0, rr * 0.8f, dish), P(a1, rr * 0.8f, dish), Vector3.Zero);
            }
        }

        for (var k = 0; k < 5; k++)
        {
            var angle = k * MathF.PI * 2f / 5f;
            foreach (var side in new[] { -1f, 1f })
            {
                var place = Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(side * (w - 0.035f), 0f, 0f);
                mb.Box(rim, new Vector3(0, rr * 0.45f, 0), new Vector3(0.03f, rr * 0.85f, rr * 0.26f), place);
            }
        }

        mb.Box(rim, Vector3.Zero, new Vector3(w * 2f - 0.04f, rr * 0.32f, rr * 0.32f));
        return mb;
    }

    private static float ArchRadius(CarDesign d) => d.WheelRadius * 1.15f;

    /// <summary>A bar with rounded ends and edges along X (bumpers, the wing).</summary>
    private static void RoundedBar(MeshBuilder mb, string material, Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        var r = MathF.Min(h.Y, h.Z) * 0.9f;
        var rings = new List<Vector3[]>();
        foreach (var (x, inset) in new[] { (-h.X, 0.6f), (-h.X + r, 0f), (h.X - r, 0f), (h.X, 0.6f) })
        {
            var ring = new Vector3[8];
            for (var j = 0; j < 8; j++)
            {
                var t = j * MathF.PI * 2f / 8f + MathF.PI / 8f;
                var (cy, cz) = (MathF.Sin(t), MathF.Cos(t));
                var e = 0.5f;
                var py = MathF.Sign(cy) * MathF.Pow(MathF.Abs(cy), e) * (h.Y - inset * r);
                var pz = MathF.Sign(cz) * MathF.Pow(MathF.Abs(cz), e) * (h.Z - inset * r);
                ring[j] = centre + new Vector3(x, py, pz);
            }

            rings.Add(ring);
        }

        SmoothLoft(mb, rings, (_, _, _) => material, caps: true, inside: _ => centre);
    }

    /// <summary>
    /// The hull narrows past the axles toward both ends (more at the tail), so from the chase view the rear tyres
    /// show beside the tail instead of hiding behind a flat full-width back.
    /// </summary>
    private static CarSection Taper(CarDesign d, CarSection s)
    {
        var (zr, zf) = (d.AxleOffset - d.Wheelbase / 2f, d.AxleOffset + d.Wheelbase / 2f);
        var f = 1f;
        if (s.Z < zr)
        {
            f = 1f - 0.14f * Math.Clamp((zr - s.Z) / MathF.Max(0.1f, zr - d.Hull[0].Z), 0f, 1f);
        }
        else if (s.Z > zf)
        {
            f = 1f - 0.08f * Math.Clamp((s.Z - zf) / MathF.Max(0.1f, d.Hull[^1].Z - zf), 0f, 1f);
        }

        return s with { HalfWidth = s.HalfWidth * f, TopHalfWidth = s.TopHalfWidth * f };
    }

    private static float[] AxleZs(CarDesign d) => [d.AxleOffset - d.Wheelbase / 2f, d.AxleOffset + d.Wheelbase / 2f];

    /// <summary>The given stations within [from, to], sorted, with gaps wider than <paramref name="step"/> filled.</summary>
    private static List<float> Stations(IEnumerable<float> given, float from, float to, float step)
    {
        var zs = given.Where(z => z >= from - 1e-4f && z <= to + 1e-4f).Select(z => MathF.Round(z, 4)).Distinct().OrderBy(z => z).ToList();
        var filled = new List<float>();
        for (var i = 0; i < zs.Count; i++)
        {
            if (i > 0)
            {
                var gap = zs[i] - zs[i - 1];
                var extra = (int)MathF.Floor(gap / step);
                for (var k = 1; k <= extra; k++)
                {
                    filled.Add(zs[i - 1] + gap * k / (extra + 1));
                }
            }

            if (i == 0 || zs[i] - zs[i - 1] > 0.02f)
            {
                filled.Add(zs[i]);
            }
        }

        return filled;
    }

    /// <summary>
    /// A rounded section: a superellipse from bottom centre round the right side, the top and the left side. Below
    /// the widest line the sides tuck in to <paramref name="tuck"/> of the width; above it they lean in toward the
    /// top width. <paramref name="lowerRound"/> 1 rounds the lower corners like the upper ones, 0 keeps them square.
    /// </summary>
    private static Vector3[] Ring(CarSection s, float tuck, float lowerRound)
    {
        var mid = (s.Bottom + s.Top) / 2f;
        var half = MathF.Max(0.005f, (s.Top - s.Bottom) / 2f);
        var upper = Math.Clamp(2.2f + 0.1f / MathF.Max(0.01f, s.Bevel), 2.8f, 8f);
        var lower = lowerRound > 0.5f ? upper : 12f;
        var ring = new Vector3[RingPoints];
        for (var j = 0; j < RingPoints; j++)
        {
            var theta = -MathF.PI / 2f + j * MathF.PI * 2f / RingPoints;
            var sn = MathF.Sin(theta);
            var cs = MathF.Cos(theta);
            var n = sn >= 0f ? upper : lower;
            var u = MathF.Pow(MathF.Abs(sn), 2f / n);
            var radius = sn >= 0f ? s.HalfWidth + (MathF.Max(s.TopHalfWidth, 0.05f) * 1.2f - s.HalfWidth) * u * u : s.HalfWidth * (1f - (1f - tuck) * u);
            var x = MathF.Min(radius, s.HalfWidth) * MathF.Pow(MathF.Abs(cs), 2f / n) * MathF.Sign(cs);
            var y = mid + half * MathF.Sign(sn) * u;
            ring[j] = new Vector3(x, y, s.Z);
        }

        return ring;
    }

    /// <summary>Raises the ring's points to the round arch over a wheel where the section passes over one.</summary>
    private static Vector3[] Clip(Vector3[] ring, CarDesign d, float ra)
    {
        var z = ring[0].Z;
        var floor = float.MinValue;
        foreach (var zw in AxleZs(d))
        {
            var dz = z - zw;
            if (MathF.Abs(dz) < ra)
            {
                floor = MathF.Max(floor, d.WheelRadius + MathF.Sqrt(ra * ra - dz * dz) + 0.02f);
            }
        }

        for (var j = 0; j < ring.Length; j++)
        {
            ring[j].Y = MathF.Max(ring[j].Y, floor);
        }

        return ring;
    }

    /// <summary>Rounds both ends of a loft: extra rings shrinking toward the end over <paramref name="r"/> metres.</summary>
    private static void RoundEnds(List<Vector3[]> rings, CarSection[] sections, float r, float tuck, float lowerRound, Func<CarSection, float, float, Vector3[]> make)
    {
        float[] angles = [0.75f, 1.35f];
        foreach (var front in new[] { false, true })
        {
            var end = front ? sections[^1] : sections[0];
            var dir = front ? 1f : -1f;
            var rr = MathF.Min(r, (end.Top - end.Bottom) * 0.4f);
            var added = new List<Vector3[]>();
            foreach (var phi in angles)
            {
                var inset = rr * (1f - MathF.Cos(phi));
                var z = end.Z + dir * rr * MathF.Sin(phi) - dir * rr;
                var s = At(sections, z);
                var shrunk = s with
                {
                    HalfWidth = s.HalfWidth - inset,
                    TopHalfWidth = MathF.Max(0.05f, s.TopHalfWidth - inset),
                    Top = s.Top - inset * 0.7f,
                    Bottom = s.Bottom + inset * 0.5f,
                };
                added.Add(make(shrunk, tuck, lowerRound));
            }

            // Drop the plain rings the rounding replaces, then put the rounded ones in order.
            rings.RemoveAll(g => front ? g[0].Z > end.Z - rr + 1e-4f : g[0].Z < end.Z + rr - 1e-4f);
            if (front)
            {
                rings.Add(make(At(sections, end.Z - rr), tuck, lowerRound));
                rings.AddRange(added);
            }
            else
            {
                added.Reverse();
                rings.Insert(0, make(At(sections, end.Z + rr), tuck, lowerRound));
                rings.InsertRange(0, added);
            }
        }
    }

    /// <summary>
    /// Skins consecutive rings with smooth normals (faces meeting at more than 45° keep a crease) and caps both ends
    /// flat. <paramref name="materialFor"/> picks by face normal, strip index and point index round the ring.
    /// </summary>
    private static void SmoothLoft(MeshBuilder mb, List<Vector3[]> rings, Func<Vector3, int, int, string> materialFor, bool caps = true, Func<int, Vector3>? inside = null)
    {
        var strips = rings.Count - 1;
        var m = rings[0].Length;
        var centre = new Vector3[rings.Count];
        for (var i = 0; i < rings.Count; i++)
        {
            var c = Vector3.Zero;
            foreach (var p in rings[i])
            {
                c += p;
            }

            centre[i] = inside?.Invoke(i) ?? c / m;
        }

        var face = new Vector3[strips, m];
        for (var i = 0; i < strips; i++)
        {
            for (var k = 0; k < m; k++)
            {
                var a = rings[i][k];
                var b = rings[i][(k + 1) % m];
                var c = rings[i + 1][(k + 1) % m];
                var dd = rings[i + 1][k];
                var n = Vector3.Cross(c - a, b - dd);
                var mid = (a + b + c + dd) / 4f;
                if (Vector3.Dot(n, mid - (centre[i] + centre[i + 1]) / 2f) < 0f)
                {
                    n = -n;
                }

                face[i, k] = n;
            }
        }

        Vector3 Corner(int i, int k, int vi, int vk)
        {
            var own = face[i, k];
            var ownDir = own.LengthSquared() > 1e-14f ? Vector3.Normalize(own) : Vector3.Zero;
            var sum = Vector3.Zero;
            for (var di = -1; di <= 0; di++)
            {
                var si = vi + di;
                if (si < 0 || si >= strips)
                {
                    continue;
                }

                for (var dk = -1; dk <= 0; dk++)
                {
                    var sk = ((vk + dk) % m + m) % m;
                    var f = face[si, sk];
                    if (f.LengthSquared() < 1e-14f)
                    {
                        continue;
                    }

                    if (ownDir == Vector3.Zero || Vector3.Dot(Vector3.Normalize(f), ownDir) > 0.7f)
                    {
                        sum += f;
                    }
                }
            }

            return sum == Vector3.Zero ? own : sum;
        }

        for (var i = 0; i < strips; i++)
        {
            for (var k = 0; k < m; k++)
            {
                var k1 = (k + 1) % m;
                var n = face[i, k];
                if (n.LengthSquared() < 1e-14f)
                {
                    continue;
                }

                var mat = materialFor(Vector3.Normalize(n), i, k);
                var a = rings[i][k];
                var b = rings[i][k1];
                var c = rings[i + 1][k1];
                var dd = rings[i + 1][k];
                var na = Corner(i, k, i, k);
                var nb = Corner(i, k, i, k1);
                var nc = Corner(i, k, i + 1, k1);
                var nd = Corner(i, k, i + 1, k);
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) < 0f)
                {
                    (b, dd) = (dd, b);
                    (nb, nd) = (nd, nb);
                }

                mb.SmoothTriangle(mat, a, b, c, na, nb, nc);
                mb.SmoothTriangle(mat, a, c, dd, na, nc, nd);
            }
        }

        if (!caps)
        {
            return;
        }

        foreach (var (ring, dir) in new[] { (rings[0], -1f), (rings[^1], 1f) })
        {
            var c = Vector3.Zero;
            foreach (var p in ring)
            {
                c += p;
            }

            c /= m;
            var mat = materialFor(new Vector3(0, 0, dir), dir < 0 ? 0 : strips - 1, 0);
            for (var k = 0; k < m; k++)
            {
                mb.Triangle(mat, c, ring[k], ring[(k + 1) % m], c - new Vector3(0, 0, dir));
            }
        }
    }

    /// <summary>Half width of the hull's surface at height <paramref name="y"/> of the section at <paramref name="z"/>.</summary>
    private static float HullHalfWidthAt(CarDesign d, float z, float y) => HalfWidthAt(Ring(Taper(d, At(d.Hull, z)), HullTuck, 1f), y);

    /// <summary>Half width of a ring's right side at height <paramref name="y"/> (0 when the ring does not reach it).</summary>
    private static float HalfWidthAt(Vector3[] ring, float y)
    {
        var best = 0f;
        for (var j = 0; j < ring.Length; j++)
        {
            var a = ring[j];
            var b = ring[(j + 1) % ring.Length];
            if (a.X < 0f || b.X < 0f || (a.Y - y) * (b.Y - y) > 0f)
            {
                continue;
            }

            var t = MathF.Abs(b.Y - a.Y) < 1e-6f ? 0.5f : (y - a.Y) / (b.Y - a.Y);
            best = MathF.Max(best, a.X + (b.X - a.X) * t);
        }

        return best;
    }

    private static void Details(MeshBuilder mb, CarDesign d)
    {
        var body = Body(d);
        var trim = Trim(d);
        var lights = Lights(d);
        var tail = TailLights(d);
        var front = d.Hull[^1];
        var rear = d.Hull[0];

        var chrome = Chrome(d);

        // Headlights in chrome bezels, the grille with a chrome surround, and a rounded bumper on the nose.
        var fz = front.Z - 0.03f;
        var hy = front.Bottom + (front.Top - front.Bottom) * 0.62f;
        var fw = HullHalfWidthAt(d, fz, hy);
        var hx = fw - 0.2f;
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(chrome, new Vector3(side * hx, hy, fz + 0.015f), new Vector3(0.3f, 0.12f, 0.05f));
            mb.Box(lights, new Vector3(side * hx, hy, fz + 0.03f), new Vector3(0.25f, 0.085f, 0.03f));
        }

        var gy = front.Bottom + (front.Top - front.Bottom) * 0.36f;
        mb.Box(chrome, new Vector3(0, gy, fz + 0.02f), new Vector3(MathF.Min(hx * 1.3f, fw * 0.95f), 0.15f, 0.04f));
        mb.Box(trim, new Vector3(0, gy, fz + 0.035f), new Vector3(MathF.Min(hx * 1.3f, fw * 0.95f) - 0.05f, 0.1f, 0.03f));
        var fb = HullHalfWidthAt(d, fz, front.Bottom + 0.1f);
        RoundedBar(mb, trim, new Vector3(0, front.Bottom + 0.07f, fz + 0.01f), new Vector3(fb * 2f - 0.02f, 0.14f, 0.14f));

        // Tail lights, a chrome strip above the rounded rear bumper and the exhaust tips.
        var rz = rear.Z + 0.03f;
        var ty = rear.Bottom + (rear.Top - rear.Bottom) * 0.66f;
        var tw = HullHalfWidthAt(d, rz, ty);
        var tx = tw - 0.17f;
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(tail, new Vector3(side * tx, ty, rz - 0.03f), new Vector3(0.26f, 0.1f, 0.05f));
        }

        var rb = HullHalfWidthAt(d, rz, rear.Bottom + 0.1f);
        RoundedBar(mb, trim, new Vector3(0, rear.Bottom + 0.07f, rz - 0.01f), new Vector3(rb * 2f - 0.02f, 0.14f, 0.14f));
        mb.Box(chrome, new Vector3(0, rear.Bottom + 0.16f, rz - 0.06f), new Vector3(rb * 1.5f, 0.025f, 0.03f));
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(chrome, new Vector3(side * rb * 0.55f, rear.Bottom + 0.02f, rz - 0.08f), new Vector3(0.09f, 0.05f, 0.14f));
            mb.Box(trim, new Vector3(side * rb * 0.55f, rear.Bottom + 0.02f, rz - 0.11f), new Vector3(0.06f, 0.03f, 0.1f));
        }

        // Side skirts between the arches, on the tucked-in lower sides.
        var zf = d.AxleOffset + d.Wheelbase / 2f - ArchRadius(d);
        var zr = d.AxleOffset - d.Wheelbase / 2f + ArchRadius(d);
        var mid = At(d.Hull, (zf + zr) / 2f);
        var skirt = HullHalfWidthAt(d, (zf + zr) / 2f, mid.Bottom + 0.06f);
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(trim, new Vector3(side * (skirt - 0.005f), mid.Bottom + 0.06f, (zf + zr) / 2f), new Vector3(0.05f, 0.1f, zf - zr));
        }

        // Mirrors at the base of the windscreen.
        var screen = d.Cabin[^1];
        var mz = screen.Z - 0.2f;
        var my = At(d.Cabin, mz).Bottom + 0.1f;
        var mx = HalfWidthAt(Ring(At(d.Cabin, mz), 1f, 0f), my);
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(trim, new Vector3(side * (mx + 0.04f), my - 0.02f, mz), new Vector3(0.1f, 0.03f, 0.05f));
            mb.Box(body, new Vector3(side * (mx + 0.11f), my, mz), new Vector3(0.09f, 0.08f, 0.1f));
        }

        if (d.SideStripes)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var s = At(d.Hull, 0f);
                var y = s.Bottom + (s.Top - s.Bottom) * 0.55f;
                mb.Box(trim, new Vector3(side * (HullHalfWidthAt(d, 0f, y) + 0.004f), y, 0f), new Vector3(0.02f, 0.07f, (zf - zr) * 0.95f));
            }
        }

        if (d.HoodScoop)
        {
            var hood = At(d.Hull, d.Cabin[^1].Z + 0.5f);
            mb.Box(body, new Vector3(0, hood.Top + 0.06f, d.Cabin[^1].Z + 0.5f), new Vector3(0.55f, 0.14f, 0.6f));
            mb.Box(trim, new Vector3(0, hood.Top + 0.08f, d.Cabin[^1].Z + 0.81f), new Vector3(0.45f, 0.08f, 0.03f));
        }

        if (d.Spoiler)
        {
            var deck = Taper(d, At(d.Hull, rear.Z + 0.25f));
            var y = deck.Top + d.SpoilerHeight;
            RoundedBar(mb, trim, new Vector3(0, y, rear.Z + 0.22f), new Vector3(deck.HalfWidth * 1.85f, 0.05f, 0.34f));
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(trim, new Vector3(side * deck.HalfWidth * 0.6f, deck.Top + d.SpoilerHeight / 2f, rear.Z + 0.25f), new Vector3(0.06f, d.SpoilerHeight, 0.12f));
                mb.Box(body, new Vector3(side * deck.HalfWidth * 0.93f, y + 0.06f, rear.Z + 0.22f), new Vector3(0.03f, 0.16f, 0.38f));
            }
        }

        if (d.RoofRack)
        {
            var roof = d.Cabin[0];
            var len = d.Cabin[^2].Z - roof.Z - 0.3f;
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(trim, new Vector3(side * (roof.TopHalfWidth - 0.08f), roof.Top + 0.06f, roof.Z + 0.15f + len / 2f), new Vector3(0.05f, 0.06f, len));
            }

            for (var i = 0; i < 3; i++)
            {
                mb.Box(trim, new Vector3(0, roof.Top + 0.1f, roof.Z + 0.4f + i * (len - 0.5f) / 2f), new Vector3(roof.TopHalfWidth * 2f - 0.1f, 0.04f, 0.05f));
            }
        }

        if (d.BullBar)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(trim, new Vector3(side * 0.42f, front.Bottom + 0.2f, front.Z + 0.14f), new Vector3(0.06f, 0.45f, 0.06f));
            }

            mb.Box(trim, new Vector3(0, front.Bottom + 0.4f, front.Z + 0.14f), new Vector3(0.95f, 0.06f, 0.06f));
            mb.Box(trim, new Vector3(0, front.Bottom + 0.05f, front.Z + 0.14f), new Vector3(1.1f, 0.07f, 0.08f));
        }

        if (d.Number == 2)
        {
            // The pickup's bed walls and tailgate behind the cab.
            var bed = Taper(d, d.Hull[0]);
            var cab = d.Cabin[0].Z;
            var length = cab - bed.Z;
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(body, new Vector3(side * (bed.HalfWidth - 0.03f), bed.Top + 0.08f, bed.Z + length / 2f), new Vector3(0.06f, 0.48f, length));
            }

            mb.Box(body, new Vector3(0, bed.Top + 0.16f, bed.Z + 0.03f), new Vector3(bed.HalfWidth * 2f - 0.02f, 0.32f, 0.06f));
            mb.Box(trim, new Vector3(0, bed.Top + 0.01f, bed.Z + length / 2f), new Vector3(bed.HalfWidth * 2f - 0.14f, 0.02f, length - 0.1f));
        }

        if (d.Number == 4)
        {
            // The roadster's open cockpit: seats, roll hoops and a dash.
            var deck = At(d.Hull, -0.3f);
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(trim, new Vector3(side * 0.32f, deck.Top + 0.12f, -0.25f), new Vector3(0.42f, 0.24f, 0.45f));
                mb.Box(body, new Vector3(side * 0.32f, deck.Top + 0.2f, -0.62f), new Vector3(0.36f, 0.4f, 0.22f));
            }

            mb.Box(trim, new Vector3(0, deck.Top + 0.04f, 0.18f), new Vector3(1.3f, 0.1f, 0.22f));
        }
    }

    /// <summary>The section at <paramref name="z"/>, interpolated between the given ones (held beyond the ends).</summary>
    public static CarSection At(CarSection[] s, float z)
    {
        // Sections must be sorted by rising Z, as the first one at or past z ends the interval. An
        // empty array fails here.
        if (z <= s[0].Z)
        {
            return s[0] with { Z = z };
        }

        for (var i = 1; i < s.Length; i++)
        {
            if (z <= s[i].Z)
            {
                var a = s[i - 1];
                var b = s[i];
                // With Top 0.8 at Z = 0 and 1.0 at Z = 1, z = 0.25 gives t = 0.25 and Top 0.85.
                // The lower bound keeps the division finite for sections that almost coincide.
                var t = (z - a.Z) / MathF.Max(1e-5f, b.Z - a.Z);
                return new CarSection(z, L(a.Bottom, b.Bottom, t), L(a.Top, b.Top, t), L(a.HalfWidth, b.HalfWidth, t), L(a.TopHalfWidth, b.TopHalfWidth, t), L(a.Bevel, b.Bevel, t));
            }
        }

        return s[^1] with { Z = z };
    }

    private static float L(float a, float b, float t) => a + (b - a) * t;
}
