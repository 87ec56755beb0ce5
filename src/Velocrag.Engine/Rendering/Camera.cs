using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// A perspective camera. The window shows the main camera: the first enabled camera whose object is active and
/// tagged "MainCamera" (<see cref="GetMain"/>). Only objects whose layer bit is set in <see cref="cullingMask"/> are drawn.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>Clear colour (and the sky colour when there is no sky material).</summary>
    public Color backgroundColor = new(0.49f, 0.67f, 0.86f);

    /// <summary>Bit mask of layers drawn by this camera (bit n = layer n); −1 draws everything.</summary>
    public int cullingMask = -1;

    /// <summary>The main camera of <paramref name="engine"/>, or null.</summary>
    public static Camera? GetMain(EngineRuntime engine)
    {
        var cams = RenderRegistry.For(engine).Cameras;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.IsActiveAndEnabled && c.gameObject.CompareTag(MainCameraTag))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Whether objects on <paramref name="layer"/> are drawn.</summary>
    public bool SeesLayer(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World → GL eye space (row-vector).</summary>
    public Matrix4x4 ViewMatrix => CoordinateMapping.ViewMatrix(transform.Position, transform.Rotation);

    /// <summary>Projection for a viewport of the given aspect ratio (row-vector).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        CoordinateMapping.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Window pixel position (origin top-left; z = depth −1..1) of a world point, or null behind the camera.</summary>
    public Vector3? WorldToScreenPoint(Vector3 world)
    {
        var size = Input.ScreenSize;
        var vp = ViewMatrix * ProjectionMatrix(size.X / Math.Max(1f, size.Y));
        return CoordinateMapping.WorldToScreen(world, vp, size);
    }

    protected internal override void OnEnable() => RenderRegistry.For(Engine).Cameras.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.For(Engine).Cameras, this);
}
