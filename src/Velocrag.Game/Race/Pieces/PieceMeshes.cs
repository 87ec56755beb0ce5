/*
 * Builds a box as six separate quads: a local function appends each face's corners, normals,
 * texture coordinates and indices to shared lists, which then become one mesh with a single
 * submesh.
 */
using System.Numerics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Game.Race.Pieces;

/// <summary>Meshes of the track pieces, built from their sizes.</summary>
internal static class PieceMeshes
{
    /// <summary>A box centred on its origin with texture coordinates in metres (see <see cref="PieceLibrary.Box"/>).</summary>
    public static Mesh Box(Vector3 size, bool across, float tile)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(24);
        var n = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var idx = new List<int>(36);
        // A tile of zero or less counts as 0.1 m, so the repeat counts below never divide by zero.
        tile = MathF.Max(0.1f, tile);

        void Face(Vector3 normal, Vector3 u, Vector3 w, float hn, float hu, float hw, bool road)
        {
            // Read before the corners go in, so the indices address this face's own four vertices;
            // the third face starts at 8.
            var start = v.Count;
            var c = normal * hn;
            v.Add(c - u * hu - w * hw);
            v.Add(c + u * hu - w * hw);
            v.Add(c + u * hu + w * hw);
            v.Add(c - u * hu + w * hw);
            float su, sw;
            if (road)
            {
                // The tile is ignored here: a top 8 m wide and 20 m long gets 20 / 8 = 2.5 repeats
                // along Z.
                su = 1f;
                sw = 2f * hw / MathF.Max(0.1f, 2f * hu);
            }
            else
            {
                su = 2f * hu / tile;
                sw = 2f * hw / tile;
            }

            uv.Add(new Vector2(0, 0));
            uv.Add(new Vector2(su, 0));
            uv.Add(new Vector2(su, sw));
            uv.Add(new Vector2(0, sw));
            for (var i = 0; i < 4; i++)
            {
                n.Add(normal);
            }

            idx.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        // In each call u cross w equals the normal, which keeps the winding alike seen from
        // outside; swapping the two would flip that face.
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y, false);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y, false);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h.Y, h.X, h.Z, across);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z, across);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y, false);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y, false);
        var mesh = new Mesh("PieceBox") { Vertices = [.. v] };
        mesh.Normals = [.. n];
        mesh.Uvs = [.. uv];
        mesh.AddSubMesh([.. idx]);
        return mesh;
    }
}
