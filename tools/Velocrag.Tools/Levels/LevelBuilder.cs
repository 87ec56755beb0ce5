using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Race.Pieces;

namespace Velocrag.Tools.Levels;

/// <summary>
/// Lays out a level like a turtle: a cursor (position on the road's centre line and heading) moves along as pieces
/// are added, and the bot's centre line (with the speed each stretch wants) is written beside them. Jumps and drops
/// work out the take-off speed they need from their gap. <see cref="Build"/> returns the template's root.
/// </summary>
public sealed class LevelBuilder
{
    private const float G = 9.81f;

    /// <summary>Acceleration assumed when checking run-ups: the slowest car's (m/s²).</summary>
    public const float RunUpAcceleration = 2.0f;

    private readonly List<LevelNode> _nodes = [];
    private readonly List<float> _line = [];
    private readonly List<Vector3> _checkpoints = [];
    private readonly List<(Vector3 At, int Checkpoint)> _surface = [];
    private int _counter;
    private float _speed; // m/s the bot has here (0 after a checkpoint)

    public LevelBuilder(int number, Palette palette, float width, Vector3 start)
    {
        Number = number;
        Palette = palette;
        Width = width;
        Position = start;
        Spawn = start;
    }

    public int Number { get; }

    public Palette Palette { get; }

    /// <summary>Road width for the next pieces.</summary>
    public float Width { get; set; }

    /// <summary>Where the bot's line runs across the road (metres right of the centre).</summary>
    public float Lane { get; set; }

    public Vector3 Position { get; private set; }

    /// <summary>Heading in degrees, 0 along +Z, positive to the right.</summary>
    public float Heading { get; private set; }

    public Vector3 Spawn { get; }

    /// <summary>Checkpoint positions in order (the spawn first).</summary>
    public IReadOnlyList<Vector3> Respawns => [Spawn, .. _checkpoints];

    /// <summary>Every road point laid, with the number of checkpoints passed before it.</summary>
    public IReadOnlyList<(Vector3 At, int Checkpoint)> Surface => _surface;

    /// <summary>Length of the centre line so far, metres.</summary>
    public float Length { get; private set; }

    /// <summary>Driving time the bot's line asks for so far, seconds (rough).</summary>
    public float Seconds { get; private set; }

    private Vector3 Forward => new(MathF.Sin(Heading * EulerMath.Deg2Rad), 0f, MathF.Cos(Heading * EulerMath.Deg2Rad));

    private Vector3 Right => new(MathF.Cos(Heading * EulerMath.Deg2Rad), 0f, -MathF.Sin(Heading * EulerMath.Deg2Rad));

    private string Next(string what) => what + (++_counter).ToString(CultureInfo.InvariantCulture);

    private LevelNode Piece(string kind, Vector3 size, string material, Color color, Vector3 at, float yaw, params (string, object)[] extra)
    {
        var n = new LevelNode(Next(char.ToUpperInvariant(kind[0]) + kind[1..])) { Position = at, Yaw = yaw };
        var fields = new List<(string, object)> { ("kind", kind), ("size", size), ("material", material), ("color", Rgba(color)) };
        fields.AddRange(extra);
        n.With(nameof(TrackPiece), [.. fields]);
        _nodes.Add(n);
        return n;
    }

    internal static float[] Rgba(Color c) => [c.R, c.G, c.B, c.A];

    private void LinePoint(Vector3 centre, float kmh)
    {
        var p = centre + Right * Lane;
        _line.AddRange([p.X, p.Y, p.Z, kmh]);
        _surface.Add((centre, _checkpoints.Count));
    }

    private void Advance(float distance, float kmh)
    {
        var v = kmh / 3.6f;
        Length += distance;
        Seconds += distance / MathF.Max(3f, MathF.Min(v, MathF.Sqrt(_speed * _speed + 2f * RunUpAcceleration * distance)));
        _speed = MathF.Min(v, MathF.Sqrt(_speed * _speed + 2f * RunUpAcceleration * distance));
    }

