using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Game.Race.Pieces;

/// <summary>
/// One piece of a level, built from its parameters when it is created: its meshes and box colliders become children
/// of its object. Road-like kinds start at the object's origin on the centre line of their top face and run along
/// the object's +Z:
/// <list type="bullet">
/// <item>"road": a straight of <see cref="size"/> (width, thickness, length) with edge markings;</item>
/// <item>"ramp": a straight pitched by <see cref="angle"/> degrees (positive climbs, negative falls); the length is along the slope;</item>
/// <item>"curve": an arc turning <see cref="angle"/> degrees (positive to the right) about a centre-line
///   <see cref="radius"/>, banked by <see cref="bank"/> degrees (inner edge lower; eased in and out over the ends) and
///   climbing <see cref="rise"/> metres.</item>
/// </list>
/// Other kinds: "block" (a box centred on the origin: beams, walls, bars, platforms), "cone", "barrel" and "container"
/// (props standing on the origin), "pillar" (a support reaching <see cref="size"/>.Y down, no collider), "arch" and
/// "banner" (posts beside a road of width <see cref="size"/>.X and <see cref="size"/>.Y high, the banner chequered),
/// "tunnel" (walls and a roof over <see cref="size"/>.Z of road) and "canister" (a glowing fuel can, no collider).
/// <see cref="spin"/> turns the piece about its own up axis (degrees per second).
/// </summary>
public sealed class TrackPiece : Behaviour
{
#pragma warning disable IDE1006 // template field names
    public string kind = "road";

    /// <summary>Width, thickness (or height), length in metres.</summary>
    public Vector3 size = new(8f, 0.6f, 20f);

    public float angle;

    public float radius = 30f;

    public float bank;

    public float rise;

    /// <summary>Material kind (see <see cref="PieceLibrary.Material"/>).</summary>
    public string material = "road";

    public Color color = Color.White;

    /// <summary>Material of sides and supports; empty uses <see cref="material"/>.</summary>
    public string trim = "";

    public Color trimColor = Color.White;

    /// <summary>Whether the piece has colliders.</summary>
    public bool solid = true;

    public float spin;
#pragma warning restore IDE1006

    /// <summary>Contact friction of track surfaces and obstacles: low, so a car glances off a wall instead of sticking to it.</summary>
    public const float SurfaceFriction = 0.15f;

    public const float ObstacleBounce = 0.2f;

    private bool _built;

    protected override void Awake() => Build();

    protected override void Update()
    {
        if (spin != 0f)
        {
            transform.Rotate(Vector3.UnitY, spin * Time.DeltaTime);
        }
    }

    /// <summary>Where a road-like piece ends, in its own frame: the centre-line point and the heading change (degrees, positive right).</summary>
    public static (Vector3 Position, float Turn) Exit(string kind, Vector3 size, float angle, float radius, float rise)
    {
        switch (kind)
        {
            case "ramp":
                var a = angle * EulerMath.Deg2Rad;
                return (new Vector3(0f, size.Z * MathF.Sin(a), size.Z * MathF.Cos(a)), 0f);
            case "curve":
                var t = MathF.Abs(angle) * EulerMath.Deg2Rad;
                var sign = MathF.Sign(angle);
                return (new Vector3(sign * radius * (1f - MathF.Cos(t)), rise, radius * MathF.Sin(t)), angle);
            default:
                return (new Vector3(0f, 0f, size.Z), 0f);
        }
    }

