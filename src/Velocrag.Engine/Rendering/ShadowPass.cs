using System.Numerics;
using Raylib_cs;
using Velocrag.Engine.Core;
using RlColor = Raylib_cs.Color;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// The sun's shadow map: two cascades side by side in one depth atlas (the far cascade on the left, a sharp near one
/// around what the camera looks at on the right), the casters gathered for each, and the uniforms that let the lit
/// shaders sample it.
/// </summary>
internal sealed class ShadowPass
{
    /// <summary>
    /// Texels across each cascade. With the sharp near cascade taking the close-up shadows, the far one needs no more
    /// (llvmpipe pays for every texel the depth pass fills).
    /// </summary>
    public const int MapSize = 1024;
    public const int NearMapSize = MapSize;
    public const int Slot = 10;
    private const int AtlasWidth = MapSize + NearMapSize;

    /// <summary>Depth bias of the shadow test, in metres along the light (the casters' back faces are drawn, so it can be small).</summary>
    private const float BiasMetres = 0.03f;

    private static readonly Vector4 FarAtlas = new((float)MapSize / AtlasWidth, 1f, 0f, 1f / MapSize);
    private static readonly Vector4 NearAtlas = new((float)NearMapSize / AtlasWidth, (float)NearMapSize / MapSize,
        (float)MapSize / AtlasWidth, 1f / NearMapSize);

    private readonly DebugLog _log;
    private readonly MeshRunDrawer _drawer;
    private readonly Texture2D _white;
    private readonly GlDepthStorage _storage;
    private ShaderProgram? _depth;
    private ShaderProgram? _depthInstanced;
    private RenderTexture2D _target;
    private bool _prepared;

    public ShadowPass(DebugLog log, MeshRunDrawer drawer, Texture2D white, GlDepthStorage storage)
    {
        _log = log;
        _storage = storage;
        _drawer = drawer;
        _white = white;
    }

    /// <summary>Casters inside the far cascade, and those also inside the near one.</summary>
    public List<DrawItem> Casters { get; } = new(1024);

    public List<DrawItem> NearCasters { get; } = new(256);

    /// <summary>The atlas exists and the depth shader compiled.</summary>
    public bool Usable => Ready && _depth is { Valid: true };

    /// <summary>
    /// Compiles the depth programs and makes the atlas the first time a frame wants shadows (at quality level 0
    /// they cost nothing; switching to level 1 pays once, on the frame drawn behind the menu that switched it);
    /// returns <see cref="Usable"/>.
    /// </summary>
    public bool Prepare()
    {
        if (!_prepared)
        {
            _prepared = true;
            _depth = ShaderProgram.Compile(ShaderSources.DepthVertex, ShaderSources.DepthFragment, false, "shadow depth", _log);
            _depthInstanced = ShaderProgram.Compile(ShaderSources.DepthVertex, ShaderSources.DepthFragment, true, "shadow depth, instanced", _log);
            CreateTarget();
        }

        return Usable;
    }

    private bool Ready { get; set; }

    public void Clear()
    {
        Casters.Clear();
        NearCasters.Clear();
    }

    public void EnsureCapacity(int count)
    {
        Casters.EnsureCapacity(count);
        NearCasters.EnsureCapacity(count);
    }

