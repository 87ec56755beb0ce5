/*
 * Turns the registered renderers, lights and main camera into raylib draw calls, and owns the
 * shader programs, fallback textures and shadow target those calls use. Collect culls once per
 * frame and fills reusable lists of DrawItem, which are then sorted and read by the shadow, opaque
 * and transparent passes; DrawRun issues the draws for the first two. The passes share global GL
 * state (cull face, depth mask, active texture slot, matrices), so each one sets what it needs and
 * puts back what the next relies on. OnDraw3D opens a raylib frame that stays open until
 * OnPresent, or OnShutdown, ends it. The constructor loads GPU objects, so the window must exist
 * before it runs and must still be open at OnShutdown.
 */
using System.Numerics;
using Raylib_cs;
using Velocrag.Engine.Core;
using RlColor = Raylib_cs.Color;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Draws the world through raylib for the window host. Each frame, in <see cref="OnDraw3D"/>: begin the frame;
/// at quality level 1, render the sun's shadow map (two cascades side by side in one depth atlas: a sharp one around
/// what the camera looks at and a wide one out to the light's shadow distance); clear;
/// draw the sky; draw opaque renderers sorted by material and mesh, identical mesh-and-material runs as one
/// instanced draw; draw transparent renderers and water back to front. The widget UI and GUI passes then draw
/// in 2D; <see cref="OnPresent"/> takes pending screen captures and presents. Renderers outside the camera's
/// view or layer mask are skipped. The frame allocates nothing once the lists have grown.
/// </summary>
public sealed unsafe class RenderModule : IEngineModule
{
    /// <summary>
    /// Runs shorter than this are drawn one by one: two equal items cost two calls, three cost one
    /// instanced call.
    /// </summary>
    private const int InstancingThreshold = 3;
    /// <summary>
    /// Texels across each cascade. With the sharp near cascade taking the close-up shadows, the far one needs no more
    /// (llvmpipe pays for every texel the depth pass fills). The atlas holds the far cascade on the left, the near one
    /// on the right.
    /// </summary>
    private const int ShadowMapSize = 1024;
    /// <summary>
    /// Must not exceed ShadowMapSize: the atlas is only that tall, so a larger near cascade would
    /// be cut off.
    /// </summary>
    private const int NearShadowMapSize = ShadowMapSize;
    private const int ShadowAtlasWidth = ShadowMapSize + NearShadowMapSize;

    /// <summary>Depth bias of the shadow test, in metres along the light (the casters' back faces are drawn, so it can be small).</summary>
    private const float ShadowBiasMetres = 0.03f;

    /// <summary>
    /// Puts equal keys next to each other, which the run grouping in DrawOpaque and RenderCascade
    /// depends on.
    /// </summary>
    private static readonly Comparison<DrawItem> OpaqueOrder = static (a, b) => a.Key.CompareTo(b.Key);
    /// <summary>
    /// Operands are swapped to sort by falling distance, so nearer surfaces blend over farther
    /// ones.
    /// </summary>
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly EngineRuntime _engine;
    private readonly RenderRegistry _registry;
    private readonly RenderSettings _settings;
    private readonly GpuTextureLoader _textureLoader;
    private readonly ScreenCapture _capture;
    private readonly GpuMeshCache _meshes;
    /// <summary>
    /// Compared by reference, so two materials with equal contents still get separate ids and are
    /// never merged into one run.
    /// </summary>
    private readonly Dictionary<Material, int> _materialIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Textures whose upload failed. Resolve answers magenta for them at once, so the file is not
    /// retried and the warning not repeated every frame.
    /// </summary>
    private readonly HashSet<Texture> _failedTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> _opaque = new(1024);
    private readonly List<DrawItem> _transparent = new(64);
    private readonly List<DrawItem> _casters = new(1024);
    private readonly List<DrawItem> _nearCasters = new(256);
    private readonly string[] _textureExtensions = [".png"];
    /// <summary>
    /// Scratch matrices for one instanced draw, already in raylib's layout; overwritten by each
    /// run.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[512];

    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _litInstanced;
    private readonly ShaderProgram _water;
    private readonly ShaderProgram _depth;
    private readonly ShaderProgram _depthInstanced;
    private readonly ShaderProgram _sky;
    private readonly Mesh _skyMesh = PrimitiveMeshes.CreateSphere(1f, 48, 24, "Sky");
    private Texture2D _white;
    private Texture2D _magenta;
    private Texture2D _flatNormal;
    private RenderTexture2D _shadowTarget;
    /// <summary>
    /// True only once the framebuffer is complete; gates both the shadow pass and the release of
    /// its GPU objects.
    /// </summary>
    private bool _shadowReady;
    /// <summary>
    /// Stands in for empty slots and for sub-meshes beyond the end of the slot array.
    /// </summary>
    private readonly Material _missing = new("Missing") { Color = Color.Magenta, Smoothness = 0f };
    /// <summary>
    /// True between BeginDrawing and EndDrawing, so that neither OnPresent nor OnShutdown ends a
    /// frame that was not begun.
    /// </summary>
    private bool _frameOpen;
    private int _frame;

