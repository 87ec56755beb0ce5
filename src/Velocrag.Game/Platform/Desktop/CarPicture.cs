using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Rendering;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// A small picture of one of the game's cars for the house ads: its body and wheel models rasterised once, in
/// software, from a three-quarter view with flat shading in the cars' own material colours, kept as horizontal
/// runs of one colour (a widget draws each run as a rectangle).
/// </summary>
public sealed class CarPicture
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f));

    private CarPicture(int width, int height, List<Run> runs)
    {
        Width = width;
        Height = height;
        Runs = runs;
    }

    /// <summary>Columns and rows of the raster.</summary>
    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<Run> Runs { get; }

    /// <summary>One row's span of pixels of one colour, columns <see cref="X0"/> to <see cref="X1"/> inclusive.</summary>
    public readonly record struct Run(int Y, int X0, int X1, Color Color);

    /// <summary>Renders the car <paramref name="carId"/> ("Car_1" to "Car_7"); null when its models are missing.</summary>
    public static CarPicture? Render(ResourceStore resources, string carId, int width, int height, float yawDegrees = 35f)
    {
        var triangles = Gather(resources, carId, yawDegrees);
        return triangles == null ? null : Rasterise(triangles, width, height);
    }

    /// <summary>
    /// The car's triangles in view space with their material colours (resources are read here, on the main
    /// thread); <see cref="Rasterise"/> may then run on any thread. Null when the car's body model is missing.
    /// </summary>
    public static List<(Vector3 A, Vector3 B, Vector3 C, Color Color)>? Gather(ResourceStore resources, string carId, float yawDegrees = 35f)
    {
        var body = resources.Load<Mesh>("Models/" + carId + "_Body");
        if (body == null)
        {
            return null;
        }

        var parts = new List<(Mesh Mesh, Vector3 Offset, bool Mirror)> { (body, Vector3.Zero, false) };
        var wheel = resources.Load<Mesh>("Models/" + carId + "_Wheel");
        var template = resources.Load<Template>("myPrefabs/" + carId);
        if (wheel != null && template != null)
        {
            foreach (var child in template.Root.Children)
            {
                if (!string.Equals(child.Name, "WheelMeshes", StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (var w in child.Children)
                {
                    parts.Add((wheel, w.Position, w.Position.X < 0f));
                }
            }
        }

        var yaw = yawDegrees * MathF.PI / 180f;
        var view = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationX(-16f * MathF.PI / 180f);
        var triangles = new List<(Vector3 A, Vector3 B, Vector3 C, Color Color)>();
        foreach (var (mesh, offset, mirror) in parts)
        {
            var vertices = mesh.Vertices;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var color = resources.Load<Material>("Materials/" + mesh.GetMaterialName(s))?.Color ?? new Color(0.6f, 0.6f, 0.6f);
                var indices = mesh.GetIndices(s);
                for (var i = 0; i + 2 < indices.Length; i += 3)
                {
                    triangles.Add((Place(vertices[indices[i]], offset, mirror, view), Place(vertices[indices[i + 1]], offset, mirror, view),
                        Place(vertices[indices[i + 2]], offset, mirror, view), color));
                }
            }
        }

        return triangles;
    }

    /// <summary>Rasterises gathered triangles into runs (pure computation: safe on a worker thread).</summary>
    public static CarPicture Rasterise(List<(Vector3 A, Vector3 B, Vector3 C, Color Color)> triangles, int width, int height)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (a, b, c, _) in triangles)
        {
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }

        // Fit the car into the raster with a small margin, keeping its proportions.
        var scale = 0.94f * MathF.Min(width / MathF.Max(1e-3f, max.X - min.X), height / MathF.Max(1e-3f, max.Y - min.Y));
        var centre = (min + max) * 0.5f;
        var depth = new float[width * height];
        var pixels = new Color[width * height];
        Array.Fill(depth, float.MaxValue);
        foreach (var (a, b, c, color) in triangles)
        {
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f)
            {
                continue;
            }

            normal = Vector3.Normalize(normal);
            var lit = 0.38f + 0.62f * MathF.Abs(Vector3.Dot(normal, Light));
            var shaded = new Color(Math.Min(1f, color.R * lit), Math.Min(1f, color.G * lit), Math.Min(1f, color.B * lit));
            TriangleRaster.Fill(ToRaster(a), ToRaster(b), ToRaster(c), shaded, depth, pixels, width, height);
        }

        return new CarPicture(width, height, ToRuns(pixels, depth, width, height));

        Vector3 ToRaster(Vector3 p) => new(
            width * 0.5f + (p.X - centre.X) * scale,
            height * 0.5f - (p.Y - centre.Y) * scale,
            p.Z);
    }

    private static Vector3 Place(Vector3 v, Vector3 offset, bool mirror, Matrix4x4 view)
    {
        if (mirror)
        {
            v.X = -v.X;
        }

        // Engine frame is +Z forward; the view looks along +Z at the car's front-left side.
        return Vector3.Transform(new Vector3(-v.X, v.Y, -v.Z) + new Vector3(-offset.X, offset.Y, -offset.Z), view);
    }

    private static List<Run> ToRuns(Color[] pixels, float[] depth, int width, int height)
    {
        var runs = new List<Run>();
        for (var y = 0; y < height; y++)
        {
            var x = 0;
            while (x < width)
            {
                var i = y * width + x;
                if (depth[i] == float.MaxValue)
                {
                    x++;
                    continue;
                }

                var key = Quantise(pixels[i]);
                var end = x;
                while (end + 1 < width && depth[i + end + 1 - x] != float.MaxValue && Quantise(pixels[i + end + 1 - x]) == key)
                {
                    end++;
                }

                runs.Add(new Run(y, x, end, pixels[i]));
                x = end + 1;
            }
        }

        return runs;
    }

    private static int Quantise(Color c) => (c.R8 >> 3) << 10 | (c.G8 >> 3) << 5 | (c.B8 >> 3);
}
