using System.Numerics;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// The one place where the engine's frame meets the GPU's. The engine is left-handed (Y up, +Z forward,
/// +X right) and uses row-vector matrices (<c>world = local × parent</c>); OpenGL/raylib eye space is
/// right-handed and looks down −Z, and raylib's matrices are column-vector ones.
/// </summary>
/// <remarks>
/// Models, meshes, normals, lights and shader lighting stay in engine coordinates. Only the view matrix mirrors
/// Z (engine eye space +Z forward becomes GL eye space −Z forward). A mirror flips the on-screen winding:
/// a triangle seen from its front (the side its normal <c>cross(B − A, C − A)</c> points to) appears clockwise
/// on screen, so the renderer culls GL "front" (counter-clockwise) faces while drawing the world
/// (<see cref="CullFaceForWorld"/>) and restores the default for 2D drawing.
/// </remarks>
public static class CoordinateMapping
{
    /// <summary>rlgl cull mode for 3D passes: 0 = cull counter-clockwise (GL front) faces, which are our back faces.</summary>
    public const int CullFaceForWorld = 0;

    /// <summary>rlgl's default cull mode (GL back faces), used by 2D drawing.</summary>
    public const int CullFaceDefault = 1;

    /// <summary>Mirror of the Z axis, engine eye space → GL eye space.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>View matrix (row-vector, world → GL eye space) of a camera at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var inverse = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        return inverse * MirrorZ;
    }

    /// <summary>OpenGL perspective projection (row-vector; depth −1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 180f) * 0.5f);
        var m = default(Matrix4x4);
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>OpenGL orthographic projection (row-vector) of the box −halfWidth..halfWidth × −halfHeight..halfHeight × near..far in eye space.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>A row-vector matrix in raylib's layout (raylib reads System.Numerics matrices as column-vector ones).</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Clip-space position of a world point (x, y, z, w) through a row-vector view-projection.</summary>
    public static Vector4 WorldToClip(Vector3 world, Matrix4x4 viewProjection) => Vector4.Transform(new Vector4(world, 1f), viewProjection);

    /// <summary>Window pixel position (origin top-left) and depth of a world point, or null behind the camera.</summary>
    public static Vector3? WorldToScreen(Vector3 world, Matrix4x4 viewProjection, Vector2 screenSize)
    {
        var c = WorldToClip(world, viewProjection);
        if (c.W <= 1e-6f)
        {
            return null;
        }

        var ndc = new Vector3(c.X, c.Y, c.Z) / c.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screenSize.X, (0.5f - ndc.Y * 0.5f) * screenSize.Y, ndc.Z);
    }
}
