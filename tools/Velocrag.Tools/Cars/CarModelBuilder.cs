/*
 * Turns a design into two meshes: a body in car space, with the ground at y = 0, the nose towards
 * +Z and the left side at -X, and a wheel around its own centre. BuildBody cuts the hull into
 * stretches over and between the wheels, skins them and the cabin with Loft, and has Details add
 * boxes to the same MeshBuilder. Loft gets its corner points from Outline and closes the ends with
 * Cap, while At interpolates sections. Hull and Cabin must run from rear to front, since their
 * first and last entries are read as tail and nose.
 */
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

    /// <summary>
    /// Hull and Cabin need at least one section each, because their end entries are read without a
    /// check.
    /// </summary>
    public static MeshBuilder BuildBody(CarDesign d)
    {
        var mb = new MeshBuilder();
        var body = Body(d);
        var trim = Trim(d);

        // Hull: full sections between the arches, only the part above the arch line over the wheels.
        var zf = d.AxleOffset + d.Wheelbase / 2f;
        var zr = d.AxleOffset - d.Wheelbase / 2f;
        // The arch reaches 15% of the radius past the tyre at either end. Details uses the same
        // 1.15 for the side skirts, so change both together or the skirts will not end at the
        // arches.
        var ra = d.WheelRadius * 1.15f;
        var ya = ArchLine(d);
        var zMin = d.Hull[0].Z;
        var zMax = d.Hull[^1].Z;
        // The arch edges become cuts beside the hull's own sections, so no interval straddles an
        // edge and InArch can judge it by its midpoint. With a radius of 0.34 and the rear axle at
        // -1.3, ra is 0.391 and the cuts fall at -1.691 and -0.909.
        var breaks = new List<float> { zMin, zr - ra, zr + ra, zf - ra, zf + ra, zMax };
        foreach (var s in d.Hull)
        {
            breaks.Add(s.Z);
        }

        // Arch edges beyond the hull's ends are dropped. Two hull sections at the same Z leave one
        // cut, for which At returns the earlier section, so duplicates do not make an upright
        // step.
        breaks = breaks.Where(z => z >= zMin && z <= zMax).Distinct().OrderBy(z => z).ToList();
        bool InArch(float z0, float z1)
        {
            var mid = (z0 + z1) / 2f;
            return MathF.Abs(mid - zr) < ra || MathF.Abs(mid - zf) < ra;
        }

        // Neighbouring intervals of the same kind merge into one run. A hull that reaches past two
        // separate arches gives five: tail, arch, middle, arch, nose. A new run starts at the cut
        // where the previous one ended, so they meet without a gap, and the caps that Loft adds
        // there form the upright walls of the arches.
        var runs = new List<(bool Arch, List<float> Zs)>();
        for (var i = 0; i + 1 < breaks.Count; i++)
        {
            var arch = InArch(breaks[i], breaks[i + 1]);
            if (runs.Count == 0 || runs[^1].Arch != arch)
            {
                runs.Add((arch, [breaks[i]]));
            }

            runs[^1].Zs.Add(breaks[i + 1]);
        }

        foreach (var (arch, zs) in runs)
        {
            var sections = zs.Select(z => At(d.Hull, z)).ToList();
            if (arch)
            {
                // Over a wheel the hull begins at the arch line and keeps a height of at least
                // 0.1, even where its own top is lower. The bevel limit of 0.04 stays below 0.1 /
                // 2.2 = 0.045, the point where Outline would start to shrink it.
                sections = sections.Select(s => s with
                {
                    Bottom = ya,
                    Top = MathF.Max(s.Top, ya + 0.1f),
                    TopHalfWidth = MathF.Min(s.TopHalfWidth, s.HalfWidth * 0.95f),
                    Bevel = MathF.Min(s.Bevel, 0.04f),
                }).ToList();
            }

            // On a straight stretch the 45° lower bevels have a normal with Y = -0.707, so the
            // limit of -0.7 counts them as underside and gives them trim.
            Loft(mb, sections, n => n.Y < -0.7f ? trim : body);
        }

        // Cabin: glass all round, the flat roof painted.
        var glass = Glass(d);
        // The limit of 0.85 paints faces tilted less than about 32° from level. The end caps have
        // Y = 0 and become glass.
        Loft(mb, [.. d.Cabin], n => n.Y > 0.85f ? body : glass);

        Details(mb, d);
        return mb;
    }

    /// <summary>
    /// The axle runs along X through the origin, so one mesh serves at the four wheel positions by
    /// translation alone. WheelWidth must exceed 0.06, or the rim discs, set 0.03 in from either
    /// side, would meet or cross.
    /// </summary>
    public static MeshBuilder BuildWheel(CarDesign d)
    {
        var mb = new MeshBuilder();
        var tyre = Tyre(d);
        var rim = Rim(d);
        var r = d.WheelRadius;
        var w = d.WheelWidth / 2f;
        var rr = r * 0.64f;
        const int n = 16;
        var centre = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            var a0 = i * MathF.PI * 2f / n;
            var a1 = (i + 1) * MathF.PI * 2f / n;
            Vector3 Ring(float angle, float radius, float x) => new(x, MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
            mb.Quad(tyre, Ring(a0, r, -w), Ring(a1, r, -w), Ring(a1, r, w), Ring(a0, r, w), centre);
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * w;
                var xIn = side * (w - 0.03f);
                mb.Quad(tyre, Ring(a0, r, x), Ring(a1, r, x), Ring(a1, rr, x), Ring(a0, rr, x), centre);
                mb.Triangle(rim, new Vector3(xIn, 0, 0), Ring(a0, rr, xIn), Ring(a1, rr, xIn), centre);
            }
        }

        // Five spokes on each face, so the spin shows.
        for (var k = 0; k < 5; k++)
        {
            var angle = k * MathF.PI * 2f / 5f;
            foreach (var side in new[] { -1f, 1f })
            {
                // A spoke is 0.03 thick and centred 0.015 inside the tyre's side, so it fills the
                // recess from the rim disc out to the side wall. It ends at 0.975 of rr, just
                // short of the tyre.
                var place = Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(side * (w - 0.015f), 0f, 0f);
                mb.Box(rim, new Vector3(0, rr * 0.5f, 0), new Vector3(0.03f, rr * 0.95f, rr * 0.28f), place);
            }
        }

        // The hub is 0.01 wider than the tyre, so it stands out by 0.005 on either side.
        mb.Box(rim, Vector3.Zero, new Vector3(d.WheelWidth + 0.01f, rr * 0.3f, rr * 0.3f));
        return mb;
    }

    private static void Details(MeshBuilder mb, CarDesign d)
    {
        var body = Body(d);
        var trim = Trim(d);
        var lights = Lights(d);
        var tail = TailLights(d);
        var front = d.Hull[^1];
        var rear = d.Hull[0];

        // Headlights, grille and bumper on the nose.
        var hy = front.Bottom + (front.Top - front.Bottom) * 0.62f;
        var hx = front.HalfWidth - 0.2f;
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(lights, new Vector3(side * hx, hy, front.Z + 0.005f), new Vector3(0.3f, 0.11f, 0.06f));
        }

        mb.Box(trim, new Vector3(0, front.Bottom + (front.Top - front.Bottom) * 0.38f, front.Z + 0.005f), new Vector3(front.HalfWidth * 0.9f, 0.12f, 0.05f));
        mb.Box(trim, new Vector3(0, front.Bottom + 0.06f, front.Z + 0.03f), new Vector3(front.HalfWidth * 1.9f, 0.13f, 0.12f));

        // Tail lights and bumper.
        var ty = rear.Bottom + (rear.Top - rear.Bottom) * 0.68f;
        var tx = rear.HalfWidth - 0.18f;
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(tail, new Vector3(side * tx, ty, rear.Z - 0.005f), new Vector3(0.28f, 0.1f, 0.06f));
        }

        mb.Box(trim, new Vector3(0, rear.Bottom + 0.06f, rear.Z - 0.03f), new Vector3(rear.HalfWidth * 1.9f, 0.13f, 0.12f));

        // Side skirts between the arches.
        var zf = d.AxleOffset + d.Wheelbase / 2f - d.WheelRadius * 1.15f;
        var zr = d.AxleOffset - d.Wheelbase / 2f + d.WheelRadius * 1.15f;
        var mid = At(d.Hull, (zf + zr) / 2f);
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(trim, new Vector3(side * (mid.HalfWidth - 0.01f), mid.Bottom + 0.05f, (zf + zr) / 2f), new Vector3(0.05f, 0.1f, zf - zr));
        }

        // Mirrors at the base of the windscreen.
        var screen = d.Cabin[^1];
        foreach (var side in new[] { -1f, 1f })
        {
            mb.Box(body, new Vector3(side * (screen.HalfWidth + 0.08f), screen.Bottom + 0.12f, screen.Z - 0.15f), new Vector3(0.14f, 0.09f, 0.12f));
        }

        if (d.SideStripes)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                // The stripe covers 70% of the hull's length around z = 0 but takes its width from
                // this one sample, where it stands out by 0.014. It therefore suits a hull of
                // steady width.
                var s = At(d.Hull, 0f);
                mb.Box(trim, new Vector3(side * (s.HalfWidth + 0.004f), s.Bottom + (s.Top - s.Bottom) * 0.55f, 0f), new Vector3(0.02f, 0.07f, (d.Hull[^1].Z - d.Hull[0].Z) * 0.7f));
            }
        }

        if (d.HoodScoop)
        {
            // The trim plate closes the scoop's front: the scoop ends 0.3 ahead of its centre, and
            // the plate spans 0.295 to 0.325.
            var hood = At(d.Hull, d.Cabin[^1].Z + 0.5f);
            mb.Box(body, new Vector3(0, hood.Top + 0.06f, d.Cabin[^1].Z + 0.5f), new Vector3(0.55f, 0.14f, 0.6f));
            mb.Box(trim, new Vector3(0, hood.Top + 0.08f, d.Cabin[^1].Z + 0.81f), new Vector3(0.45f, 0.08f, 0.03f));
        }

        if (d.Spoiler)
        {
            var deck = At(d.Hull, rear.Z + 0.25f);
            // The wing's centre lies SpoilerHeight above the deck. The struts have that same
            // height and are centred halfway, so they run exactly from the deck to the wing.
            var y = deck.Top + d.SpoilerHeight;
            mb.Box(trim, new Vector3(0, y, rear.Z + 0.22f), new Vector3(deck.HalfWidth * 1.85f, 0.05f, 0.34f));
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(trim, new Vector3(side * deck.HalfWidth * 0.6f, deck.Top + d.SpoilerHeight / 2f, rear.Z + 0.25f), new Vector3(0.06f, d.SpoilerHeight, 0.12f));
                mb.Box(body, new Vector3(side * deck.HalfWidth * 0.93f, y + 0.06f, rear.Z + 0.22f), new Vector3(0.03f, 0.16f, 0.38f));
            }
        }

        if (d.RoofRack)
        {
            var roof = d.Cabin[0];
            // The rails leave 0.15 free at both ends, so the cabin needs at least three sections,
            // with more than 0.3 between the first and the last but one. With len = 1.5 the rails
            // run from 0.15 to 1.65 ahead of the first section and the bars sit at 0.4, 0.9 and
            // 1.4.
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
            // The bars start at least 0.1 ahead of the nose, clear of the bumper, which ends at
            // 0.09.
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
            var bed = d.Hull[0];
            var cab = d.Cabin[0].Z;
            var length = cab - bed.Z;
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(body, new Vector3(side * (bed.HalfWidth - 0.03f), bed.Top + 0.16f, bed.Z + length / 2f), new Vector3(0.06f, 0.32f, length));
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

    /// <summary>Octagon outline of a section: bottom edge first, then round the right side, top and left side.</summary>
    private static Vector3[] Outline(CarSection s)
    {
        // Dividing by 2.2 rather than 2 keeps opposite corners from meeting: a section 0.1 high
        // with a bevel of 0.06 is cut by only 0.045. The sides stay upright at HalfWidth up to the
        // upper corner, which also takes up the whole narrowing to TopHalfWidth, so it is a 45°
        // cut only when both widths are equal.
        var c = MathF.Min(s.Bevel, MathF.Min((s.Top - s.Bottom) / 2.2f, s.HalfWidth / 2.2f));
        c = MathF.Max(0f, c);
        var ct = MathF.Min(c, s.TopHalfWidth / 2.2f);
        return
        [
            new(-(s.HalfWidth - c), s.Bottom, s.Z),
            new(s.HalfWidth - c, s.Bottom, s.Z),
            new(s.HalfWidth, s.Bottom + c, s.Z),
            new(s.HalfWidth, s.Top - ct, s.Z),
            new(s.TopHalfWidth - ct, s.Top, s.Z),
            new(-(s.TopHalfWidth - ct), s.Top, s.Z),
            new(-s.HalfWidth, s.Top - ct, s.Z),
            new(-s.HalfWidth, s.Bottom + c, s.Z),
        ];
    }

    /// <summary>Skins consecutive sections and caps both ends; <paramref name="materialFor"/> picks by face normal.</summary>
    private static void Loft(MeshBuilder mb, IReadOnlyList<CarSection> sections, Func<Vector3, string> materialFor)
    {
        // Outline returns its eight points in a fixed order, so point k of one section joins point
        // k of the next. At least one section is needed for the caps.
        var outlines = sections.Select(Outline).ToArray();
        for (var i = 0; i + 1 < outlines.Length; i++)
        {
            var a = outlines[i];
            var b = outlines[i + 1];
            var inside = new Vector3(0, (sections[i].Bottom + sections[i].Top + sections[i + 1].Bottom + sections[i + 1].Top) / 4f, (sections[i].Z + sections[i + 1].Z) / 2f);
            for (var k = 0; k < 8; k++)
            {
                var k1 = (k + 1) % 8;
                // The cross product may point either way, so it is turned away from the inside
                // point before materialFor sees it; otherwise a roof could be taken for an
                // underside.
                var n = Vector3.Cross(a[k1] - a[k], b[k] - a[k]);
                var faceCentre = (a[k] + a[k1] + b[k] + b[k1]) / 4f;
                if (Vector3.Dot(n, faceCentre - inside) < 0f)
                {
                    n = -n;
                }

                // An edge shrunk to a point or two coinciding sections give no usable normal. Such
                // a face counts as facing up, which means paint for both hull and cabin.
                var mat = materialFor(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
                mb.Quad(mat, a[k], a[k1], b[k1], b[k], inside);
            }
        }

        Cap(mb, outlines[0], sections[0], -1f, materialFor);
        Cap(mb, outlines[^1], sections[^1], 1f, materialFor);
    }

    private static void Cap(MeshBuilder mb, Vector3[] outline, CarSection s, float facing, Func<Vector3, string> materialFor)
    {
        // Facing is -1 at the tail end and 1 at the nose end, so the inside point lies one unit
        // back into the body.
        var centre = new Vector3(0, (s.Bottom + s.Top) / 2f, s.Z);
        var inside = centre - new Vector3(0, 0, facing);
        var mat = materialFor(new Vector3(0, 0, facing));
        for (var k = 0; k < 8; k++)
        {
            mb.Triangle(mat, centre, outline[k], outline[(k + 1) % 8], inside);
        }
    }
}