    /// <summary>Builds the children once (creation calls it; tools may call it early).</summary>
    public void Build()
    {
        if (_built)
        {
            return;
        }

        _built = true;
        var lib = PieceLibrary.For(Engine);
        var main = lib.Material(material, color);
        var side = trim.Length > 0 ? lib.Material(trim, trimColor) : main;
        var w = size.X;
        var t = MathF.Max(0.05f, size.Y);
        var l = size.Z;
        switch (kind)
        {
            case "road":
                Box("Surface", new Vector3(0f, -t / 2f, l / 2f), Quaternion.Identity, new Vector3(w, t, l), main, true, false);
                break;
            case "ramp":
            {
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * EulerMath.Deg2Rad);
                Box("Surface", Vector3.Transform(new Vector3(0f, -t / 2f, l / 2f), q), q, new Vector3(w, t, l), main, true, false);
                break;
            }
            case "curve":
                BuildCurve(main, w, t);
                break;
            case "block":
                Box("Block", Vector3.Zero, Quaternion.Identity, size, main, false, true);
                break;
            case "container":
                Box("Container", new Vector3(0f, size.Y / 2f, 0f), Quaternion.Identity, size, main, false, true);
                break;
            case "cone":
            case "barrel":
                // The shared cylinder is two units tall: half the height as its Y scale.
                var prop = Visual("Prop", new Vector3(0f, size.Y / 2f, 0f), Quaternion.Identity, new Vector3(size.X, size.Y / 2f, size.Z), PrimitiveMeshes.Cylinder, main);
                if (solid)
                {
                    Collide(prop, new Vector3(0.8f, 2f, 0.8f), true);
                }

                break;
            case "pillar":
                Visual("Pillar", new Vector3(0f, -size.Y / 2f, 0f), Quaternion.Identity, new Vector3(size.X, size.Y / 2f, size.X), PrimitiveMeshes.Cylinder, main);
                break;
            case "arch":
            case "banner":
                BuildArch(main, side, w, size.Y, kind == "banner" ? lib.Material("banner", Color.White) : null);
                break;
            case "tunnel":
                Box("WallLeft", new Vector3(-w / 2f - 0.4f, size.Y / 2f, l / 2f), Quaternion.Identity, new Vector3(0.8f, size.Y, l), side, false, true);
                Box("WallRight", new Vector3(w / 2f + 0.4f, size.Y / 2f, l / 2f), Quaternion.Identity, new Vector3(0.8f, size.Y, l), side, false, true);
                Visual("Roof", new Vector3(0f, size.Y + 0.3f, l / 2f), Quaternion.Identity, Vector3.One, lib.Box(new Vector3(w + 1.6f, 0.6f, l), false, 4f), main);
                break;
            case "canister":
                Visual("Can", new Vector3(0f, 0.45f, 0f), Quaternion.Identity, Vector3.One, lib.Box(new Vector3(0.6f, 0.8f, 0.35f), false, 1f), main);
                Visual("Cap", new Vector3(0.15f, 0.92f, 0f), Quaternion.Identity, new Vector3(0.16f, 0.16f, 0.16f), PrimitiveMeshes.Cylinder, side);
                break;
            default:
                Debug.LogWarning("track piece \"" + gameObject.Name + "\": unknown kind \"" + kind + "\"");
                break;
        }
    }

    private void BuildCurve(Material main, float w, float t)
    {
        var turn = MathF.Abs(angle) * EulerMath.Deg2Rad;
        var sign = MathF.Sign(angle);
        var n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(angle) / 7.5f));
        var arc = MathF.Max(0.1f, radius * turn);
        var pitch = MathF.Atan2(rise, arc);
        var outer = (radius + w / 2f) * turn / n;
        var segLength = outer / MathF.Cos(pitch) + 0.4f;
        for (var i = 0; i < n; i++)
        {
            var s = (i + 0.5f) / n;
            var th = turn * s;
            var centre = new Vector3(sign * radius * (1f - MathF.Cos(th)), rise * s, radius * MathF.Sin(th));
            // the bank is eased in over the first quarter of the arc and out over the last, so the edges meet the
            // flat road at its own height instead of as a ridge
            var ease = MathF.Min(1f, MathF.Min(s, 1f - s) / 0.25f);
            var q = Quaternion.CreateFromYawPitchRoll(sign * th, -pitch, -sign * bank * ease * EulerMath.Deg2Rad);
            var offset = Vector3.Transform(new Vector3(0f, -t / 2f, 0f), q);
            Box("Segment" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), centre + offset, q, new Vector3(w, t, segLength), main, true, false);
        }
    }

    private void BuildArch(Material main, Material side, float w, float h, Material? banner)
    {
        var post = new Vector3(0.8f, h, 0.8f);
        Box("PostLeft", new Vector3(-w / 2f - 0.8f, h / 2f, 0f), Quaternion.Identity, post, side, false, true);
        Box("PostRight", new Vector3(w / 2f + 0.8f, h / 2f, 0f), Quaternion.Identity, post, side, false, true);
        var beam = new Vector3(w + 2.4f, banner != null ? 1.6f : 0.8f, 0.8f);
        var lib = PieceLibrary.For(Engine);
        Visual("Beam", new Vector3(0f, h + beam.Y / 2f, 0f), Quaternion.Identity, Vector3.One, lib.Box(beam, banner != null, 2f), banner ?? main);
    }

    private void Box(string name, Vector3 at, Quaternion rotation, Vector3 boxSize, Material m, bool across, bool obstacle)
    {
        var lib = PieceLibrary.For(Engine);
        var go = Visual(name, at, rotation, Vector3.One, lib.Box(boxSize, across, across ? boxSize.X : 4f), m);
        if (solid)
        {
            Collide(go, boxSize, obstacle);
        }
    }

    private GameObject Visual(string name, Vector3 at, Quaternion rotation, Vector3 scale, Mesh mesh, Material m)
    {
        var go = new GameObject(Engine, name, transform);
        go.transform.LocalPosition = at;
        go.transform.LocalRotation = rotation;
        go.transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = [m];
        return go;
    }

    private static void Collide(GameObject go, Vector3 boxSize, bool obstacle)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = boxSize;
        box.friction = SurfaceFriction;
        box.bounciness = obstacle ? ObstacleBounce : 0f;
    }
}
