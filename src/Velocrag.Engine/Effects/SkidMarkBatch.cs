using System.Numerics;
using Raylib_cs;
using Velocrag.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Velocrag.Engine.Effects;

/// <summary>
/// Draws every enabled <see cref="SkidMarkRing"/> as one mesh in one draw call that darkens what lies under it
/// (multiplied blending, no lighting of its own: the road keeps its light and shadows, and the cheap unlit path keeps
/// the software renderer's fill cost down). The mesh has a fixed
/// capacity made once; it is refilled and uploaded only in frames where a ring changed (marks do not fade with time),
/// so a car that is not sliding costs one draw and nothing else. Segments past the capacity are not drawn.
/// </summary>
internal sealed unsafe class SkidMarkBatch
{
    public const int Capacity = 4096;

    private readonly DynamicQuadMesh _mesh = new(Capacity, normals: true, spriteUvs: false);
    private int _drawn;
    private long _stamp = -1;

    /// <summary>Segments drawn in the last frame.</summary>
    public int Drawn => _drawn;

    /// <summary>Draws the rings with the lit program (its frame uniforms already set); returns the draw calls.</summary>
    public int Draw(EffectsRegistry registry, ShaderProgram program, Texture2D white)
    {
        if (!_mesh.Ready || !program.Valid || registry.Rings.Count == 0)
        {
            _drawn = 0;
            return 0;
        }

        var stamp = (long)registry.Changes << 32;
        foreach (var ring in registry.Rings)
        {
            stamp += ring.Version;
        }

        if (stamp != _stamp)
        {
            _stamp = stamp;
            _drawn = Fill(registry.Rings);
            if (_drawn > 0)
            {
                _mesh.Upload(_drawn);
            }
        }

        if (_drawn == 0)
        {
            return 0;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Multiplied);
        program.SetMaps(white, new RlColor(255, 255, 255, 255));
        program.Set(program.UvTransform, new Vector4(1f, 1f, 0f, 0f));
        program.Set(program.MaterialParams, new Vector4(1f, 0f, 0f, 0f));
        program.Set(program.Emission, Vector4.Zero);
        _mesh.Draw(_drawn, program.Material);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    public void Unload() => _mesh.Unload();

    private int Fill(List<SkidMarkRing> rings)
    {
        var n = 0;
        var verts = _mesh.Vertices;
        var normals = _mesh.Normals;
        var cols = _mesh.Colors;
        foreach (var ring in rings)
        {
            for (var i = 0; i < ring.Count && n < Capacity; i++)
            {
                ring.Read(i, out var a, out var b, out var c, out var d, out var normal, out var opacity);
                var v = verts + n * 12;
                Put(v, a);
                Put(v + 3, b);
                Put(v + 6, c);
                Put(v + 9, d);
                var nv = normals + n * 12;
                for (var k = 0; k < 4; k++)
                {
                    Put(nv + k * 3, normal);
                }

                // What is left of the light under the mark (multiplied in).
                var keep = (byte)((1f - opacity * 0.85f) * 255f);
                var rgba = cols + n * 16;
                for (var k = 0; k < 4; k++)
                {
                    rgba[k * 4] = keep;
                    rgba[k * 4 + 1] = keep;
                    rgba[k * 4 + 2] = keep;
                    rgba[k * 4 + 3] = 255;
                }

                n++;
            }
        }

        return n;
    }

    private static void Put(float* p, Vector3 v)
    {
        p[0] = v.X;
        p[1] = v.Y;
        p[2] = v.Z;
    }
}