    public RenderModule(EngineRuntime engine, GpuTextureLoader textureLoader)
    {
        _engine = engine;
        _registry = RenderRegistry.For(engine);
        _settings = RenderSettings.For(engine);
        _textureLoader = textureLoader;
        _meshes = new GpuMeshCache(engine.Log);
        _capture = ScreenCapture.For(engine);
        // Lets the capture service read the screen through this module; OnShutdown takes the
        // delegate back.
        _capture.Writer = WriteScreen;

        // The plain and instanced variants share their sources and differ in the instanced flag.
        // DrawRun picks one by run length, so uniforms for opaque objects have to be set on both.
        _lit = Program(ShaderSources.LitVertex, ShaderSources.LitFragment, false, "lit");
        _litInstanced = Program(ShaderSources.LitVertex, ShaderSources.LitFragment, true, "lit, instanced");
        _water = Program(ShaderSources.LitVertex, ShaderSources.WaterFragment, false, "water");
        _depth = Program(ShaderSources.DepthVertex, ShaderSources.DepthFragment, false, "shadow depth");
        _depthInstanced = Program(ShaderSources.DepthVertex, ShaderSources.DepthFragment, true, "shadow depth, instanced");
        _sky = Program(ShaderSources.SkyVertex, ShaderSources.SkyFragment, false, "sky");

        _white = SolidTexture(new RlColor(255, 255, 255, 255));
        _magenta = SolidTexture(new RlColor(255, 0, 255, 255));
        // Under the usual c·2−1 encoding this is about (0, 0, 1), an undisturbed normal, so water
        // without a normal map stays flat.
        _flatNormal = SolidTexture(new RlColor(128, 128, 255, 255));
        CreateShadowTarget();
    }

    /// <summary>Counts of the last frame.</summary>
    public RenderStats Stats { get; private set; }

    // ---------------------------------------------------------------- frame

    public void OnDraw3D()
    {
        // Begun before the camera check, so that a scene without a camera still has an open frame
        // for the 2D passes and OnPresent.
        Raylib.BeginDrawing();
        _frameOpen = true;
        _frame++;
        var camera = Camera.GetMain(_engine);
        if (camera == null)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Stats = default;
            return;
        }

        // At least 1, because a zero height would make the aspect ratio below divide by zero.
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        var camPos = camera.transform.Position;
        var camRot = camera.transform.Rotation;
        var view = CoordinateMapping.ViewMatrix(camPos, camRot);
        // Keeps the far plane at least 1 beyond the near one; with near 0.3 and far 0 the result
        // is 1.3.
        var far = Math.Max(camera.farClipPlane, camera.nearClipPlane + 1f);
        var proj = CoordinateMapping.Perspective(camera.fieldOfView, width / (float)height, Math.Max(0.01f, camera.nearClipPlane), far);
        // System.Numerics multiplies row vectors, so the view comes first. Culling uses these
        // engine matrices; ToRaylib is applied only when matrices are handed to raylib.
        var viewFrustum = Frustum.FromViewProjection(view * proj);

        var sun = MainLight();
        // Evaluated every frame, which is why a quality change takes effect without a restart. The
        // instanced depth shader is not required here, since DrawRun falls back to the single one.
        var shadows = _shadowReady && sun != null && sun.shadows && QualitySettings.ShadowsEnabled && _depth.Valid;
        // Stays at its default without shadows: Collect then skips the frustum tests and
        // SetFrameUniforms sends identity matrices instead.
        var cascades = default(ShadowCascades);
        if (shadows)
        {
            cascades = ShadowCascades.Fit(sun!, camPos, camera.transform.Forward, NearShadowMapSize, ShadowMapSize);
        }

        var stats = Collect(camera, camPos, viewFrustum, shadows, cascades);
        _opaque.Sort(OpaqueOrder);
        _transparent.Sort(BackToFront);

        if (shadows)
        {
            // Has to finish before the main pass, which samples this depth. It also runs before
            // the clear because it switches framebuffer, viewport and matrices.
            stats.DrawCalls += RenderShadowMap(cascades);
        }

