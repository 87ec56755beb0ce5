/*
 * Builds single track pieces in a world without ground and measures them from outside, by ray
 * casts, colliders and mesh bounds. Place creates each piece 20 units up, away from the origin and
 * optionally turned, so a piece that ignored its transform would be caught. SurfaceAt then reads
 * the height of whatever lies under a point. With no ground in the world, a gap in a piece makes
 * the ray miss.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Game.Race.Pieces;
using Velocrag.Game.Tests.Vehicle;
using Xunit;

namespace Velocrag.Game.Tests.Race.Pieces;

public sealed class TrackPieceTests
{
    private static TrackPiece Place(CarWorld world, string kind, float angle = 0f, float radius = 30f, float bank = 0f, float rise = 0f, float yaw = 0f)
    {
        var go = new GameObject(world.Engine, "Piece");
        go.transform.Position = new Vector3(5f, 20f, 7f);
        go.transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // fields first, as a template sets them: the piece builds itself when it is created
        var piece = new TrackPiece { kind = kind, size = new Vector3(8f, 0.6f, 24f), angle = angle, radius = radius, bank = bank, rise = rise };
        go.AddComponent(piece);
        world.Host.Step();
        return piece;
    }

    /// <summary>Height of the surface under a point, from a ray cast from above.</summary>
    private static float SurfaceAt(CarWorld world, Vector3 p)
    {
        // The ray starts 5 above the point and reaches 5 below it, so a miss fails here and names
        // the point.
        var physics = world.Engine.GetModule<PhysicsModule>()!;
        Assert.True(physics.Raycast(p + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit), "no surface under " + p);
        return hit.point.Y;
    }

    [Theory]
    [InlineData("road", 0f, 0f, 0f, 0f)]
    [InlineData("ramp", 10f, 0f, 0f, 0f)]
    [InlineData("ramp", -8f, 0f, 0f, 90f)]
    [InlineData("curve", 90f, 0f, 0f, 0f)]
    [InlineData("curve", -60f, 12f, 3f, 0f)]
    [InlineData("curve", 45f, 0f, 2f, -90f)]
    public void The_surface_runs_without_a_gap_from_the_start_to_the_exit_the_builder_is_told(string kind, float angle, float bank, float rise, float yaw)
    {
        using var world = new CarWorld(ground: false);
        var piece = Place(world, kind, angle, 30f, bank, rise, yaw);
        // Exit is worked out from the numbers alone, without the placed piece, so comparing the
        // two shows that a following piece would join on.
        var (exit, turn) = TrackPiece.Exit(kind, piece.size, angle, piece.radius, rise);
        Assert.Equal(kind == "curve" ? angle : 0f, turn);

        // Sample the centre line in the piece's own frame: the top face is there, at the line's height.
        for (var i = 0; i <= 20; i++)
        {
            // Holds the end samples 2% inside the piece, at 0.02 and 0.98, so no ray falls exactly
            // on an end edge. The samples between are unchanged.
            var s = Math.Clamp(i / 20f, 0.02f, 0.98f);
            Vector3 local;
            if (kind == "curve")
            {
                // Walks the arc by its angle, with the sign of the angle choosing the side. For 90
                // degrees at s = 0.5 the point is x = 30 * (1 - 0.707) = 8.8 and z = 21.2.
                var th = MathF.Abs(angle) * s * EulerMath.Deg2Rad;
                local = new Vector3(MathF.Sign(angle) * 30f * (1f - MathF.Cos(th)), rise * s, 30f * MathF.Sin(th));
            }
            else
            {
                local = exit * s;
            }

            var world3 = piece.transform.TransformPoint(local);
            Assert.InRange(SurfaceAt(world, world3), world3.Y - 0.12f, world3.Y + 0.12f);
        }
    }

    [Fact]
    public void Scenery_kinds_have_no_colliders_and_obstacles_glance()
    {
        using var world = new CarWorld(ground: false);
        var pillar = Place(world, "pillar");
        Assert.Empty(pillar.GetComponentsInChildren<Collider>());
        var wall = Place(world, "block");
        var box = Assert.Single(wall.GetComponentsInChildren<Collider>());
        Assert.True(box.friction <= 0.2f);
        Assert.True(box.bounciness > 0f);
    }

    [Theory]
    [InlineData("cone", 0f, 0.6f)]
    [InlineData("barrel", 0f, 0.6f)]
    [InlineData("pillar", -0.6f, 0f)]
    public void Round_pieces_span_their_height_only(string kind, float bottom, float top)
    {
        // a pillar under a road must not poke up through it, nor a prop sink into it
        using var world = new CarWorld(ground: false);
        var piece = Place(world, kind);
        var bounds = Assert.Single(piece.GetComponentsInChildren<MeshRenderer>()).WorldBounds;
        // The piece stands at y 20, so a pillar must reach from 19.4 to 20 and a cone from 20 to
        // 20.6.
        Assert.Equal(20f + bottom, bounds.Min.Y, 0.01f);
        Assert.Equal(20f + top, bounds.Max.Y, 0.01f);
    }
}
