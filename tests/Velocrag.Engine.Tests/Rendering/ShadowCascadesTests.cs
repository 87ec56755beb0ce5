/*
 * Checks the two light-space matrices that ShadowCascades.Fit builds around a camera, one sharp
 * and near, one wide and far. Each test fits cascades for the same sun, projects world points
 * through MapCoords and judges where they land: inside the map, shifted by whole texels, or deeper
 * by a known amount. The matrices are read only through that projection, so the tests don't depend
 * on how Fit places its boxes.
 */
using System.Numerics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Rendering;

public sealed class ShadowCascadesTests
{
    private const int NearSize = 1024;
    private const int FarSize = 2048;

    // A low afternoon sun coming from behind-left, as on the test track.
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -0.7f, -0.6f));

    /// <summary>Shadow-map coordinates (0..1 on both axes, depth 0..1) of a world point.</summary>
    private static Vector3 MapCoords(Matrix4x4 lightVP, Vector3 world)
    {
        // After the division by W, clip values of -1..1 become 0..1 by halving and adding 0.5, so
        // -1 gives 0 and 1 gives 1. Depth goes through the same step as X and Y.
        var clip = CoordinateMapping.WorldToClip(world, lightVP);
        return (new Vector3(clip.X, clip.Y, clip.Z) / clip.W * 0.5f) + new Vector3(0.5f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(30f, 0.2f, 0.9f)]
    [InlineData(-120f, -0.3f, 0.95f)]
    public void The_car_in_front_of_a_chase_camera_and_its_shadow_lie_well_inside_the_sharp_cascade(float yawDegrees, float pitchY, float flatLength)
    {
        var yaw = yawDegrees * MathF.PI / 180f;
        var forward = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * flatLength, pitchY, MathF.Cos(yaw) * flatLength));
        var camPos = new Vector3(120.3f, 3.1f, -48.7f);
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        // Following the flattened direction keeps the car 6.5 m ahead whatever the pitch; its
        // height is 3.1 - 2.5 = 0.6 m.
        var car = camPos + (flat * 6.5f) - new Vector3(0f, 2.5f, 0f);
        var cascades = ShadowCascades.Fit(Sun, 80f, camPos, forward, NearSize, FarSize);

        // The car's roof, its wheels and the tip of its shadow on the ground (2 m tall, sun at about 45 degrees).
        var shadowTip = car + (new Vector3(Sun.X, 0f, Sun.Z) * 3f);
        // The sun's horizontal part is about 0.72 long, so the tip lies some 2.15 m from the car,
        // just past the 2.06 m shadow of a 2 m roof.
        foreach (var p in new[] { car, car + new Vector3(0f, 2f, 0f), car + (flat * 2f), car - (flat * 2f), shadowTip })
        {
            var c = MapCoords(cascades.Near, p);
            Assert.InRange(c.X, 0.1f, 0.9f);
            Assert.InRange(c.Y, 0.1f, 0.9f);
            Assert.InRange(c.Z, 0.01f, 0.99f);
        }

        // Sharper than the wide cascade by a good margin.
        Assert.True(cascades.NearTexel * 2f < cascades.FarTexel, cascades.NearTexel + " vs " + cascades.FarTexel);
        Assert.True(cascades.NearTexel < 0.02f, "near texel " + cascades.NearTexel + " m");
    }

    [Fact]
    public void Moving_the_camera_shifts_both_cascades_by_whole_texels_only()
    {
        var forward = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        var fixedPoint = new Vector3(10f, 0f, 14f);
        var start = new Vector3(5f, 2f, 3f);
        var before = ShadowCascades.Fit(Sun, 80f, start, forward, NearSize, FarSize);
        foreach (var step in new[] { 0.0137f, 0.29f, 1.733f })
        {
            var after = ShadowCascades.Fit(Sun, 80f, start + new Vector3(step, 0f, step * 0.7f), forward, NearSize, FarSize);
            foreach (var (a, b, size) in new[] { (before.Near, after.Near, NearSize), (before.Far, after.Far, FarSize) })
            {
                // Multiplying by the map size turns the shift into texels. A fractional shift
                // would resample shadow edges differently as the camera moves, which shows as
                // shimmering.
                var shift = (MapCoords(b, fixedPoint) - MapCoords(a, fixedPoint)) * size;
                Assert.Equal(MathF.Round(shift.X), shift.X, 0.02f);
                Assert.Equal(MathF.Round(shift.Y), shift.Y, 0.02f);
            }
        }
    }

    [Fact]
    public void The_depth_bias_is_small_in_metres()
    {
        var cascades = ShadowCascades.Fit(Sun, 80f, Vector3.Zero, Vector3.UnitZ, NearSize, FarSize);
        var a = MapCoords(cascades.Near, Vector3.Zero);
        // Sun has length 1, so this point is exactly half a metre further along the light and must
        // come out deeper, not nearer.
        var b = MapCoords(cascades.Near, Sun * 0.5f);

        // Half a metre along the light is half a metre's worth of depth in the map.
        Assert.Equal(0.5f * cascades.NearDepthPerMetre, b.Z - a.Z, 1e-4f);
        Assert.Equal(0.5f * cascades.FarDepthPerMetre, MapCoords(cascades.Far, Sun * 0.5f).Z - MapCoords(cascades.Far, Vector3.Zero).Z, 1e-4f);
    }
}