        var bg = camera.backgroundColor;
        // Clears depth along with colour; the colour remains visible wherever no sky or object is
        // drawn.
        Raylib.ClearBackground(ToRl(bg));

        // 3D pass with our own matrices (the mirror lives in the view matrix).
        Rlgl.DrawRenderBatchActive();
        // This push is undone by the pop inside EndMode3D at the end of the method, so the two
        // must stay paired.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(CoordinateMapping.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(CoordinateMapping.ToRaylib(view));

        SetFrameUniforms(sun, camPos, cascades, shadows);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The mirrored view reverses triangle winding on screen, so world geometry needs its own
        // cull face; the default returns below for the 2D passes.
        Rlgl.SetCullFace(CoordinateMapping.CullFaceForWorld);
        // The left side is read before the call, so DrawOpaque may change other counters through
        // the ref, but a change to DrawCalls made there would be lost. It returns its count
        // instead.
        stats.DrawCalls += DrawOpaque(ref stats);

        // Water next, writing depth, so the sky after it only fills what is left; then the other see-through things.
        stats.DrawCalls += DrawTransparent(water: true);
        if (camera.clearFlags == CameraClearFlags.Skybox)
        {
            stats.DrawCalls += DrawSky(camera, camPos, far);
        }

        stats.DrawCalls += DrawTransparent(water: false);

        // From here on the state is handed back to the 2D passes: default culling, the shadow slot
        // unbound and slot 0 active, since later texture binds go to the active slot. EndMode3D
        // pops the projection and turns the depth test off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CoordinateMapping.CullFaceDefault);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Raylib.EndMode3D();
        Stats = stats;

