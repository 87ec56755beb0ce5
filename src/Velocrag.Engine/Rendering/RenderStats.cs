namespace Velocrag.Engine.Rendering;

/// <summary>What the renderer did in the last frame.</summary>
public struct RenderStats
{
    /// <summary>Draw calls, shadow pass and sky included (an instanced batch is one).</summary>
    public int DrawCalls;

    /// <summary>Renderers inside the camera's view.</summary>
    public int Visible;

    /// <summary>Renderers skipped because neither the camera nor the shadow map sees them.</summary>
    public int Culled;

    /// <summary>Mesh pieces drawn into the shadow map.</summary>
    public int ShadowCasters;

    /// <summary>Opaque runs drawn as one instanced call.</summary>
    public int InstancedBatches;

    /// <summary>Triangles drawn in the camera's view (the shadow pass not counted).</summary>
    public int Triangles;
}