    /// <summary>Moves on straight ahead by <paramref name="length"/>: the bot's line gets a point every 8 m or less.</summary>
    private LevelBuilder Straight(float length, float kmh)
    {
        var steps = Math.Max(1, (int)MathF.Ceiling(length / 8f));
        for (var i = 0; i < steps; i++)
        {
            LinePoint(Position + Forward * (length * i / steps), kmh);
        }

        Position += Forward * length;
        Advance(length, kmh);
        return this;
    }

    /// <summary>A straight.</summary>
    public LevelBuilder Road(float length, float kmh, string? material = null, Color? color = null)
    {
        Piece("road", new Vector3(Width, 0.6f, length), material ?? Palette.Road, color ?? Palette.RoadColor, Position, Heading);
        return Straight(length, kmh);
    }

    /// <summary>A slope: positive angles climb.</summary>
    public LevelBuilder Ramp(float length, float angle, float kmh, string? material = null, Color? color = null)
    {
        Piece("ramp", new Vector3(Width, 0.6f, length), material ?? Palette.Road, color ?? Palette.RoadColor, Position, Heading, ("angle", angle));
        var (exit, _) = TrackPiece.Exit("ramp", new Vector3(Width, 0.6f, length), angle, 0f, 0f);
        var end = Position + Forward * exit.Z + Vector3.UnitY * exit.Y;
        var steps = Math.Max(1, (int)MathF.Ceiling(length / 6f));
        for (var i = 0; i < steps; i++)
        {
            LinePoint(Vector3.Lerp(Position, end, (float)i / steps), kmh);
        }

        Position = end;
        Advance(length, kmh);
        return this;
    }

    /// <summary>An arc turning <paramref name="angle"/> degrees (positive right) about a centre-line radius.</summary>
    public LevelBuilder Curve(float angle, float radius, float bank = 0f, float rise = 0f, float? kmh = null)
    {
        // Comfortable cornering speed: about half the tyres' grip, more with banking.
        var speed = kmh ?? MathF.Min(110f, MathF.Sqrt((0.45f + bank / 60f) * G * radius) * 3.6f);
        Piece("curve", new Vector3(Width, 0.6f, 0f), Palette.Road, Palette.RoadColor, Position, Heading,
            ("angle", angle), ("radius", radius), ("bank", bank), ("rise", rise));
        var turn = MathF.Abs(angle) * EulerMath.Deg2Rad;
        var steps = Math.Max(2, (int)MathF.Ceiling(radius * turn / 6f));
        var sign = MathF.Sign(angle);
        var start = Position;
        var f = Forward;
        var r = Right;
        var lane = Lane;
        for (var i = 0; i < steps; i++)
        {
            var th = turn * i / steps;
            var local = new Vector3(sign * radius * (1f - MathF.Cos(th)), rise * i / steps, radius * MathF.Sin(th));
            var centre = start + r * local.X + f * local.Z + Vector3.UnitY * local.Y;
            // the lane keeps its side of the road through the turn
            var h = (Heading + sign * th * EulerMath.Rad2Deg) * EulerMath.Deg2Rad;
            var rightHere = new Vector3(MathF.Cos(h), 0f, -MathF.Sin(h));
            var p = centre + rightHere * lane;
            _line.AddRange([p.X, p.Y, p.Z, speed]);
            _surface.Add((centre, _checkpoints.Count));
        }

        var (exit, _) = TrackPiece.Exit("curve", Vector3.Zero, angle, radius, rise);
        Position = start + r * exit.X + f * exit.Z + Vector3.UnitY * exit.Y;
        Heading += angle;
        Advance(radius * turn, speed);
        return this;
    }

