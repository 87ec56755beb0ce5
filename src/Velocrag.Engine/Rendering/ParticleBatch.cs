using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Draws the particles of every emitter as camera-facing quads of one soft round sprite, from one dynamic mesh:
/// see-through particles in one draw, additive ones in a second. The mesh is filled on the CPU each frame (positions
/// and colours only) and never reallocated; particles past its capacity are not drawn. The mesh (about 1 MB with its
/// GPU copy) is made with the first particle, so a scene whose emitters stay idle (the menu's) never holds it.
/// </summary>
internal sealed unsafe class ParticleBatch
{
    public const int Capacity = 4096;

    private DynamicQuadMesh? _mesh;
    private Texture2D _sprite;

    public ParticleBatch()
    {
        var image = Raylib.GenImageGradientRadial(32, 32, 0.1f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _sprite = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_sprite, TextureFilter.Bilinear);
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws every emitter's particles (see-through, then additive); returns the draw calls.</summary>
    public int Draw(List<ParticleEmitter> emitters, ShaderProgram program, Vector3 cameraRight, Vector3 cameraUp)
    {
        Drawn = 0;
        if (!program.Valid || !AnyLive(emitters))
        {
            return 0;
        }

        _mesh ??= new DynamicQuadMesh(Capacity, normals: false, spriteUvs: true);
        if (!_mesh.Ready)
        {
            return 0;
        }

        var calls = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            var n = Fill(_mesh, emitters, additive, cameraRight, cameraUp);
            if (n == 0)
            {
                continue;
            }

            _mesh.Upload(n);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            _mesh.Draw(n, program.Material);
            Rlgl.DrawRenderBatchActive();
            Drawn += n;
            calls++;
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);
        return calls;
    }

    /// <summary>The sprite the program draws particles with.</summary>
    public Texture2D Sprite => _sprite;

    public void Unload()
    {
        _mesh?.Unload();
        Raylib.UnloadTexture(_sprite);
    }

    private static bool AnyLive(List<ParticleEmitter> emitters)
    {
        for (var e = 0; e < emitters.Count; e++)
        {
            if (emitters[e].Count > 0 && emitters[e].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private int Fill(DynamicQuadMesh mesh, List<ParticleEmitter> emitters, bool additive, Vector3 right, Vector3 up)
    {
        var n = 0;
        var verts = mesh.Vertices;
        var cols = mesh.Colors;
        for (var e = 0; e < emitters.Count && n < Capacity; e++)
        {
            var em = emitters[e];
            if (em.additive != additive || em.Count == 0 || !em.IsActiveAndEnabled)
            {
                continue;
            }

            for (var i = 0; i < em.Count && n < Capacity; i++)
            {
                em.Read(i, out var p, out var size, out var c);
                var r = right * (size * 0.5f);
                var u = up * (size * 0.5f);
                Put(verts + n * 12, p - r - u, p + r - u, p + r + u, p - r + u);
                var rgba = cols + n * 16;
                var cr = (byte)(Math.Clamp(c.R, 0f, 1f) * 255f);
                var cg = (byte)(Math.Clamp(c.G, 0f, 1f) * 255f);
                var cb = (byte)(Math.Clamp(c.B, 0f, 1f) * 255f);
                var ca = (byte)(Math.Clamp(c.A, 0f, 1f) * 255f);
                for (var k = 0; k < 4; k++)
                {
                    rgba[k * 4] = cr;
                    rgba[k * 4 + 1] = cg;
                    rgba[k * 4 + 2] = cb;
                    rgba[k * 4 + 3] = ca;
                }

                n++;
            }
        }

        return n;
    }

    private static void Put(float* v, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        v[0] = a.X; v[1] = a.Y; v[2] = a.Z;
        v[3] = b.X; v[4] = b.Y; v[5] = b.Z;
        v[6] = c.X; v[7] = c.Y; v[8] = c.Z;
        v[9] = d.X; v[10] = d.Y; v[11] = d.Z;
    }
}