    private void CreateTarget()
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            _log.LogWarning("shadow map framebuffer unavailable; drawing without shadows");
            return;
        }

        // 16 bits are ample for the light's orthographic depth over the cascades and take half the memory of the
        // driver's default; without the GL entry points for them, raylib's default depth texture.
        var depth = _storage.CreateTexture(AtlasWidth, MapSize);
        Bits = 16;
        var complete = depth != 0 && Attach(fbo, depth);
        if (!complete)
        {
            if (depth != 0)
            {
                Rlgl.UnloadTexture(depth);
            }

            depth = Rlgl.LoadTextureDepth(AtlasWidth, MapSize, false);
            Bits = 24;
            complete = Attach(fbo, depth);
        }

        if (!complete)
        {
            _log.LogWarning("shadow map framebuffer incomplete; drawing without shadows");
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return;
        }

        // Exact texels for the shader's own filtering.
        Rlgl.TextureParameters(depth, 0x2801 /* GL_TEXTURE_MIN_FILTER */, 0x2600 /* GL_NEAREST */);
        Rlgl.TextureParameters(depth, 0x2800 /* GL_TEXTURE_MAG_FILTER */, 0x2600);
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = AtlasWidth, Height = MapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = AtlasWidth, Height = MapSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Ready = true;
    }

    /// <summary>Bits of depth per texel of the atlas (16, or the driver's default 24 when 16 could not be made).</summary>
    public int Bits { get; private set; }

    private static bool Attach(uint fbo, uint depth)
    {
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return complete;
    }

    /// <summary>Renders both cascades into the atlas; returns the draw calls.</summary>
    public int Render(in ShadowCascades cascades)
    {
        var calls = 0;
        Raylib.BeginTextureMode(_target);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        // Draw the faces turned away from the sun: their depth sits behind the lit surfaces, so no acne.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CoordinateMapping.CullFaceDefault);
        Rlgl.ColorMask(false, false, false, false);
        _depth!.SetMaps(_white, new RlColor(255, 255, 255, 255));
        _depthInstanced!.SetMaps(_white, new RlColor(255, 255, 255, 255));
        calls += RenderCascade(Casters, cascades.Far, 0, MapSize);
        calls += RenderCascade(NearCasters, cascades.Near, MapSize, NearMapSize);

        Rlgl.Viewport(0, 0, AtlasWidth, MapSize);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
        return calls;
    }

    private int RenderCascade(List<DrawItem> casters, Matrix4x4 lightVP, int x, int size)
    {
        var calls = 0;
        casters.Sort(DrawItem.ByKey);
        Rlgl.Viewport(x, 0, size, size);
        Rlgl.SetMatrixModelView(CoordinateMapping.ToRaylib(lightVP));
        var i = 0;
        while (i < casters.Count)
        {
            var j = i + 1;
            while (j < casters.Count && casters[j].Key == casters[i].Key)
            {
                j++;
            }

            calls += _drawer.DrawRun(casters, i, j, _depth!, _depthInstanced!);
            i = j;
        }

        Rlgl.DrawRenderBatchActive();
        return calls;
    }

    /// <summary>Binds the atlas for the lit shaders when there are shadows this frame.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(Slot);
        Rlgl.EnableTexture(_target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Sets a lit program's shadow uniforms for this frame.</summary>
    public static void SetUniforms(ShaderProgram p, in ShadowCascades cascades, bool shadows, float strength)
    {
        p.Set(p.ShadowParams, new Vector4(shadows ? 1f : 0f, strength, 1f / MapSize, 0f));
        p.Set(p.ShadowNormalOffset, new Vector2(cascades.NearTexel * 1.5f, cascades.FarTexel * 1.5f));
        p.Set(p.ShadowBias, new Vector2(cascades.NearDepthPerMetre, cascades.FarDepthPerMetre) * BiasMetres);
        p.Set(p.ShadowNearAtlas, NearAtlas);
        p.Set(p.ShadowFarAtlas, FarAtlas);
        p.SetMatrix(p.LightVP, CoordinateMapping.ToRaylib(shadows ? cascades.Near : Matrix4x4.Identity));
        p.SetMatrix(p.LightVPFar, CoordinateMapping.ToRaylib(shadows ? cascades.Far : Matrix4x4.Identity));
        p.Set(p.ShadowMap, Slot);
    }

    public void Unload()
    {
        _depth?.Unload();
        _depthInstanced?.Unload();
        _depth = _depthInstanced = null;
        if (Ready)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
            Rlgl.UnloadTexture(_target.Depth.Id);
            Ready = false;
        }
    }
}
