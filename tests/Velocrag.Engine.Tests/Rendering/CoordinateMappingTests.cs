/*
 * Pins down the conventions between the engine's space (+X right, +Y up, +Z forward) and the GL
 * and raylib side. The tests build view and projection matrices through CoordinateMapping, push
 * known points through them and check the pixel, depth, winding or matrix cell that comes out.
 * Project is the shared path from a world point to the screen; the winding and shadow tests stop
 * at clip space and divide by W themselves.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Rendering;

public sealed class CoordinateMappingTests
{
    /// <summary>
    /// The centre is (640, 360), the value expected for a point straight ahead.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// The view comes first in the product because System.Numerics multiplies row vectors from the
    /// left. A null result means a point behind the camera and is turned into a test failure that
    /// names the point.
    /// </summary>
    private static Vector3 Project(Vector3 world, Vector3 camPos, Quaternion camRot)
    {
        var vp = CoordinateMapping.ViewMatrix(camPos, camRot) * CoordinateMapping.Perspective(60f, Screen.X / Screen.Y, 0.3f, 1000f);
        return CoordinateMapping.WorldToScreen(world, vp, Screen) ?? throw new Xunit.Sdk.XunitException(world + " is behind the camera");
    }

    [Fact]
    public void Forward_is_ahead_right_is_right_and_up_is_up_on_screen()
    {
        var cam = Vector3.Zero;
        var rot = Quaternion.Identity;
        var ahead = Project(new Vector3(0, 0, 10), cam, rot);
        Assert.Equal(640f, ahead.X, 0.01f);
        Assert.Equal(360f, ahead.Y, 0.01f);
        Assert.InRange(ahead.Z, -1f, 1f);

        // With 60° as the vertical angle, one metre at 10 m covers 360 / tan 30° / 10 ≈ 62 pixels,
        // so 2 m lands near X = 765, and in the next check near Y = 235.
        Assert.True(Project(new Vector3(2, 0, 10), cam, rot).X > 700f, "+X must land right of centre");
        Assert.True(Project(new Vector3(0, 2, 10), cam, rot).Y < 300f, "+Y must land above centre (pixel y grows down)");
        // A point behind the camera must give null; dividing by its negative W would otherwise
        // produce a believable but mirrored pixel.
        Assert.Null(CoordinateMapping.WorldToScreen(new Vector3(0, 0, -10),
            CoordinateMapping.ViewMatrix(cam, rot) * CoordinateMapping.Perspective(60f, 16f / 9f, 0.3f, 1000f), Screen));

        // Nearer points get smaller depth.
        Assert.True(Project(new Vector3(0, 0, 5), cam, rot).Z < Project(new Vector3(0, 0, 50), cam, rot).Z);
    }

    [Fact]
    public void A_camera_turned_by_the_engine_euler_convention_looks_where_its_forward_points()
    {
        // Yaw +90 turns forward (+Z) to +X: a point on +X is then straight ahead, a point on +Z is to the left.
        var rot = EulerMath.FromEuler(new Vector3(0, 90, 0));
        var cam = new Vector3(1, 2, 3);
        var ahead = Project(cam + new Vector3(10, 0, 0), cam, rot);
        Assert.Equal(640f, ahead.X, 0.05f);
        Assert.Equal(360f, ahead.Y, 0.05f);
        // Three metres towards +Z at a depth of 10 m is about 187 pixels left of centre, near X =
        // 453.
        Assert.True(Project(cam + new Vector3(10, 0, 3), cam, rot).X < 600f);
    }

    [Fact]
    public void Front_faces_appear_clockwise_so_the_world_pass_culls_counter_clockwise_faces()
    {
        // A triangle whose front (normal = cross(B − A, C − A)) faces the camera at the origin, 10 m ahead.
        var a = new Vector3(0, 0, 10);
        var b = new Vector3(0, 1, 10);
        var c = new Vector3(1, 0, 10);
        // Guards the test's own data: cross((0,1,0), (1,0,0)) is (0,0,−1), which points back at
        // the camera.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0f, "fixture: the front faces the camera");
        var vp = CoordinateMapping.ViewMatrix(Vector3.Zero, Quaternion.Identity) * CoordinateMapping.Perspective(60f, 1f, 0.3f, 100f);
        Vector2 Ndc(Vector3 p)
        {
            var clip = CoordinateMapping.WorldToClip(p, vp);
            return new Vector2(clip.X, clip.Y) / clip.W;
        }

        var (pa, pb, pc) = (Ndc(a), Ndc(b), Ndc(c));
        // With A at the centre, B above and C to the right, the first product is 0 and the second
        // positive, so the area is negative: clockwise with y up.
        var signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
        Assert.True(signedArea < 0f, "a front face must wind clockwise in GL's y-up device space");
        Assert.Equal(0, CoordinateMapping.CullFaceForWorld); // rlgl: 0 culls GL front (counter-clockwise) faces
    }

    [Fact]
    public void Raylib_matrices_carry_the_translation_in_the_last_column()
    {
        // System.Numerics keeps translation in M41 to M43, so the conversion has to transpose; the
        // old cells must end up zero.
        var m = CoordinateMapping.ToRaylib(Matrix4x4.CreateTranslation(5, 6, 7));
        Assert.Equal(new Vector3(5, 6, 7), new Vector3(m.M14, m.M24, m.M34));
        Assert.Equal(Vector3.Zero, new Vector3(m.M41, m.M42, m.M43));
    }

    [Fact]
    public void The_orthographic_shadow_projection_maps_its_box_onto_clip_space()
    {
        // The first two arguments are half extents: the corner (10, 5) at the near distance 1
        // lands on (1, 1, −1), and the opposite corner at 101 on (−1, −1, 1).
        var p = CoordinateMapping.Orthographic(10f, 5f, 1f, 101f);
        var view = CoordinateMapping.ViewMatrix(Vector3.Zero, Quaternion.Identity);
        var near = CoordinateMapping.WorldToClip(new Vector3(10, 5, 1), view * p);
        var far = CoordinateMapping.WorldToClip(new Vector3(-10, -5, 101), view * p);
        Assert.Equal(new Vector3(1, 1, -1), new Vector3(near.X, near.Y, near.Z) / near.W);
        Assert.Equal(-1f, far.X / far.W, 1e-5f);
        Assert.Equal(-1f, far.Y / far.W, 1e-5f);
        Assert.Equal(1f, far.Z / far.W, 1e-5f);
    }
}
