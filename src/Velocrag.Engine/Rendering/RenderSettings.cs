using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Scene-wide drawing settings of one engine: fog, the fallback sky and ambient light. Get it with
/// <see cref="For"/>; scene builders set it up, the renderer reads it every frame.
/// </summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);

    /// <summary>Distance from the camera where fog starts (linear fog).</summary>
    public float FogStartDistance { get; set; } = 60f;

    /// <summary>Distance where fog is complete.</summary>
    public float FogEndDistance { get; set; } = 400f;

    /// <summary>Sky drawn when the camera has no <see cref="Skybox"/> of its own (null: the camera's clear colour).</summary>
    public Material? Skybox { get; set; }

    /// <summary>Ambient light from above when no sun is active.</summary>
    public Color AmbientLight { get; set; } = new(0.55f, 0.58f, 0.62f);

    /// <summary>The settings of <paramref name="engine"/> (created on first use).</summary>
    public static RenderSettings For(EngineRuntime engine)
    {
        var s = engine.GetService<RenderSettings>();
        if (s == null)
        {
            s = new RenderSettings();
            engine.SetService(s);
        }

        return s;
    }
}
