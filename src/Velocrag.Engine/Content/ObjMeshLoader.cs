using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Content;

/// <summary>
/// Loads Wavefront OBJ files as <see cref="Mesh"/> resources ("Models/Car_1_Body").
/// Reads <c>v x y z [r g b]</c>, <c>vt u v</c>, <c>vn x y z</c> and <c>f</c> with any number of corners
/// (<c>v</c>, <c>v/vt</c>, <c>v//vn</c>, <c>v/vt/vn</c>, negative indices count from the end); polygons are
/// split into a fan of triangles. Each <c>usemtl</c> name becomes a sub-mesh, in the order the names first
/// appear, and the names are kept on the mesh; faces before any <c>usemtl</c> go to a sub-mesh with an empty
/// name. Other statements (o, g, s, mtllib...) are ignored. Coordinates are taken as written, in the engine's
/// frame (Y up, +Z forward, +X right); a face's front is where cross(B − A, C − A) points. Vertices without a
/// normal get one from the faces around them. A malformed line fails the load with its line number.
/// </summary>
public sealed class ObjMeshLoader : IResourceLoader
{
    public Type ResourceType => typeof(Mesh);

    public IReadOnlyList<string> Extensions { get; } = [".obj"];

    public object? Load(string filePath, string resourcePath)
    {
        using var reader = new StreamReader(filePath);
        return Parse(reader, Path.GetFileName(resourcePath));
    }

    /// <summary>Parses OBJ text; throws <see cref="FormatException"/> naming the line of a fault.</summary>
    public static Mesh Parse(TextReader reader, string name)
    {
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        var hasColors = false;
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();

        var outPos = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outNormal = new List<Vector3>();
        var outColor = new List<Color>();
        var hasNormal = new List<bool>();
        var corners = new Dictionary<(int, int, int), int>();

        var groups = new List<(string Name, List<int> Indices)>();
        var groupIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        List<int>? current = null;
        var face = new List<int>(8);

        string? line;
        var lineNo = 0;
        while ((line = reader.ReadLine()) != null)
        {
            lineNo++;
            var span = line.AsSpan().Trim();
            if (span.Length == 0 || span[0] == '#')
            {
                continue;
            }

            var parts = SplitWhitespace(span.ToString());
            switch (parts[0])
            {
                case "v":
                    Need(parts, 4, lineNo, "v x y z");
                    positions.Add(new Vector3(Num(parts[1], lineNo), Num(parts[2], lineNo), Num(parts[3], lineNo)));
                    if (parts.Length >= 7)
                    {
                        colors.Add(new Color(Num(parts[4], lineNo), Num(parts[5], lineNo), Num(parts[6], lineNo)));
                        hasColors = true;
                    }
                    else
                    {
                        colors.Add(Color.White);
                    }

                    break;
                case "vt":
                    Need(parts, 3, lineNo, "vt u v");
                    uvs.Add(new Vector2(Num(parts[1], lineNo), Num(parts[2], lineNo)));
                    break;
                case "vn":
                    Need(parts, 4, lineNo, "vn x y z");
                    var n = new Vector3(Num(parts[1], lineNo), Num(parts[2], lineNo), Num(parts[3], lineNo));
                    normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                    break;
                case "usemtl":
                    var mat = parts.Length > 1 ? string.Join(' ', parts, 1, parts.Length - 1) : "";
                    current = Group(groups, groupIndex, mat);
                    break;
                case "f":
                    if (parts.Length < 4)
                    {
                        throw new FormatException("line " + lineNo.ToString(CultureInfo.InvariantCulture) + ": a face needs at least three corners");
                    }

                    current ??= Group(groups, groupIndex, "");
                    face.Clear();
                    for (var i = 1; i < parts.Length; i++)
                    {
                        var key = Corner(parts[i], positions.Count, uvs.Count, normals.Count, lineNo);
                        if (!corners.TryGetValue(key, out var vi))
                        {
                            vi = outPos.Count;
                            corners[key] = vi;
                            outPos.Add(positions[key.Item1]);
                            outColor.Add(colors[key.Item1]);
                            outUv.Add(key.Item2 >= 0 ? uvs[key.Item2] : Vector2.Zero);
                            outNormal.Add(key.Item3 >= 0 ? normals[key.Item3] : Vector3.Zero);
                            hasNormal.Add(key.Item3 >= 0);
                        }

                        face.Add(vi);
                    }

                    for (var i = 1; i + 1 < face.Count; i++)
                    {
                        current.Add(face[0]);
                        current.Add(face[i]);
                        current.Add(face[i + 1]);
                    }

                    break;
                default:
                    // o, g, s, mtllib, l, p: not needed for drawing or collision.
                    break;
            }
        }

        var mesh = new Mesh(name) { Vertices = outPos.ToArray() };
        mesh.Uvs = outUv.ToArray();
        if (hasColors)
        {
            mesh.Colors = outColor.ToArray();
        }

        foreach (var (matName, indices) in groups)
        {
            if (indices.Count > 0)
            {
                mesh.AddSubMesh(indices.ToArray(), matName);
            }
        }

        if (hasNormal.Contains(false))
        {
            var given = outNormal.ToArray();
            mesh.RecalculateNormals();
            var computed = mesh.Normals;
            for (var i = 0; i < given.Length; i++)
            {
                if (hasNormal[i])
                {
                    computed[i] = given[i];
                }
            }

            mesh.Normals = computed;
        }
        else
        {
            mesh.Normals = outNormal.ToArray();
        }

        return mesh;
    }