    /// <summary>The take-off speed (km/h) that carries a car across <paramref name="gap"/> metres from a kicker of <paramref name="angle"/> degrees to a landing at the same height, with margin.</summary>
    public static float JumpSpeedKmh(float gap, float angle)
    {
        var a = angle * EulerMath.Deg2Rad;
        var x = gap + 3f;
        var v2 = G * x * x / (2f * MathF.Cos(a) * MathF.Cos(a) * (x * MathF.Tan(a) - 0.3f));
        return MathF.Sqrt(MathF.Max(1f, v2)) * 3.6f * 1.18f;
    }

    /// <summary>Road to reach <paramref name="kmh"/> from the bot's speed here, plus <paramref name="extra"/> metres.</summary>
    public float RunUp(float kmh, float extra)
    {
        var v = kmh / 3.6f;
        return MathF.Max(0f, (v * v - _speed * _speed) / (2f * RunUpAcceleration)) + extra;
    }

    /// <summary>A kicker, a gap over the water and a landing ramp that falls away, with the run-up it needs.</summary>
    public LevelBuilder Jump(float gap, float kickAngle = 12f, float kickLength = 8f)
    {
        var kmh = JumpSpeedKmh(gap, kickAngle);
        var runUp = RunUp(kmh, 15f);
        Road(runUp, kmh);
        var baseY = Position.Y;
        Ramp(kickLength, kickAngle, kmh, Palette.Obstacle, Palette.ObstacleColor);
        var top = Position;
        // landing: starts level with the kicker's top and falls at 8° back to the road's height
        var v = kmh / 3.6f;
        var range = v * v * MathF.Sin(2f * kickAngle * EulerMath.Deg2Rad) / G;
        var fall = top.Y - baseY;
        Pillars(top);
        Position += Forward * gap;
        Advance(gap, kmh);
        var landAngle = 8f;
        var landLength = MathF.Max(fall / MathF.Sin(landAngle * EulerMath.Deg2Rad), range - gap + 12f);
        var drop = MathF.Min(fall, landLength * MathF.Sin(landAngle * EulerMath.Deg2Rad));
        var downLength = drop / MathF.Sin(landAngle * EulerMath.Deg2Rad);
        // the landing is wider than a narrow road, so a car that took off a little askew still comes down on it
        var road = Width;
        Width = MathF.Max(Width, MathF.Min(Width + 2f, 8f));
        if (landLength > downLength)
        {
            Ramp(landLength - downLength, -1.5f, kmh, Palette.Obstacle, Palette.ObstacleColor);
        }

        Ramp(downLength, -landAngle, kmh, Palette.Obstacle, Palette.ObstacleColor);
        Width = road;
        return this;
    }

    /// <summary>The road ends over the water and goes on <paramref name="drop"/> metres lower after <paramref name="gap"/> metres.</summary>
    public LevelBuilder Drop(float gap, float drop)
    {
        var x = gap + 3f;
        var kmh = x * MathF.Sqrt(G / (2f * drop)) * 3.6f * 1.2f;
        Road(RunUp(kmh, 12f), kmh);
        Position += Forward * gap + Vector3.UnitY * -drop;
        Advance(gap, kmh);
        Ramp(14f, -4f, kmh);
        return this;
    }

    /// <summary>A checkpoint across the road here (the road must run along +Z).</summary>
    public LevelBuilder Checkpoint()
    {
        if (MathF.Abs(Heading % 360f) > 0.01f)
        {
            throw new InvalidOperationException("level " + Number + ": a checkpoint must sit on road along +Z (heading " + Heading + ")");
        }

        var n = new LevelNode(Next("CheckPoint")) { Position = Position };
        n.With("BoxCollider", ("isTrigger", true), ("center", new Vector3(0f, 1.6f, 0f)), ("size", new Vector3(Width + 2f, 3.2f, 2f)));
        n.With("CheckPoint");
        var arch = new LevelNode("Arch");
        arch.With(nameof(TrackPiece), ("kind", "arch"), ("size", new Vector3(Width, 4.5f, 0f)), ("material", "glow"), ("color", Rgba(new Color(0.2f, 0.9f, 0.4f))), ("trim", Palette.Trim), ("trimColor", Rgba(Palette.TrimColor)));
        n.Children.Add(arch);
        _nodes.Add(n);
        _checkpoints.Add(Position);
        _speed = 0f;
        return this;
    }

