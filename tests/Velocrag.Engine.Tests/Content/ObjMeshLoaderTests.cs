/*
 * Tests the reading of OBJ text into meshes: triangulation, grouping by material, normals, colours
 * and error messages. Most tests call the parser directly through Parse, where a malformed line
 * throws a FormatException. The last one goes through the engine's resources, where the same kind
 * of fault becomes a logged error and a null result.
 */
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Content;

public sealed class ObjMeshLoaderTests
{
    private static Mesh Parse(string text) => ObjMeshLoader.Parse(new StringReader(text), "Test");

    [Fact]
    public void Polygons_become_fans_and_material_groups_become_sub_meshes_in_first_use_order()
    {
        // OBJ indices start at 1, and negative ones count back from the last vertex defined: with
        // five vertices, -5 is the first and -1 the fifth, so the pentagon runs 1, 5, 4, 3, 2. The
        // corners also mix the forms v, v/vt/vn and v//vn.
        var mesh = Parse("""
            # a quad, a pentagon and a triangle
            v 0 0 0
            v 1 0 0
            v 1 0 1
            v 0 0 1
            v 0.5 0 1.5
            vt 0 0
            vt 1 0
            vt 1 1
            vn 0 1 0
            f 1 2 3
            usemtl 3-bodycolor
            f 1/1/1 4/2/1 3/3/1 2/1/1
            usemtl 3-glass
            f -5 -1 -2 -3 -4
            usemtl 3-bodycolor
            f 1//1 3//1 2//1
            """);
        // The first face comes before any usemtl and so belongs to a material with an empty name.
        // The second use of 3-bodycolor adds to its existing sub-mesh and does not open a fourth.
        Assert.Equal(["", "3-bodycolor", "3-glass"], mesh.MaterialNames);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Single(mesh.GetIndices(0), 0); // first group: one triangle ...
        Assert.Equal(3, mesh.GetIndices(0).Length);
        Assert.Equal(9, mesh.GetIndices(1).Length); // quad (2) + triangle (1)
        Assert.Equal(9, mesh.GetIndices(2).Length); // pentagon: 3 triangles
        // A face of n corners gives n - 2 triangles: 1 for the first group, 2 + 1 for the body
        // colour and 3 for the glass.
        Assert.Equal(7, mesh.TriangleCount);
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1, 0, 1.5f), mesh.Bounds.Max);
    }

    [Fact]
    public void Missing_normals_come_from_the_faces_and_vertex_colours_are_kept()
    {
        // Three numbers after the position are the vertex colour. The edges from the first corner
        // are (0,0,1) and (1,0,0), whose cross product is (0,1,0), so the computed normals must
        // point straight up; the reverse winding would turn them down.
        var mesh = Parse("v 0 0 0 1 0 0\nv 0 0 1 0 1 0\nv 1 0 0 0 0 1\nf 1 2 3\n");
        Assert.All(mesh.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, n.ToString()));
        Assert.Equal(new Color(1, 0, 0), mesh.Colors![0]);
        Assert.Equal(new Color(0, 0, 1), mesh.Colors![2]);
    }

    /// <summary>
    /// Line numbers start at 1, and an index error also says how many entries were defined. The
    /// whole message is compared, so a change of wording in the parser must be repeated here.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "line 3: a face needs at least three corners")]
    [InlineData("v 0 0 0\nv 1 x 0\n", "line 2: \"x\" is not a number")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 1 1 0\nf 1 2 4\n", "line 4: vertex index 4 is out of range (3 defined)")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 1 1 0\nf 1/1 2 3\n", "line 4: texture coordinate index 1 is out of range (0 defined)")]
    [InlineData("v 0 0 0\nf a b c\n", "line 2: bad vertex index \"a\"")]
    public void A_malformed_line_fails_the_load_naming_the_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => Parse(text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_broken_model_resource_logs_an_error_naming_its_path_and_loads_as_nothing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velocrag-obj-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Models"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "Models", "Broken.obj"), "v 0 0 0\nf 1 1\n");
            File.WriteAllText(Path.Combine(dir, "Models", "Tri.obj"), "v 0 0 0\nv 0 0 1\nv 1 0 0\nusemtl 1-trim\nf 1 2 3\n");
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // its folder.
            using var engine = EngineComposition.Create();
            engine.Resources.AddRoot(dir);
            Assert.Null(engine.Resources.Load<Mesh>("Models/Broken"));
            Assert.True(engine.Log.Contains("\"Models/Broken\"", LogLevel.Error));
            var tri = engine.Resources.Load<Mesh>("Models/Tri")!;
            // The mesh is named after the last part of the resource path, without folder or
            // extension.
            Assert.Equal("Tri", tri.Name);
            Assert.Equal(["1-trim"], tri.MaterialNames);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
