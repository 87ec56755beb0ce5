using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// The sun's two shadow views for a frame. The near cascade is a small square around what the camera looks at (the
/// car in front of a chase camera), so close shadows are sharp; the far cascade is <see cref="Light.shadowDistance"/>
/// across, pushed ahead of the camera, for everything else. Both keep a fixed size and have their centres snapped to
/// whole texels in light space, so shadows neither swim nor shimmer while the camera moves or turns.
/// </summary>
internal readonly struct ShadowCascades
{
    /// <summary>How far behind a cascade's centre (along the light) casters are still caught: tall things out of view.</summary>
    private const float CasterReach = 200f;

    public Matrix4x4 Near { get; init; }

    public Matrix4x4 Far { get; init; }

    public Frustum NearFrustum { get; init; }

    public Frustum FarFrustum { get; init; }

    /// <summary>Size of one shadow-map texel in metres.</summary>
    public float NearTexel { get; init; }

    public float FarTexel { get; init; }

    /// <summary>Shadow-map depth (0..1) per metre along the light.</summary>
    public float NearDepthPerMetre { get; init; }

    public float FarDepthPerMetre { get; init; }

    /// <summary>Half the width of the near cascade for a light with the given shadow distance (5 to 10 m).</summary>
    public static float NearRadius(float shadowDistance) => Math.Min(FarRadius(shadowDistance), Math.Clamp(shadowDistance * 0.1f, 5f, 10f));

    /// <summary>Half the width of the far cascade.</summary>
    public static float FarRadius(float shadowDistance) => Math.Max(5f, shadowDistance * 0.5f);

    public static ShadowCascades Fit(Light sun, Vector3 camPos, Vector3 camForward, int nearMapSize, int farMapSize) =>
        Fit(sun.Direction, sun.shadowDistance, camPos, camForward, nearMapSize, farMapSize);

    public static ShadowCascades Fit(Vector3 lightDirection, float shadowDistance, Vector3 camPos, Vector3 camForward, int nearMapSize, int farMapSize)
    {
        var dir = lightDirection.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(lightDirection);
        var rot = EulerMath.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var look = camForward.LengthSquared() > 1e-6f ? Vector3.Normalize(camForward) : Vector3.Zero;
        var flat = new Vector3(camForward.X, 0f, camForward.Z);
        var ahead = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;

        var nearRadius = NearRadius(shadowDistance);
        var farRadius = FarRadius(shadowDistance);
        var near = Cascade(camPos + look * (nearRadius * 0.5f), nearRadius, dir, rot, nearMapSize, out var nearTexel, out var nearDepth);
        var far = Cascade(camPos + ahead * (farRadius * 0.6f), farRadius, dir, rot, farMapSize, out var farTexel, out var farDepth);
        return new ShadowCascades
        {
            Near = near,
            Far = far,
            NearFrustum = Frustum.FromViewProjection(near),
            FarFrustum = Frustum.FromViewProjection(far),
            NearTexel = nearTexel,
            FarTexel = farTexel,
            NearDepthPerMetre = nearDepth,
            FarDepthPerMetre = farDepth,
        };
    }

    private static Matrix4x4 Cascade(Vector3 centre, float radius, Vector3 dir, Quaternion rot, int mapSize, out float texel, out float depthPerMetre)
    {
        // Snap the centre to whole texels in light space so the shadows do not shimmer as the camera moves.
        texel = 2f * radius / mapSize;
        var local = Vector3.Transform(centre, Quaternion.Conjugate(rot));
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        centre = Vector3.Transform(local, rot);
        var back = radius + CasterReach;
        var eye = centre - dir * back;
        const float nearPlane = 1f;
        var farPlane = back + radius * 1.5f;
        depthPerMetre = 1f / (farPlane - nearPlane);
        var view = CoordinateMapping.ViewMatrix(eye, rot);
        return view * CoordinateMapping.Orthographic(radius, radius, nearPlane, farPlane);
    }
}