    /// <summary>A fuel can worth <paramref name="value"/> seconds, <paramref name="offset"/> metres right of the centre.</summary>
    public LevelBuilder Fuel(int value, float offset = 0f)
    {
        var n = new LevelNode(value.ToString(CultureInfo.InvariantCulture)) { Tag = "Fuel", Position = Position + Right * offset + new Vector3(0f, 1f, 0f) };
        n.With("BoxCollider", ("isTrigger", true), ("size", new Vector3(2.4f, 2f, 2.4f)));
        var can = new LevelNode("Can") { Position = new Vector3(0f, -0.5f, 0f) };
        can.With(nameof(TrackPiece), ("kind", "canister"), ("size", Vector3.One), ("material", "glow"), ("color", Rgba(value >= 20 ? new Color(1f, 0.35f, 0.1f) : new Color(1f, 0.8f, 0.1f))),
            ("trim", "metal"), ("trimColor", Rgba(new Color(0.2f, 0.2f, 0.2f))), ("solid", false), ("spin", 90f));
        n.Children.Add(can);
        _nodes.Add(n);
        return this;
    }

    /// <summary>The finish line with its chequered arch, after a short straight.</summary>
    public LevelBuilder Finish()
    {
        Road(30f, 60f);
        var n = new LevelNode("Finish") { Tag = "Finish", Position = Position - Forward * 20f + new Vector3(0f, 2f, 0f), Yaw = Heading };
        n.With("BoxCollider", ("isTrigger", true), ("size", new Vector3(Width + 2f, 4f, 2f)));
        var banner = new LevelNode("Banner") { Position = new Vector3(0f, -2f, 0f) };
        banner.With(nameof(TrackPiece), ("kind", "banner"), ("size", new Vector3(Width, 5f, 0f)), ("material", "metal"), ("color", Rgba(Color.White)), ("trim", "kerb"), ("trimColor", Rgba(Color.White)));
        n.Children.Add(banner);
        _nodes.Add(n);
        Road(40f, 30f);
        return this;
    }

    /// <summary>Supports under the road down to the water (no colliders: nothing to get stuck on).</summary>
    public LevelBuilder Pillars(Vector3 at)
    {
        var height = MathF.Max(1f, at.Y - WaterBelow(at) + 2f);
        Piece("pillar", new Vector3(1.2f, height, 0f), Palette.Scenery, Palette.SceneryColor, at - new Vector3(0f, 0.6f, 0f), 0f, ("solid", false));
        return this;
    }

    /// <summary>The water height under a point (set by the level's design).</summary>
    public Func<Vector3, float> WaterBelow { get; set; } = _ => -10f;

    /// <summary>A windmill beside the road turning about its forward axis; its sails sweep the <paramref name="side"/> (+1 right, −1 left) half, the bot keeps to the other.</summary>
    public LevelBuilder Windmill(int side, float reach)
    {
        var hub = Position + Right * side * (Width / 2f + 0.6f) + new Vector3(0f, reach - 0.2f, 0f);
        var n = new LevelNode(Next("Windmill")) { Position = hub, Yaw = Heading };
        n.With("BlockObjects");
        foreach (var a in new[] { 0f, 90f })
        {
            var blade = new LevelNode("Sail" + ((int)a).ToString(CultureInfo.InvariantCulture));
            blade.With(nameof(TrackPiece), ("kind", "block"), ("size", a == 0f ? new Vector3(2f * reach, 0.5f, 0.5f) : new Vector3(0.5f, 2f * reach, 0.5f)),
                ("material", Palette.Obstacle), ("color", Rgba(Palette.ObstacleColor)));
            n.Children.Add(blade);
        }

        _nodes.Add(n);
        Piece("pillar", new Vector3(0.7f, hub.Y - WaterBelow(hub), 0f), Palette.Scenery, Palette.SceneryColor, hub + Right * side * 0.8f, 0f, ("solid", false));
        return this;
    }