        // Reached on frames 600, 1200 and so on. A frame without a camera returns earlier, so a
        // trim due on such a frame waits for the next multiple.
        if (_frame % 600 == 0)
        {
            _meshes.Trim(_frame, 600);
        }
    }

    /// <summary>
    /// Ends the frame OnDraw3D began; does nothing when none is open. Captures come before
    /// EndDrawing because it swaps the buffers, after which the finished image can no longer be
    /// relied on for reading.
    /// </summary>
    public void OnPresent()
    {
        if (!_frameOpen)
        {
            return;
        }

        _capture.CapturePending();
        Raylib.EndDrawing();
        _frameOpen = false;
    }

    /// <summary>
    /// Forgetting the material ids releases the references to the previous scene's materials.
    /// Numbering restarts at 1, which is fine because Collect rebuilds every sort key each frame.
    /// </summary>
    public void OnSceneLoaded(Scenes.Scene scene)
    {
        _materialIds.Clear();
        _meshes.Trim(_frame, 1);
    }

    /// <summary>
    /// Closes a frame that was drawn but not presented, detaches the capture writer so it cannot
    /// call into a stopped module, then releases the GPU objects. The GL context must still exist.
    /// </summary>
    public void OnShutdown()
    {
        if (_frameOpen)
        {
            Raylib.EndDrawing();
            _frameOpen = false;
        }

        _capture.Writer = null;
        _meshes.Clear();
        foreach (var p in new[] { _lit, _litInstanced, _water, _depth, _depthInstanced, _sky })
        {
            p.Unload();
        }

        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_magenta);
        Raylib.UnloadTexture(_flatNormal);
        if (_shadowReady)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            _shadowReady = false;
        }

        _textureLoader.UnloadAll();
    }

    // ---------------------------------------------------------------- gathering

    private RenderStats Collect(Camera camera, Vector3 camPos, Frustum viewFrustum, bool shadows, in ShadowCascades cascades)
    {
        // Makes one pass over the renderers and fills all four lists, so each transform and bounds
        // is computed once per frame for both the view and the shadow passes.
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        _nearCasters.Clear();
        var stats = default(RenderStats);
        var renderers = _registry.Renderers;

        // Grow once with the scene, not while the camera turns.
        _opaque.EnsureCapacity(renderers.Count);
        _casters.EnsureCapacity(renderers.Count);
        _nearCasters.EnsureCapacity(renderers.Count);
        if (_instances.Length < renderers.Count)
        {
            _instances = new Matrix4x4[renderers.Count];
        }
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.IsActiveAndEnabled || !camera.SeesLayer(renderer.gameObject.Layer))
            {
                continue;
            }

            var mesh = renderer.Mesh;
            if (mesh == null || mesh.SubMeshCount == 0)
            {
                continue;
            }

            var model = renderer.transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(model);
            // View and light are tested separately: an object behind the camera can still throw a
            // shadow into the picture, so it may be a caster without being visible. The near test
            // runs only for far casters, which makes the near list a subset of the far one.
            var visible = viewFrustum.Intersects(bounds);
            var casts = shadows && renderer.castShadows && cascades.FarFrustum.Intersects(bounds);
            var castsNear = casts && cascades.NearFrustum.Intersects(bounds);
            if (!visible && !casts)
            {
                // Counts only renderers rejected by both tests. Disabled or layer-masked ones are
                // not counted, and an off-screen caster is neither Culled nor Visible.
                stats.Culled++;
                continue;
            }

            // Requested only after culling, so a mesh that has not entered either frustum is not
            // asked for. The frame number tells the cache when it was last used; null skips the
            // renderer.
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu == null)
            {
                continue;
            }

            // Measured to the centre of the bounds and shared by all sub-meshes, so the parts of
            // one object tie in the back-to-front sort.
            var distance = Vector3.Distance(camPos, bounds.Center);
            var slots = renderer.sharedMaterials;
            for (var s = 0; s < gpu.SubMeshes.Length; s++)
            {
                // With three sub-meshes and two slots, the third takes _missing, as does a null
                // slot.
                var material = s < slots.Length ? slots[s] ?? _missing : _missing;
                // Water goes to the blended list even when its Transparent flag is off, and so
                // casts no shadow.
                var transparent = material.Transparent || material.Shader == MaterialShader.Water;
                var parts = gpu.SubMeshes[s];
                for (var p = 0; p < parts.Length; p++)
                {
                    var item = new DrawItem
                    {
                        Model = model,
                        Part = parts[p],
                        Material = material,
                        Distance = distance,
                        ReceiveShadows = renderer.receiveShadows,
                    };
                    if (visible)
                    {
                        // Counts view geometry only; triangles drawn into the shadow map are left
                        // out.
                        stats.Triangles += parts[p].Mesh.TriangleCount;
                        if (transparent)
                        {
                            _transparent.Add(item);
                        }
                        else
                        {
                            // Material id from bit 32 up, part id in bits 1 to 30, receive flag in
                            // bit 0. Material 2, part 5, receiving gives 2·2³² + 10 + 1 =
                            // 8589934603. Material changes are the costliest, so they sort first;
                            // equal keys mean an item can share one instanced draw.
                            item.Key = ((long)MaterialId(material) << 32) | ((long)(parts[p].Id & 0x3FFFFFFF) << 1) | (renderer.receiveShadows ? 1L : 0L);
                            _opaque.Add(item);
                        }
                    }

                    if (casts && !transparent)
                    {
                        // Depth drawing ignores materials, so the part alone is the key and the
                        // same mesh in different colours still forms one run. DrawItem is a
                        // struct, so the copy already in _opaque keeps its own key.
                        item.Key = parts[p].Id;
                        _casters.Add(item);
                        if (castsNear)
                        {
                            _nearCasters.Add(item);
                        }
                    }
                }
            }

            stats.Visible += visible ? 1 : 0;
        }

        // Counts the far list's items (mesh parts, not objects); the near cascade's repeats are
        // not added.
        stats.ShadowCasters = _casters.Count;
        return stats;
    }

    /// <summary>
    /// Numbers materials in the order they are first met, starting at 1. Entries are only ever
    /// cleared all together, so count + 1 cannot collide with an id in use.
    /// </summary>
    private int MaterialId(Material m)
    {
        if (!_materialIds.TryGetValue(m, out var id))
        {
            id = _materialIds.Count + 1;
            _materialIds[m] = id;
        }

        return id;
    }

    /// <summary>
    /// The first active light in registry order is the sun and the others are ignored. With null,
    /// SetFrameUniforms uses the ambient colour from the settings.
    /// </summary>
    private Light? MainLight()
    {
        var lights = _registry.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            if (lights[i].IsActiveAndEnabled)
            {
                return lights[i];
            }
        }

        return null;
    }

    // ---------------------------------------------------------------- shadows

    private const int ShadowSlot = 10;

    /// <summary>
    /// Builds a framebuffer with a depth attachment and no colour. On failure it logs, frees what
    /// it made and leaves _shadowReady false, so the module keeps drawing without shadows.
    /// </summary>
    private void CreateShadowTarget()
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            _engine.Log.LogWarning("shadow map framebuffer unavailable; drawing without shadows");
            return;
        }

        Rlgl.EnableFramebuffer(fbo);
        // The last argument asks for a texture rather than a renderbuffer, because the lit shaders
        // have to sample it.
        var depth = Rlgl.LoadTextureDepth(ShadowAtlasWidth, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            _engine.Log.LogWarning("shadow map framebuffer incomplete; drawing without shadows");
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return;
        }

        // Exact texels for the shader's own filtering.
        Rlgl.TextureParameters(depth, 0x2801 /* GL_TEXTURE_MIN_FILTER */, 0x2600 /* GL_NEAREST */);
        Rlgl.TextureParameters(depth, 0x2800 /* GL_TEXTURE_MAG_FILTER */, 0x2600);
        // The colour texture has id 0 but still carries the atlas size, since BeginTextureMode
        // takes its viewport from it.
        _shadowTarget = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowAtlasWidth, Height = ShadowMapSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = ShadowAtlasWidth, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        _shadowReady = true;
    }

    /// <summary>
    /// Fills both halves of the atlas from the sorted caster lists and returns the number of draw
    /// calls. Everything it changes is put back at the end for the main pass.
    /// </summary>
    private int RenderShadowMap(in ShadowCascades cascades)
    {
        var calls = 0;
        Raylib.BeginTextureMode(_shadowTarget);
        // Has to precede the clear: with depth writes off, the previous frame's depth would
        // remain.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Identity, because RenderCascade loads the whole light view-projection as the model-view
        // matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        // Draw the faces turned away from the sun: their depth sits behind the lit surfaces, so no acne.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CoordinateMapping.CullFaceDefault);
        Rlgl.ColorMask(false, false, false, false);
        _depth.SetMaps(_white, new RlColor(255, 255, 255, 255));
        _depthInstanced.SetMaps(_white, new RlColor(255, 255, 255, 255));
        // The far cascade covers x 0 to 1023 and the near one x 1024 to 2047, the same layout
        // FarAtlas and NearAtlas describe to the shaders.
        calls += RenderCascade(_casters, cascades.Far, 0, ShadowMapSize);
        calls += RenderCascade(_nearCasters, cascades.Near, ShadowMapSize, NearShadowMapSize);

        Rlgl.Viewport(0, 0, ShadowAtlasWidth, ShadowMapSize);
        // Without this the colour writes of the main pass would stay masked and the screen would
        // remain blank.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Raylib.EndTextureMode();
        return calls;
    }

    /// <summary>
    /// Draws one cascade into the square starting at x. The list is sorted first so that equal
    /// parts are adjacent, then each run of equal keys [i, j) goes to DrawRun.
    /// </summary>
    private int RenderCascade(List<DrawItem> casters, Matrix4x4 lightVP, int x, int size)
    {
        var calls = 0;
        casters.Sort(OpaqueOrder);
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

            calls += DrawRun(casters, i, j, _depth, _depthInstanced);
            i = j;
        }

        Rlgl.DrawRenderBatchActive();
        return calls;
    }

    // ---------------------------------------------------------------- drawing

    private void SetFrameUniforms(Light? sun, Vector3 camPos, in ShadowCascades cascades, bool shadows)
    {
        Vector3 sunDir, sunColor, ambientSky, ambientGround;
        var strength = 0f;
        if (sun != null)
        {
            var d = sun.Direction;
            // The light's direction is the way its rays travel; the shaders get the opposite,
            // pointing toward the sun: (0, −2, 0) becomes (0, 1, 0). A near-zero direction cannot
            // be normalized, so it falls back to straight up.
            sunDir = d.LengthSquared() < 1e-8f ? Vector3.UnitY : -Vector3.Normalize(d);
            sunColor = ToVec3(sun.color) * sun.intensity;
            ambientSky = ToVec3(sun.ambient);
            ambientGround = ToVec3(sun.groundAmbient);
            strength = Math.Clamp(sun.shadowStrength, 0f, 1f);
        }
        else
        {
            sunDir = Vector3.UnitY;
            sunColor = Vector3.Zero;
            ambientSky = ToVec3(_settings.AmbientLight);
            // Without a light the ground side gets 60 % of the ambient colour: 0.5 becomes 0.3.
            ambientGround = ambientSky * 0.6f;
        }

        var fogOn = _settings.Fog ? 1f : 0f;
        // The minimum avoids dividing by zero when start and end coincide. The reciprocal is sent:
        // start 50 and end 250 give 1 / 200 = 0.005.
        var fogSpan = Math.Max(0.01f, _settings.FogEndDistance - _settings.FogStartDistance);
        var fogParams = new Vector3(_settings.FogStartDistance, 1f / fogSpan, fogOn);
        var fogColor = ToVec3(_settings.FogColor);
        var shadowParams = new Vector4(shadows ? 1f : 0f, strength, 1f / ShadowMapSize, 0f);
        var nearRaylib = CoordinateMapping.ToRaylib(shadows ? cascades.Near : Matrix4x4.Identity);
        var farRaylib = CoordinateMapping.ToRaylib(shadows ? cascades.Far : Matrix4x4.Identity);
        // One and a half texels of each cascade in world units, so the coarser cascade gets the
        // larger offset: a 0.02 m texel gives 0.03 m.
        var normalOffset = new Vector2(cascades.NearTexel * 1.5f, cascades.FarTexel * 1.5f);
        // Converts the metre bias into each cascade's own depth units; at 0.01 depth per metre,
        // 0.03 m becomes 0.0003.
        var bias = new Vector2(cascades.NearDepthPerMetre, cascades.FarDepthPerMetre) * ShadowBiasMetres;

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            // Back to slot 0, otherwise later texture binds would replace the shadow map.
            Rlgl.ActiveTextureSlot(0);
        }

        // Uniforms belong to a program, so every program that samples shadows and fog needs its
        // own copy.
        foreach (var p in new ReadOnlySpan<ShaderProgram>([_lit, _litInstanced, _water]))
        {
            p.Set(p.SunDirection, sunDir);
            p.Set(p.SunColor, sunColor);
            p.Set(p.AmbientSky, ambientSky);
            p.Set(p.AmbientGround, ambientGround);
            p.Set(p.ViewPos, camPos);
            p.Set(p.FogColor, fogColor);
            p.Set(p.FogParams, fogParams);
            p.Set(p.ShadowParams, shadowParams);
            p.Set(p.ShadowNormalOffset, normalOffset);
            p.Set(p.ShadowBias, bias);
            p.Set(p.ShadowNearAtlas, NearAtlas);
            p.Set(p.ShadowFarAtlas, FarAtlas);
            p.SetMatrix(p.LightVP, nearRaylib);
            p.SetMatrix(p.LightVPFar, farRaylib);
            p.Set(p.ShadowMap, ShadowSlot);
        }

        _sky.Set(_sky.FogColor, fogColor);
        _sky.Set(_sky.FogParams, fogParams);
    }

    /// <summary>
    /// Each vector holds a cascade's width and height as fractions of the atlas, its left edge as a
    /// fraction, and the size of one texel within the cascade. Far is (0.5, 1, 0, 1/1024).
    /// </summary>
    private static readonly Vector4 FarAtlas = new((float)ShadowMapSize / ShadowAtlasWidth, 1f, 0f, 1f / ShadowMapSize);
    /// <summary>
    /// The near cascade starts at 0.5, so its middle lies at 0.75 of the atlas width.
    /// </summary>
    private static readonly Vector4 NearAtlas = new((float)NearShadowMapSize / ShadowAtlasWidth, (float)NearShadowMapSize / ShadowMapSize,
        (float)ShadowMapSize / ShadowAtlasWidth, 1f / NearShadowMapSize);

    private int DrawSky(Camera camera, Vector3 camPos, float far)
    {
        var sky = camera.GetComponent<Skybox>();
        // An enabled Skybox on the camera wins, then the one in the settings. Without a texture
        // the sphere is drawn in the material's colour, or the camera's background colour if there
        // is no material either.
        var material = sky != null && sky.enabled ? sky.material : null;
        material ??= _settings.Skybox;
        var texture = material?.MainTexture;
        var hasTexture = texture != null;
        var rotation = sky?.rotation ?? 0f;
        var gpu = _meshes.Get(_skyMesh, _frame);
        if (gpu == null || !_sky.Valid)
        {
            return 0;
        }

        _sky.SetMaps(hasTexture ? Resolve(texture!) : _white, ToRl(material?.Color ?? camera.backgroundColor));
        // Degrees become a share of one texture width: a rotation of 90 gives 0.5 + 0.25 = 0.75.
        _sky.Set(_sky.UvTransform, new Vector4(1f, 1f, 0.5f + rotation / 360f, 0f));
        _sky.Set(_sky.SkyParams, new Vector4(hasTexture ? 1f : 0f, 0f, 0f, 0f));
        // Centred on the camera so the sky shows no parallax, and scaled to half the far distance
        // so the unit sphere stays inside the far plane.
        var model = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(camPos);

        // The sky sits at the far end of the depth range (its shader says so): it only fills pixels nothing covers.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // The camera is inside a sphere whose faces point outward, so culling would remove all of
        // it.
        Rlgl.DisableBackfaceCulling();
        var calls = 0;
        foreach (var part in gpu.SubMeshes[0])
        {
            Raylib.DrawMesh(part.Mesh, _sky.Material, CoordinateMapping.ToRaylib(model));
            calls++;
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>
    /// Walks the sorted list in runs of equal keys and changes material state only when the
    /// material or receive flag differs from the previous run. It returns the draw calls and counts
    /// instanced batches through the ref.
    /// </summary>
    private int DrawOpaque(ref RenderStats stats)
    {
        var calls = 0;
        Material? current = null;
        var currentReceive = false;
        var i = 0;
        while (i < _opaque.Count)
        {
            var first = _opaque[i];
            var j = i + 1;
            while (j < _opaque.Count && _opaque[j].Key == first.Key)
            {
                j++;
            }

            if (!ReferenceEquals(current, first.Material) || currentReceive != first.ReceiveShadows)
            {
                current = first.Material;
                currentReceive = first.ReceiveShadows;
                // Set on both programs, because the next runs of the same material may be long or
                // short and do not come back here.
                ApplyMaterial(_lit, current, currentReceive);
                ApplyMaterial(_litInstanced, current, currentReceive);
                if (current.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                }
            }

            if (j - i >= InstancingThreshold)
            {
                stats.InstancedBatches++;
            }

            calls += DrawRun(_opaque, i, j, _lit, _litInstanced);
            i = j;
        }

        // The last material may have been double-sided; the passes that follow expect culling on.
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>
    /// Goes through the shared back-to-front list and draws either the water or everything else.
    /// Items are drawn singly, since grouping them by mesh would break the distance order.
    /// </summary>
    private int DrawTransparent(bool water)
    {
        if (_transparent.Count == 0)
        {
            return 0;
        }

        Rlgl.DrawRenderBatchActive();
        if (water)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            // Other see-through surfaces are tested against depth but do not write it, so one
            // cannot hide another that is drawn after it.
            Rlgl.DisableDepthMask();
        }

        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CoordinateMapping.CullFaceForWorld);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var calls = 0;
        foreach (var item in _transparent)
        {
            if ((item.Material.Shader == MaterialShader.Water) != water)
            {
                continue;
            }

            var program = water ? _water : _lit;
            if (!program.Valid)
            {
                continue;
            }

            if (water)
            {
                ApplyWater(item.Material);
            }
            else
            {
                ApplyMaterial(program, item.Material, item.ReceiveShadows);
            }

            // Water shows from below as well, whatever its material says.
            if (item.Material.DoubleSided || water)
            {
                Rlgl.DisableBackfaceCulling();
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
            }

            Raylib.DrawMesh(item.Part.Mesh, program.Material, CoordinateMapping.ToRaylib(item.Model));
            calls++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>Draws items [from, to) that share mesh and material: instanced when there are enough of them.</summary>
    private int DrawRun(List<DrawItem> items, int from, int to, ShaderProgram single, ShaderProgram instanced)
    {
        // Expects from < to and the material already applied to both programs. It returns the
        // calls made: 1 for an instanced run, the item count otherwise, 0 if the mesh or shader
        // cannot be drawn.
        var count = to - from;
        var mesh = items[from].Part.Mesh;
        if (mesh.VaoId == 0)
        {
            return 0;
        }

        if (count >= InstancingThreshold && instanced.Valid)
        {
            if (_instances.Length < count)
            {
                // At least doubles, so runs that grow slowly do not reallocate each time.
                _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
            }

            for (var k = 0; k < count; k++)
            {
                _instances[k] = CoordinateMapping.ToRaylib(items[from + k].Model);
            }

            // Pins the array, because raylib reads the matrices through a raw pointer and the
            // garbage collector must not move it during the call.
            fixed (Matrix4x4* p = _instances)
            {
                Raylib.DrawMeshInstanced(mesh, instanced.Material, p, count);
            }

            // raylib leaves the instance attributes switched on in the mesh's vertex array; switch them off so
            // later single draws of the same mesh do not read the freed instance buffer.
            if (Rlgl.EnableVertexArray(mesh.VaoId))
            {
                // A 4 × 4 matrix attribute takes four consecutive locations, one per column.
                for (var a = 0u; a < 4u; a++)
                {
                    Rlgl.DisableVertexAttribute((uint)ShaderSources.InstanceLocation + a);
                }

                Rlgl.DisableVertexArray();
            }

            return 1;
        }

        if (!single.Valid)
        {
            return 0;
        }

        for (var k = from; k < to; k++)
        {
            Raylib.DrawMesh(mesh, single.Material, CoordinateMapping.ToRaylib(items[k].Model));
        }

        return count;
    }

    private void ApplyMaterial(ShaderProgram p, Material m, bool receiveShadows)
    {
        var tex = m.MainTexture == null ? _white : Resolve(m.MainTexture);
        p.SetMaps(tex, ToRl(m.Color));
        // Scroll is in texture widths per second: offset 0.1 and scroll 0.05 give 0.6 after 10 s.
        p.Set(p.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X + m.Scroll.X * _engine.Time.Time, m.TextureOffset.Y + m.Scroll.Y * _engine.Time.Time));
        var smoothness = Math.Clamp(m.Smoothness, 0f, 1f);
        // Smoothness maps exponentially to the specular power: 0 gives 8, 0.5 gives 128 and 1
        // gives 2048.
        var power = MathF.Pow(2f, 3f + smoothness * 8f);
        // A tighter highlight covers less area, so its strength grows with the power. Smoothness 0
        // gives no highlight at all, while 0.5 gives 0.25 · 136 · 0.02 = 0.68.
        var scale = smoothness * smoothness * (power + 8f) * 0.02f;
        p.Set(p.MaterialParams, new Vector4(power, scale, receiveShadows ? 1f : 0f, m.Transparent ? 1f : 0f));
        // The fourth component is 0 for unlit materials and 1 for the others, so both kinds run
        // through the same shader.
        p.Set(p.Emission, new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Shader == MaterialShader.Unlit ? 0f : 1f));
    }

    private void ApplyWater(Material m)
    {
        // A placeholder counts as no normal map; otherwise Resolve would return magenta and its
        // colour would be read as normals.
        var hasNormal = m.NormalMap != null && !m.NormalMap.IsPlaceholder;
        // The main texture slot carries the normal map here, so a water material's MainTexture is
        // not used.
        _water.SetMaps(hasNormal ? Resolve(m.NormalMap!) : _flatNormal, ToRl(m.Color));
        _water.Set(_water.FresnelColor, ToVec3(m.FresnelColor));
        // Only the X scale is read, and zero or less selects 0.05.
        var tiling = m.TextureScale.X > 0f ? m.TextureScale.X : 0.05f;
        _water.Set(_water.WaterParams, new Vector4(_engine.Time.Time, tiling, 0.5f, hasNormal ? 1f : 0f));
        // A zero Scroll selects a slow built-in drift, so it does not stop the water.
        _water.Set(_water.WaterScroll, m.Scroll == Vector2.Zero ? new Vector2(0.02f, 0.013f) : m.Scroll);
    }

    /// <summary>The GPU texture of a texture resource (uploading one loaded before the window existed); magenta when there is none.</summary>
    private Texture2D Resolve(Texture t)
    {
        // A finished upload is kept in Native, so later frames return here without touching the
        // file system.
        if (t.Native is Texture2D tex)
        {
            return tex;
        }

        if (t.IsPlaceholder || _failedTextures.Contains(t))
        {
            return _magenta;
        }

        var file = _engine.Resources.ResolveFile(t.Path, _textureExtensions);
        var uploaded = file == null ? null : _textureLoader.Upload(file);
        if (uploaded is { } u)
        {
            t.Native = u;
            return u;
        }

        _engine.Log.LogWarning("texture \"" + t.Path + "\" cannot be loaded; drawing a placeholder");
        _failedTextures.Add(t);
        return _magenta;
    }

    /// <summary>
    /// Called through the capture service; returns null on success or a message saying what failed.
    /// </summary>
    private string? WriteScreen(string path)
    {
        // Flushes 2D geometry still waiting in raylib's batch, which would otherwise be missing
        // from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.IsImageValid(image))
        {
            return "the screen could not be read";
        }

        // Drops alpha, so blending leftovers in the framebuffer cannot make parts of the PNG
        // see-through.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok ? null : "the PNG could not be written";
    }

    /// <summary>
    /// A failed compile is logged once and the program is still returned; the drawing code checks
    /// Valid and skips or falls back.
    /// </summary>
    private ShaderProgram Program(string vs, string fs, bool instanced, string what)
    {
        var p = new ShaderProgram(vs, fs, instanced);
        if (!p.Valid)
        {
            _engine.Log.LogError("the " + what + " shader did not compile; those objects are not drawn");
        }

        return p;
    }

    private static Texture2D SolidTexture(RlColor color)
    {
        var image = Raylib.GenImageColor(2, 2, color);
        var t = Raylib.LoadTextureFromImage(image);
        // The pixels have been uploaded by now; the image is unmanaged memory that has to be freed
        // by hand.
        Raylib.UnloadImage(image);
        return t;
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// One mesh part to draw. Being a struct, it is copied into each list, so adding items
    /// allocates nothing once the lists are large enough.
    /// </summary>
    private struct DrawItem
    {
        public Matrix4x4 Model;
        public GpuMeshPart Part;
        public Material Material;
        public float Distance;
        public bool ReceiveShadows;
        /// <summary>
        /// Its meaning depends on the list: material, part and receive flag for opaque items, the
        /// part id alone for casters, and 0 for transparent items, which sort by Distance.
        /// </summary>
        public long Key;
    }
}