    private static List<int> Group(List<(string, List<int>)> groups, Dictionary<string, int> index, string name)
    {
        if (!index.TryGetValue(name, out var gi))
        {
            gi = groups.Count;
            groups.Add((name, new List<int>()));
            index[name] = gi;
        }

        return groups[gi].Item2;
    }

    private static (int, int, int) Corner(string text, int vCount, int vtCount, int vnCount, int lineNo)
    {
        var fields = text.Split('/');
        if (fields.Length > 3 || fields[0].Length == 0)
        {
            throw new FormatException("line " + lineNo.ToString(CultureInfo.InvariantCulture) + ": bad face corner \"" + text + "\"");
        }

        var v = Index(fields[0], vCount, lineNo, "vertex");
        var t = fields.Length > 1 && fields[1].Length > 0 ? Index(fields[1], vtCount, lineNo, "texture coordinate") : -1;
        var n = fields.Length > 2 && fields[2].Length > 0 ? Index(fields[2], vnCount, lineNo, "normal") : -1;
        return (v, t, n);
    }

    private static int Index(string text, int count, int lineNo, string what)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) || i == 0)
        {
            throw new FormatException("line " + lineNo.ToString(CultureInfo.InvariantCulture) + ": bad " + what + " index \"" + text + "\"");
        }

        var zeroBased = i > 0 ? i - 1 : count + i;
        if (zeroBased < 0 || zeroBased >= count)
        {
            throw new FormatException("line " + lineNo.ToString(CultureInfo.InvariantCulture) + ": " + what + " index " + text + " is out of range (" + count.ToString(CultureInfo.InvariantCulture) + " defined)");
        }

        return zeroBased;
    }

    private static float Num(string text, int lineNo)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
        {
            throw new FormatException("line " + lineNo.ToString(CultureInfo.InvariantCulture) + ": \"" + text + "\" is not a number");
        }

        return f;
    }

    private static void Need(string[] parts, int count, int lineNo, string form)
    {
        if (parts.Length < count)
        {
            throw new FormatException("line " + lineNo.ToString(CultureInfo.InvariantCulture) + ": expected \"" + form + "\"");
        }
    }

    private static string[] SplitWhitespace(string s) => s.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
}
