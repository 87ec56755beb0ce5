/*
 * Renders a contact sheet of the cars on the CPU. Sheet lays out the cells and calls Draw once per
 * view; Draw projects the body and wheel triangles orthographically, gives each front face one
 * flat shade and passes it to TriangleRaster with a depth and a colour buffer that all meshes of
 * the picture share. Only pixels whose depth was written are copied to the canvas, so the
 * background shows everywhere else.
 */
using System.Numerics;
using Velocrag.Engine.Rendering;
using Velocrag.Tools.Assets;

namespace Velocrag.Tools.Cars;

/// <summary>
/// A software picture of the cars (front three-quarter view, orthographic, back faces culled, one sun), to look at
/// the models without a window. Faces wound the wrong way would show as holes.
/// </summary>
internal static class CarPreview
{
    public static Canvas Sheet(IReadOnlyList<(CarDesign Design, Mesh Body, Mesh Wheel)> cars, int cell = 300)
    {
        // Each car twice: from the front right and from the rear left.
        var cols = 4;
        // Rounds up so that a part-filled last row still gets its cells: 7 cars make 14 pictures,
        // and (14 + 3) / 4 gives 4 rows.
        var rows = (cars.Count * 2 + cols - 1) / cols;
        var sheet = new Canvas(cols * cell, rows * cell);
        sheet.Clear(Rgba.Hex("#9DB8CC"));
        for (var i = 0; i < cars.Count; i++)
        {
            for (var v = 0; v < 2; v++)
            {
                // The vector points from the viewer into the scene, so the first eye is above the
                // car on the −X, +Z side and the second is diagonally opposite.
                var view = v == 0 ? new Vector3(0.85f, -0.55f, -1.3f) : new Vector3(-0.85f, -0.55f, 1.3f);
                var img = Draw(cars[i].Design, cars[i].Body, cars[i].Wheel, cell, Vector3.Normalize(view));
                var k = i * 2 + v;
                sheet.Composite(img, (k % cols) * cell, (k / cols) * cell);
            }
        }

        return sheet;
    }

    private static Canvas Draw(CarDesign d, Mesh body, Mesh wheel, int size, Vector3 view)
    {
        var canvas = new Canvas(size, size);
        canvas.Clear(Rgba.Hex("#9DB8CC"));
        var depth = new float[size * size];
        var pixels = new Rgba[size * size];
        Array.Fill(depth, float.MaxValue);
        // The cross product order suits the left-handed frame (+X right, Y up, +Z forward);
        // swapping the operands would mirror the picture.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, view));
        var up = Vector3.Cross(view, right);
        var sun = Vector3.Normalize(new Vector3(-0.4f, 1f, 0.6f));
        // A cell spans 5.6 m whatever its size: at 300 pixels that is about 53.6 pixels per metre.
        var scale = size / 5.6f;
        var centre = new Vector3(0, 0.7f, 0);

        void Draw(Mesh mesh, Matrix4x4 place)
        {
            var v = mesh.Vertices;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var colour = Rgba.Hex(CarMaterials.ColorOf(d, mesh.GetMaterialName(s)));
                var idx = mesh.GetIndices(s);
                for (var t = 0; t < idx.Length; t += 3)
                {
                    var a = Vector3.Transform(v[idx[t]], place);
                    var b = Vector3.Transform(v[idx[t + 1]], place);
                    var c = Vector3.Transform(v[idx[t + 2]], place);
                    var n = Vector3.Cross(b - a, c - a);
                    // The winding gives an outward normal, so a face seen from the front points
                    // against the view direction; slivers are dropped because they have no usable
                    // normal.
                    if (n.LengthSquared() < 1e-14f || Vector3.Dot(n, view) >= 0f)
                    {
                        continue; // back face
                    }

                    n = Vector3.Normalize(n);
                    var light = 0.45f + 0.6f * MathF.Max(0f, Vector3.Dot(n, sun));
                    var shaded = new Rgba(MathF.Min(1f, colour.R * light), MathF.Min(1f, colour.G * light), MathF.Min(1f, colour.B * light));
                    TriangleRaster.Fill(Project(a), Project(b), Project(c), shaded, depth, pixels, size, size);
                }
            }
        }

        Vector3 Project(Vector3 p)
        {
            var q = p - centre;
            // Screen y grows downwards, hence the minus; z is the distance along the view, smaller
            // being nearer.
            return new Vector3(size / 2f + Vector3.Dot(q, right) * scale, size / 2f - Vector3.Dot(q, up) * scale, Vector3.Dot(q, view));
        }

        Draw(body, Matrix4x4.Identity);
        foreach (var c in CarModelBuilder.WheelCentres(d))
        {
            Draw(wheel, Matrix4x4.CreateTranslation(c));
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                if (depth[y * size + x] < float.MaxValue)
                {
                    canvas.Set(x, y, pixels[y * size + x]);
                }
            }
        }

        return canvas;
    }
}
