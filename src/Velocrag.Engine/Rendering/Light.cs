using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// The sun: a directional light shining along its object's forward axis. The first enabled light lights the
/// scene, its ambient colours fill the shade (sky colour from above, ground colour from below) and, at quality
/// level 1, it casts shadows over <see cref="shadowDistance"/> metres around the camera.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color = new(1f, 0.96f, 0.88f);

    public float intensity = 1f;

    /// <summary>Ambient light from the sky (surfaces facing up).</summary>
    public Color ambient = new(0.46f, 0.52f, 0.62f);

    /// <summary>Ambient light bounced from the ground (surfaces facing down).</summary>
    public Color groundAmbient = new(0.3f, 0.27f, 0.24f);

    public bool shadows = true;

    /// <summary>How dark shadows are: 0 none, 1 only ambient light.</summary>
    public float shadowStrength = 0.75f;

    /// <summary>Shadows are drawn within this distance of the camera.</summary>
    public float shadowDistance = 90f;

    /// <summary>The direction the light travels (world).</summary>
    public Vector3 Direction => transform.Forward;

    protected internal override void OnEnable() => RenderRegistry.For(Engine).Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.For(Engine).Lights, this);
}
