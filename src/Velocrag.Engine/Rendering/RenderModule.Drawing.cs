/*
 * Sends the shaders their inputs and issues the draw calls of the world passes. SetFrameUniforms
 * must run first in a frame, because it loads the light, fog and shadow values that the later
 * passes read. The opaque and transparent passes walk lists already filled and sorted for this
 * frame, and load each material through ApplyMaterial or ApplyWater, which turn texture resources
 * into GPU textures with Resolve. Each draw method returns its number of draw calls for the
 * frame's statistics. The passes change depth-write and culling state, and those that do turn both
 * back on before they return.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velocrag.Engine.Rendering;

// The world's draw passes (frame uniforms, sky, opaque runs, water and see-through things) and material set-up.
// They share the frame's sorted lists and the programs with the frame method.
public sealed unsafe partial class RenderModule
{
    /// <summary>
    /// Loads the values shared by the whole frame into the two lit programs and the water program;
    /// the sky gets only the fog. With no sun, the direct light is black and the ambient comes from
    /// the settings, with the ground at 60% of the sky value.
    /// </summary>
    private void SetFrameUniforms(Light? sun, Vector3 camPos, in ShadowCascades cascades, bool shadows)
    {
        Vector3 sunDir, sunColor, ambientSky, ambientGround;
        var strength = 0f;
        if (sun != null)
        {
            var d = sun.Direction;
            // The shaders get the direction towards the sun, so the light's own direction is
            // negated. A near-zero direction would normalize to NaN, hence the fallback to
            // straight up.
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
            ambientGround = ambientSky * 0.6f;
        }

        var fogOn = _settings.Fog ? 1f : 0f;
        // The minimum span keeps the reciprocal below finite when the fog ends at or before its
        // start. Fog from 50 to 250 gives a span of 200 and a factor of 0.005; equal distances
        // give 0.01 and a factor of 100.
        var fogSpan = Math.Max(0.01f, _settings.FogEndDistance - _settings.FogStartDistance);
        var fogParams = new Vector3(_settings.FogStartDistance, 1f / fogSpan, fogOn);
        var fogColor = ToVec3(_settings.FogColor);
        if (shadows)
        {
            _shadow.Bind();
        }

        // Gathered once before the loop, since it refills the shared contact arrays and bounds
        // that each of the three programs then receives.
        var contacts = GatherContactShadows();

        foreach (var p in new ReadOnlySpan<ShaderProgram>([_lit, _litInstanced, _water]))
        {
            p.Set(p.SunDirection, sunDir);
            p.Set(p.SunColor, sunColor);
            p.Set(p.AmbientSky, ambientSky);
            p.Set(p.AmbientGround, ambientGround);
            p.Set(p.ViewPos, camPos);
            p.Set(p.FogColor, fogColor);
            p.Set(p.FogParams, fogParams);
            ShadowPass.SetUniforms(p, cascades, shadows, strength);
            p.Set(p.ContactCount, contacts);
            p.Set(p.ContactBounds, _contactBounds);
            p.SetArray(p.ContactA, _contactA, contacts);
            p.SetArray(p.ContactB, _contactB, contacts);
        }

        _sky.Set(_sky.FogColor, fogColor);
        _sky.Set(_sky.FogParams, fogParams);
    }

    /// <summary>Every emitter's particles, facing the camera, without writing depth.</summary>
    private int DrawParticles(Quaternion camRot)
    {
        if (_registry.Emitters.Count == 0)
        {
            return 0;
        }

        // Geometry still queued in raylib's batch would otherwise be drawn later, under the state
        // set here. Depth is tested but not written, so walls hide particles while particles do
        // not cut holes in each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _lit.SetMaps(_particles.Sprite, new RlColor(255, 255, 255, 255));
        _lit.Set(_lit.UvTransform, new Vector4(1f, 1f, 0f, 0f));
        // Same layout as in ApplyMaterial: a highlight scale of 0, no shadow receiving, and the
        // transparent flag set. The zero in the fourth emission component below matches what an
        // unlit material sends.
        _lit.Set(_lit.MaterialParams, new Vector4(1f, 0f, 0f, 1f));
        _lit.Set(_lit.Emission, Vector4.Zero);
        // The camera's right and up axes in world space span the quads, which is what turns them
        // to face the viewer.
        var calls = _particles.Draw(_registry.Emitters, _lit, Vector3.Transform(Vector3.UnitX, camRot), Vector3.Transform(Vector3.UnitY, camRot));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>The skid marks; their batch (about 1 MB with its GPU copy) is made with the first mark, so the menu never holds it.</summary>
    private int DrawSkidMarks()
    {
        var effects = Effects.EffectsRegistry.For(_engine);
        // The rings are counted only while no batch exists; once it has been made, Draw is called
        // even if no marks remain.
        if (_skidMarks == null)
        {
            var marks = 0;
            foreach (var ring in effects.Rings)
            {
                marks += ring.Count;
            }

            if (marks == 0)
            {
                return 0;
            }

            _skidMarks = new Effects.SkidMarkBatch();
        }

        return _skidMarks.Draw(effects, _lit, _white);
    }

    /// <summary>Fills the contact shadow uniforms from the first two active casters; returns how many.</summary>
    private int GatherContactShadows()
    {
        var list = _registry.ContactShadows;
        var n = 0;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // The length of _contactA caps the casters, so with more than two active ones the
        // registry's order decides which are taken. Inactive ones use up no place.
        for (var i = 0; i < list.Count && n < _contactA.Length; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var t = c.transform;
            var p = t.Position;
            var f = t.Forward;
            var flat = new Vector2(f.X, f.Z);
            // Heading on the ground plane. A caster pointing straight up or down has no horizontal
            // part to normalize, so it gets +Z instead.
            flat = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.UnitY;
            _contactA[n] = new Vector4(p, Math.Clamp(c.strength, 0f, 1f));
            _contactB[n] = new Vector4(MathF.Max(0.05f, c.size.X * 0.5f), MathF.Max(0.05f, c.size.Y * 0.5f), flat.X, flat.Y);
            // Half the diagonal covers the footprint at any heading, plus a margin of 0.6. A size
            // of 3 by 4 has a diagonal of 5, so the box reaches 3.1 from the centre along X and Z.
            var reach = new Vector2(c.size.Length() * 0.5f + 0.6f);
            min = Vector2.Min(min, new Vector2(p.X, p.Z) - reach);
            max = Vector2.Max(max, new Vector2(p.X, p.Z) + reach);
            n++;
        }

        // With no casters the box is inverted (minimum 1, maximum −1), so no point can lie inside
        // it.
        _contactBounds = n == 0 ? new Vector4(1f, 1f, -1f, -1f) : new Vector4(min.X, min.Y, max.X, max.Y);
        return n;
    }

    /// <summary>
    /// Draws the sky sphere around the camera. An enabled Skybox component's material wins over the
    /// one in the settings; with neither, the white texture is tinted with the camera's background
    /// colour.
    /// </summary>
    private int DrawSky(Camera camera, Vector3 camPos, float far)
    {
        var sky = camera.GetComponent<Skybox>();
        var material = sky != null && sky.enabled ? sky.material : null;
        material ??= _settings.Skybox;
        var texture = material?.MainTexture;
        var hasTexture = texture != null;
        var rotation = sky?.rotation ?? 0f;
        var gpu = _meshes.Get(_skyMesh, _frame);
        // Without the mesh or a working sky program nothing is drawn, and the cleared background
        // stays visible.
        if (gpu == null || !_sky.Valid)
        {
            return 0;
        }

        var panorama = hasTexture ? _textureLoader.Sky(texture!, _engine.Resources, _frame) : null;
        // A sky texture that yields no panorama shows as magenta, so a broken resource is told
        // apart from a sky that has no texture, which uses white.
        _sky.SetMaps(panorama?.Handle ?? (hasTexture ? _magenta : _white), ToRl(material?.Color ?? camera.backgroundColor));
        // Rotation is in degrees and becomes a horizontal texture shift on top of a base of 0.5:
        // 90 degrees gives 0.75.
        _sky.Set(_sky.UvTransform, new Vector4(1f, 1f, 0.5f + rotation / 360f, 0f));
        _sky.Set(_sky.SkyParams, new Vector4(hasTexture ? 1f : 0f, panorama?.EdgeV ?? 1f, 0f, 0f));
        _sky.Set(_sky.SkyFill, panorama?.Fill ?? Vector3.One);
        // Scale comes first, then translation; the other order would scale the camera position
        // too. Centring on the camera keeps the sky from shifting as the camera moves.
        var model = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(camPos);

        // The sky sits at the far end of the depth range (its shader says so): it only fills pixels nothing covers.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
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
    /// Draws the sorted opaque list in runs of equal keys. It relies on the sort having put equal
    /// keys side by side; in an unsorted list the runs would break up and cost more calls.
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

            // One material often spans several runs with different meshes, so its state is loaded
            // only when the material or the receive flag changes. The null start value makes the
            // first run load it.
            if (!ReferenceEquals(current, first.Material) || currentReceive != first.ReceiveShadows)
            {
                current = first.Material;
                currentReceive = first.ReceiveShadows;
                ApplyMaterial(_lit, current, currentReceive);
                // Both programs are kept in step because DrawRun is handed both and the run's
                // length is not looked at here.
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

            if (j - i >= MeshRunDrawer.InstancingThreshold)
            {
                stats.InstancedBatches++;
            }

            calls += _drawer.DrawRun(_opaque, i, j, _lit, _litInstanced);
            i = j;
        }

        // The last material may have been double-sided, which would leave culling off for the next
        // pass.
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>
    /// Runs twice a frame over the same list: first for water, which writes depth so that the sky
    /// skips its pixels, then for the rest, which does not. Items of the other kind are passed
    /// over, so each call keeps the back-to-front order.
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
                // Loaded for every item, since sorting by distance does not keep equal materials
                // together.
                ApplyMaterial(program, item.Material, item.ReceiveShadows);
            }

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

    /// <summary>
    /// Loads one material into the given program, which must be one with the lit uniforms. Textures
    /// scroll by adding speed times engine time to the offset: a scroll of 0.1 at 5 seconds shifts
    /// it by 0.5.
    /// </summary>
    private void ApplyMaterial(ShaderProgram p, Material m, bool receiveShadows)
    {
        var tex = m.MainTexture == null ? _white : Resolve(m.MainTexture);
        p.SetMaps(tex, ToRl(m.Color));
        p.Set(p.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X + m.Scroll.X * _engine.Time.Time, m.TextureOffset.Y + m.Scroll.Y * _engine.Time.Time));
        var smoothness = Math.Clamp(m.Smoothness, 0f, 1f);
        // Smoothness raises the exponent from 8 to 2048 and the strength with it. At 0.5 the power
        // is 2^7 = 128 and the scale 0.25 × 136 × 0.02 = 0.68; at 0 the scale is 0, so there is no
        // highlight.
        var power = MathF.Pow(2f, 3f + smoothness * 8f);
        var scale = smoothness * smoothness * (power + 8f) * 0.02f;
        p.Set(p.MaterialParams, new Vector4(power, scale, receiveShadows ? 1f : 0f, m.Transparent ? 1f : 0f));
        // The fourth component tells the shader whether to light the surface: 0 for unlit
        // materials, 1 for others.
        p.Set(p.Emission, new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Shader == MaterialShader.Unlit ? 0f : 1f));
    }

    private void ApplyWater(Material m)
    {
        // A missing or placeholder normal map is replaced by the flat one instead of magenta,
        // whose colour would be read as a slanted normal.
        var hasNormal = m.NormalMap != null && !m.NormalMap.IsPlaceholder;
        _water.SetMaps(hasNormal ? Resolve(m.NormalMap!) : _flatNormal, ToRl(m.Color));
        _water.Set(_water.FresnelColor, ToVec3(m.FresnelColor));
        var tiling = m.TextureScale.X > 0f ? m.TextureScale.X : 0.05f;
        _water.Set(_water.WaterParams, new Vector4(_engine.Time.Time, tiling, 0.5f, hasNormal ? 1f : 0f));
        // A scroll of exactly zero means "use the default drift", not still water. Time is sent
        // separately in WaterParams, so the speed is not multiplied here as it is in
        // ApplyMaterial.
        _water.Set(_water.WaterScroll, m.Scroll == Vector2.Zero ? new Vector2(0.02f, 0.013f) : m.Scroll);
    }

    /// <summary>The GPU texture of a texture resource (uploading one loaded before the window existed); magenta when there is none.</summary>
    private Texture2D Resolve(Texture t)
    {
        if (t.Native is Texture2D tex)
        {
            return tex;
        }

        // Failed textures are remembered so that the file lookup and the warning below happen once
        // per texture, not once per draw.
        if (t.IsPlaceholder || _failedTextures.Contains(t))
        {
            return _magenta;
        }

        var file = _engine.Resources.ResolveFile(t.Path, _textureExtensions);
        if (file != null && _textureLoader.Upload(t, file) is { } u)
        {
            return u;
        }

        _engine.Log.LogWarning("texture \"" + t.Path + "\" cannot be loaded; drawing a placeholder");
        _failedTextures.Add(t);
        return _magenta;
    }
}