    /// <summary>A bar across the road high enough to drive under, turning about the road's axis (scenery that moves).</summary>
    public LevelBuilder Gate(float height)
    {
        var n = new LevelNode(Next("Gate")) { Position = Position + new Vector3(0f, height, 0f), Yaw = Heading };
        n.With("BlockObjects");
        var bar = new LevelNode("Bar");
        bar.With(nameof(TrackPiece), ("kind", "block"), ("size", new Vector3(Width + 3f, 0.5f, 0.5f)), ("material", Palette.Obstacle), ("color", Rgba(Palette.ObstacleColor)), ("solid", false));
        n.Children.Add(bar);
        _nodes.Add(n);
        Arch();
        return this;
    }

    /// <summary>Props standing at the road's side (or on it, at <paramref name="offset"/> metres right of the centre).</summary>
    public LevelBuilder Prop(string kind, float offset, float along = 0f)
    {
        var size = kind switch
        {
            "cone" => new Vector3(0.5f, 0.8f, 0.5f),
            "barrel" => new Vector3(0.9f, 1.2f, 0.9f),
            _ => new Vector3(2.4f, 2.6f, 6f),
        };
        var color = kind == "barrel" ? Palette.PropColor2 : Palette.PropColor;
        Piece(kind, size, kind == "container" ? "grid" : "paint", color, Position + Right * offset + Forward * along, Heading);
        return this;
    }

    /// <summary>A scenery piece with no collider, anywhere.</summary>
    public LevelBuilder Scenery(string kind, Vector3 at, Vector3 size, string material, Color color)
    {
        Piece(kind, size, material, color, at, 0f, ("solid", false));
        return this;
    }

    /// <summary>An arch over the road here (scenery).</summary>
    public LevelBuilder Arch()
    {
        Piece("arch", new Vector3(Width + 1f, 5f, 0f), Palette.Trim, Palette.TrimColor, Position, Heading, ("trim", Palette.Scenery), ("trimColor", Rgba(Palette.SceneryColor)));
        return this;
    }

    /// <summary>A straight under a tunnel.</summary>
    public LevelBuilder Tunnel(float length, float kmh)
    {
        Piece("tunnel", new Vector3(Width + 0.4f, 4.5f, length), Palette.Scenery, Palette.SceneryColor, Position, Heading, ("trim", Palette.Trim), ("trimColor", Rgba(Palette.TrimColor)));
        return Road(length, kmh);
    }

    /// <summary>A gap crossed on a platform that slides sideways (and tilts a little), always under the bot's line.</summary>
    public LevelBuilder MovingBridge(float length, float travel, float tilt, float period, float kmh)
    {
        var n = new LevelNode(Next("Platform")) { Position = Position - Right * travel / 2f, Yaw = Heading };
        n.With(nameof(PlatformMotion), ("travel", Right * travel), ("tilt", tilt), ("period", period));
        var deck = new LevelNode("Deck");
        deck.With(nameof(TrackPiece), ("kind", "road"), ("size", new Vector3(Width, 0.6f, length)), ("material", Palette.Obstacle), ("color", Rgba(Palette.ObstacleColor)));
        n.Children.Add(deck);
        _nodes.Add(n);
        return Straight(length, kmh);
    }

    /// <summary>The template root with every node, the spawn marker and the bot's line.</summary>
    public LevelNode Build()
    {
        var root = new LevelNode(Number.ToString(CultureInfo.InvariantCulture) + "_LEVEL");
        root.Children.Add(new LevelNode(Number.ToString(CultureInfo.InvariantCulture) + "_LevelSpawnPoint") { Position = Spawn + new Vector3(0f, 0.1f, 2f) });
        root.Children.AddRange(_nodes);
        var line = new LevelNode("TrackLine");
        line.With(nameof(TrackLine), ("points", _line.ToArray()));
        root.Children.Add(line);
        return root;
    }
}
