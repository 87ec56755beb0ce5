/*
 * Owns the GPU resources of the world renderer and runs its frame. OnDraw3D opens raylib's frame
 * and OnPresent closes it, with _frameOpen recording the state between them. Within OnDraw3D,
 * Collect culls the registered renderers and fills the opaque, transparent and shadow caster
 * lists; these are sorted, the shadow map is drawn, and then the world passes read the lists. The
 * constructor compiles programs and uploads textures, so it needs a live graphics context, as does
 * OnShutdown, which releases them.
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
public sealed unsafe partial class RenderModule : IEngineModule
{
    private readonly EngineRuntime _engine;
    private readonly RenderRegistry _registry;
    private readonly RenderSettings _settings;
    private readonly GpuTextureLoader _textureLoader;
    private readonly ScreenCapture _capture;
    private readonly GpuMeshCache _meshes;
    private readonly MeshRunDrawer _drawer = new();
    private readonly ShadowPass _shadow;
    private readonly PostProcessPass _post;
    private readonly ParticleBatch _particles;
    private Effects.SkidMarkBatch? _skidMarks;
    /// <summary>
    /// The length is also the limit on contact shadow casters. This array holds position and
    /// strength; _contactB holds the half sizes and the flat heading.
    /// </summary>
    private readonly Vector4[] _contactA = new Vector4[2];
    private readonly Vector4[] _contactB = new Vector4[2];
    /// <summary>
    /// Ground rectangle around the gathered casters, as minimum X, minimum Z, maximum X, maximum Z.
    /// </summary>
    private Vector4 _contactBounds;
    /// <summary>
    /// Keyed by reference, so two materials with equal values still get separate ids and are not
    /// merged into one run.
    /// </summary>
    private readonly Dictionary<Material, int> _materialIds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _failedTextures = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> _opaque = new(1024);
    private readonly List<DrawItem> _transparent = new(64);
    private readonly string[] _textureExtensions = [".png"];

    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _litInstanced;
    private readonly ShaderProgram _water;
    private readonly ShaderProgram _sky;
    private readonly Mesh _skyMesh = PrimitiveMeshes.CreateSphere(1f, 48, 24, "Sky");
    private Texture2D _white;
    private Texture2D _magenta;
    private Texture2D _flatNormal;
    /// <summary>
    /// Stands in wherever a sub-mesh has no material slot or an empty one, so the gap shows on
    /// screen.
    /// </summary>
    private readonly Material _missing = new("Missing") { Color = Color.Magenta, Smoothness = 0f };
    private bool _frameOpen;
    /// <summary>
    /// Counts frames begun, and is passed to the mesh and texture caches as the time of use.
    /// </summary>
    private int _frame;

    public RenderModule(EngineRuntime engine, GpuTextureLoader textureLoader)
    {
        _engine = engine;
        _registry = RenderRegistry.For(engine);
        _settings = RenderSettings.For(engine);
        _textureLoader = textureLoader;
        _meshes = new GpuMeshCache(engine.Log);
        _capture = ScreenCapture.For(engine);
        // The capture object calls back into this module to read the screen; OnShutdown takes the
        // callback away again.
        _capture.Writer = WriteScreen;

        _lit = Program(ShaderSources.LitVertex, ShaderSources.LitFragment, false, "lit");
        _litInstanced = Program(ShaderSources.LitVertex, ShaderSources.LitFragment, true, "lit, instanced");
        _water = Program(ShaderSources.LitVertex, ShaderSources.WaterFragment, false, "water");
        _sky = Program(ShaderSources.SkyVertex, ShaderSources.SkyFragment, false, "sky");

        var depthStorage = GlDepthStorage.ForCurrentContext();
        _white = SolidTexture(new RlColor(255, 255, 255, 255));
        _magenta = SolidTexture(new RlColor(255, 0, 255, 255));
        // In the usual normal map encoding this colour is about (0, 0, 1), a normal that points
        // straight out of the surface.
        _flatNormal = SolidTexture(new RlColor(128, 128, 255, 255));
        // Takes the shared run drawer, the white texture and the depth format, so those must exist
        // before this line.
        _shadow = new ShadowPass(engine.Log, _drawer, _white, depthStorage);
        _post = new PostProcessPass(engine.Log);
        _particles = new ParticleBatch();
    }

    /// <summary>Counts of the last frame.</summary>
    public RenderStats Stats { get; private set; }

    // ---------------------------------------------------------------- frame

    public void OnDraw3D()
    {
        Raylib.BeginDrawing();
        _frameOpen = true;
        _frame++;
        var camera = Camera.GetMain(_engine);
        if (camera == null)
        {
            // The frame stays open on this path, so the 2D passes can still draw over black and
            // OnPresent can end it.
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            Stats = default;
            return;
        }

        // A minimised window can report a size of 0, which would break the aspect ratio below.
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        var camPos = camera.transform.Position;
        var camRot = camera.transform.Rotation;
        var view = CoordinateMapping.ViewMatrix(camPos, camRot);
        // Keeps the far plane at least 1 beyond the near one, so the projection's depth range
        // cannot collapse: near 0.3 with far 0 gives 1.3.
        var far = Math.Max(camera.farClipPlane, camera.nearClipPlane + 1f);
        var proj = CoordinateMapping.Perspective(camera.fieldOfView, width / (float)height, Math.Max(0.01f, camera.nearClipPlane), far);
        var viewFrustum = Frustum.FromViewProjection(view * proj);

        var sun = MainLight();
        // Prepare comes last, so it runs only when shadows are wanted. If it returns false, the
        // frame is drawn without shadows.
        var shadows = sun != null && sun.shadows && QualitySettings.ShadowsEnabled && _shadow.Prepare();
        var cascades = default(ShadowCascades);
        if (shadows)
        {
            cascades = ShadowCascades.Fit(sun!, camPos, camera.transform.Forward, ShadowPass.NearMapSize, ShadowPass.MapSize);
        }

        // Needs the fitted cascades, because an object outside the view may still throw a shadow
        // into it.
        var stats = Collect(camera, camPos, viewFrustum, shadows, cascades);
        _opaque.Sort(DrawItem.ByKey);
        _transparent.Sort(DrawItem.BackToFront);

        if (shadows)
        {
            // Drawn before the screen's matrices are loaded and before SetFrameUniforms binds the
            // map, since the lit passes read it.
            stats.DrawCalls += _shadow.Render(cascades);
        }

        // The result is kept so that End below is called only when Begin has succeeded, even if
        // the setting changes during the frame.
        var post = PostProcessPass.Wanted && _post.Begin(width, height);
        var bg = camera.backgroundColor;
        Raylib.ClearBackground(ToRl(bg));

        // 3D pass with our own matrices (the mirror lives in the view matrix).
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Balanced by the pop inside Raylib.EndMode3D, which also restores the 2D state. A return
        // between the two would leave the matrix stack unbalanced.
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
        Rlgl.SetCullFace(CoordinateMapping.CullFaceForWorld);
        // Opaque surfaces go first so that their depth hides whatever lies behind them in the
        // later passes.
        stats.DrawCalls += DrawOpaque(ref stats);
        stats.DrawCalls += DrawSkidMarks();

        // Water next, writing depth, so the sky after it only fills what is left; then the other see-through things.
        stats.DrawCalls += DrawTransparent(water: true);
        if (camera.clearFlags == CameraClearFlags.Skybox)
        {
            stats.DrawCalls += DrawSky(camera, camPos, far);
        }

        stats.DrawCalls += DrawTransparent(water: false);
        stats.DrawCalls += DrawParticles(camRot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CoordinateMapping.CullFaceDefault);
        // Frees the shadow map's slot, then makes slot 0 active again, since the 2D drawing that
        // follows binds its textures there.
        Rlgl.ActiveTextureSlot(ShadowPass.Slot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Raylib.EndMode3D();
        if (post)
        {
            _post.End();
            stats.DrawCalls++;
        }

        Stats = stats;

        // Trimming is spread out to every 600th frame, about ten seconds at 60 frames per second.
        if (_frame % 600 == 0)
        {
            _meshes.Trim(_frame, 600);
        }
    }

    /// <summary>
    /// Does nothing unless OnDraw3D has opened a frame, so an extra call cannot end a frame twice.
    /// </summary>
    public void OnPresent()
    {
        if (!_frameOpen)
        {
            return;
        }

        // Captures must come before EndDrawing, which swaps the buffers; after that the back
        // buffer's contents are no longer dependable.
        _capture.CapturePending();
        Raylib.EndDrawing();
        _frameOpen = false;
    }

    /// <summary>
    /// Drops the material ids, whose dictionary would otherwise keep the old scene's materials
    /// alive. Renumbering does no harm, as Collect builds the sort keys anew each frame.
    /// </summary>
    public void OnSceneLoaded(Scenes.Scene scene)
    {
        _materialIds.Clear();
        _meshes.Trim(_frame, 1);
        _textureLoader.ReleaseWorldTextures();
    }

    public void OnShutdown()
    {
        // An open frame is closed before any resource it may still use is released.
        if (_frameOpen)
        {
            Raylib.EndDrawing();
            _frameOpen = false;
        }

        _capture.Writer = null;
        _meshes.Clear();
        foreach (var p in new[] { _lit, _litInstanced, _water, _sky })
        {
            p.Unload();
        }

        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_magenta);
        Raylib.UnloadTexture(_flatNormal);
        _shadow.Unload();
        _post.Unload();
        _particles.Unload();
        _skidMarks?.Unload();

        _textureLoader.UnloadAll();
    }

    // ---------------------------------------------------------------- gathering

    private RenderStats Collect(Camera camera, Vector3 camPos, Frustum viewFrustum, bool shadows, in ShadowCascades cascades)
    {
        // The lists keep their capacity between frames, so clearing them costs no new allocation.
        _opaque.Clear();
        _transparent.Clear();
        _shadow.Clear();
        var stats = default(RenderStats);
        var renderers = _registry.Renderers;

        // Grow once with the scene, not while the camera turns.
        _opaque.EnsureCapacity(renderers.Count);
        _shadow.EnsureCapacity(renderers.Count);
        _drawer.EnsureCapacity(renderers.Count);

        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            // A renderer outside the camera's layers is dropped here entirely: it throws no shadow
            // and does not count as culled.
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
            var visible = viewFrustum.Intersects(bounds);
            // Tested against the wide cascade, apart from the view test, so an object behind the
            // camera can still cast. Only those that pass are tested for the near cascade, which
            // makes the near casters a subset of the casters.
            var casts = shadows && renderer.castShadows && cascades.FarFrustum.Intersects(bounds);
            var castsNear = casts && cascades.NearFrustum.Intersects(bounds);
            if (!visible && !casts)
            {
                stats.Culled++;
                continue;
            }

            // Asked for only after culling, so meshes that are neither seen nor casting are not
            // fetched.
            var gpu = _meshes.Get(mesh, _frame);
            if (gpu == null)
            {
                continue;
            }

            // One distance for the whole renderer, measured to the centre of its bounds; its
            // see-through parts therefore sort as equals.
            var distance = Vector3.Distance(camPos, bounds.Center);
            var slots = renderer.sharedMaterials;
            for (var s = 0; s < gpu.SubMeshes.Length; s++)
            {
                // A mesh may have more sub-meshes than the renderer has materials; the surplus
                // ones get the magenta material.
                var material = s < slots.Length ? slots[s] ?? _missing : _missing;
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
                        // Counts triangles of visible parts only; those drawn into the shadow map
                        // are left out.
                        stats.Triangles += parts[p].Mesh.TriangleCount;
                        if (transparent)
                        {
                            _transparent.Add(item);
                        }
                        else
                        {
                            // Material id from bit 32 up, part id in bits 1 to 30, receive flag in
                            // bit 0, so sorting groups by material, then mesh. Material 2, part 5,
                            // receiving gives 2 × 2^32 + 11. The mask keeps a large part id from
                            // spilling into the material bits.
                            item.Key = ((long)MaterialId(material) << 32) | ((long)(parts[p].Id & 0x3FFFFFFF) << 1) | (renderer.receiveShadows ? 1L : 0L);
                            _opaque.Add(item);
                        }
                    }

                    if (casts && !transparent)
                    {
                        // Casters are keyed by part alone, so the same mesh forms one run whatever
                        // its materials. See-through parts and water cast nothing.
                        item.Key = parts[p].Id;
                        _shadow.Casters.Add(item);
                        if (castsNear)
                        {
                            _shadow.NearCasters.Add(item);
                        }
                    }
                }
            }

            stats.Visible += visible ? 1 : 0;
        }

        // Counts mesh parts, not renderers as Visible does; a part in both cascades counts once.
        stats.ShadowCasters = _shadow.Casters.Count;
        return stats;
    }

    /// <summary>
    /// Hands out ids from 1 in the order materials are first met, and keeps them until a scene
    /// loads, so the draw order stays steady from frame to frame.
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
    /// The first active light in the registry's order acts as the sun; others are ignored. Null
    /// makes SetFrameUniforms fall back to the ambient settings.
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

    /// <summary>
    /// Returns null on success and otherwise the reason for the failure. The batch is flushed first
    /// so that queued 2D drawing is part of the picture.
    /// </summary>
    private string? WriteScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.IsImageValid(image))
        {
            return "the screen could not be read";
        }

        // Drops the alpha channel, since blending can leave values there that would make the saved
        // picture partly transparent.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok ? null : "the PNG could not be written";
    }

    private ShaderProgram Program(string vs, string fs, bool instanced, string what) =>
        ShaderProgram.Compile(vs, fs, instanced, what, _engine.Log);

    /// <summary>
    /// The image in main memory is needed only for the upload and is freed at once; the caller owns
    /// the texture.
    /// </summary>
    private static Texture2D SolidTexture(RlColor color)
    {
        var image = Raylib.GenImageColor(2, 2, color);
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return t;
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);
}
