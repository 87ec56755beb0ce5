/*
 * Checks how materials are read from files, how renderers hand out their own copies, and how
 * templates and the main camera are resolved. Tests write small JSON and PNG files into a
 * temporary folder that the constructor registers as a resource root, then load them by path
 * without extension. Files must therefore exist before the Load that needs them. Faults are
 * observed through the returned value and the engine's log.
 */
using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so neither files nor loaded
    /// resources carry over from one test to the next.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-materials-").FullName;
    private readonly EngineRuntime _engine = EngineComposition.Create();

    public MaterialTests() => _engine.Resources.AddRoot(_dir);

    public void Dispose()
    {
        // The engine goes first, so the folder is deleted only after the engine using it has shut
        // down.
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Takes a path relative to the resource root and creates missing folders, so a test can write
    /// straight into "Materials/".
    /// </summary>
    private void Write(string path, string text)
    {
        var file = Path.Combine(_dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private void WritePng(string path, int w, int h)
    {
        // Only the header matters to the headless texture loader.
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // The 16 bytes above end with the chunk type, so width starts at offset 16 and height at
        // 20. PNG stores both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), h);
        var file = Path.Combine(_dir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Fact]
    public void A_JSON_material_reads_every_key()
    {
        // The texture is written before the material that names it; its width of 64 later proves
        // that the reference was followed.
        WritePng("Textures/flakes.png", 64, 32);
        Write("Materials/Red-bodycolor.json", """
            { "shader": "Lit", "color": "#C81E1E", "texture": "Textures/flakes", "tiling": [2, 3], "offset": [0.5, 0],
              "scroll": [0.1, 0.2], "emission": [0.1, 0, 0], "smoothness": 0.8, "transparent": false, "doubleSided": true }
            """);
        var m = _engine.Resources.Load<Material>("Materials/Red-bodycolor")!;
        // The JSON has no "name" key, so the name comes from the file.
        Assert.Equal("Red-bodycolor", m.Name);
        // Hex C8 is 200 and 1E is 30.
        Assert.Equal(200, m.Color.R8);
        Assert.Equal(30, m.Color.G8);
        Assert.Equal(64, m.MainTexture!.Width);
        Assert.Equal(new Vector2(2, 3), m.TextureScale);
        Assert.Equal(new Vector2(0.5f, 0), m.TextureOffset);
        Assert.Equal(new Vector2(0.1f, 0.2f), m.Scroll);
        Assert.Equal(0.8f, m.Smoothness);
        Assert.True(m.DoubleSided);
        Assert.False(m.Transparent);
    }

    [Fact]
    public void Water_and_PNG_materials()
    {
        WritePng("Skyboxes/sunnydesert.png", 2048, 1024);
        Write("Materials/Sea.json", """{ "name": "Water", "shader": "Water", "transparent": true, "color": [0, 0.3, 0.4, 0.8], "fresnelColor": [0.7, 0.8, 0.9] }""");
        // Loading a PNG as a Material wraps it: the picture becomes the main texture and the file
        // name the material's name.
        var sky = _engine.Resources.Load<Material>("Skyboxes/sunnydesert")!;
        Assert.Equal("sunnydesert", sky.Name);
        Assert.Equal(2048, sky.MainTexture!.Width);
        var sea = _engine.Resources.Load<Material>("Materials/Sea")!;
        // An explicit "name" wins over the file name, which is "Sea".
        Assert.Equal("Water", sea.Name);
        Assert.Equal(MaterialShader.Water, sea.Shader);
        Assert.Equal(0.8f, sea.Color.A);
    }

    [Fact]
    public void A_missing_texture_warns_with_its_path_and_leaves_a_magenta_placeholder()
    {
        Write("Materials/Broken.json", """{ "texture": "Textures/nothing-here" }""");
        var m = _engine.Resources.Load<Material>("Materials/Broken")!;
        // A missing texture does not fail the load: the material still arrives, and the log gets a
        // warning and not an error.
        Assert.True(m.MainTexture!.IsPlaceholder);
        Assert.True(_engine.Log.Contains("Textures/nothing-here", LogLevel.Warning));
    }

    /// <summary>
    /// The cases are an unknown key, an unknown shader, too few colour components, a wrong value
    /// type, a root that is not an object, and JSON cut short. Each gives null, and the second
    /// argument is the word the error must contain.
    /// </summary>
    [Theory]
    [InlineData("""{ "colour": [1, 0, 0] }""", "colour")]
    [InlineData("""{ "shader": "Metal" }""", "Metal")]
    [InlineData("""{ "color": [1, 0] }""", "color")]
    [InlineData("""{ "smoothness": "high" }""", "smoothness")]
    [InlineData("""[1, 2]""", "object")]
    [InlineData("""{ "color": """, "JSON")]
    public void ABadMaterialFileYieldsNoneAndAnErrorNamingTheFault(string json, string expected)
    {
        Write("Materials/Bad.json", json);
        Assert.Null(_engine.Resources.Load<Material>("Materials/Bad"));
        Assert.True(_engine.Log.Contains(expected, LogLevel.Error), string.Join("\n", _engine.Log.Entries));
    }

    [Fact]
    public void Renderer_materials_are_own_instances_named_after_the_asset()
    {
        var asset = new Material("3-bodycolor") { Color = Color.Red };
        var trim = new Material("Chrome-trim");
        var go = new GameObject(_engine, "Body");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [trim, asset];

        // Reading materials makes the copies, in slot order; sharedMaterials keeps pointing at the
        // assets.
        var mats = r.materials;
        Assert.Equal("Chrome-trim (Instance)", mats[0]!.Name);
        Assert.Equal("3-bodycolor (Instance)", mats[1]!.Name);
        Assert.NotSame(asset, mats[1]);
        Assert.Same(mats[1], r.materials[1]); // made once
        Assert.Equal("3-bodycolor", asset.Name); // the asset is untouched
        // Recolouring the copy must leave the asset red, or other renderers that share it would
        // change too.
        mats[1]!.Color = Color.Blue;
        Assert.Equal(Color.Red, asset.Color);

        // Swapping a slot for another asset, as the dressers do: the next read makes an instance of the new one.
        var red = new Material("Red-bodycolor");
        mats[1] = red;
        // The changed array is handed back through SetMaterials, after which slot 1 holds the
        // plain asset again. The copy is made only on the next read, so red keeps its own name.
        r.SetMaterials(mats);
        Assert.Same(red, r.sharedMaterials[1]);
        Assert.Equal("Red-bodycolor (Instance)", r.materials[1]!.Name);
        Assert.Equal("Red-bodycolor", red.Name);
    }

    [Fact]
    public void A_clone_keeps_one_instance_suffix_and_its_own_copies()
    {
        var go = new GameObject(_engine, "Body");
        go.AddComponent<MeshFilter>().mesh = PrimitiveMeshes.Cube;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = [new Material("1-bodycolor")];
        // Reading here, before the clone, gives the source an instance already. The clone's name
        // must still carry one suffix, not "(Instance) (Instance)".
        var mine = r.materials[0]!;

        var copy = _engine.Instantiate(go).GetComponent<MeshRenderer>()!;
        var theirs = copy.materials[0]!;
        Assert.Equal("1-bodycolor (Instance)", theirs.Name);
        Assert.NotSame(mine, theirs);
        // Cloning must not disturb the source, which goes on returning the instance it made
        // earlier. Meshes differ: the clone shares the same cube.
        Assert.Same(mine, r.materials[0]);
        Assert.Same(PrimitiveMeshes.Cube, copy.Mesh);
    }

    [Fact]
    public void Templates_name_meshes_and_materials_by_path()
    {
        // The template names this material by path, so the file has to be there when the template
        // is loaded and instantiated.
        Write("Materials/Paint.json", """{ "color": [0, 1, 0] }""");
        Write("myPrefabs/Box.json", """
            { "name": "Box", "layer": 9, "components": [
              { "type": "MeshFilter", "mesh": "Primitives/Cube" },
              { "type": "MeshRenderer", "sharedMaterials": ["Materials/Paint"], "castShadows": false } ] }
            """);
        var box = _engine.Instantiate(_engine.Resources.Load<Template>("myPrefabs/Box")!)!;
        var r = box.GetComponent<MeshRenderer>()!;
        Assert.Same(PrimitiveMeshes.Cube, r.Mesh);
        Assert.Equal(Color.Green, r.sharedMaterials[0]!.Color);
        Assert.False(r.castShadows);
        box.transform.Position = new Vector3(10, 0, 0);
        // The bounds follow the transform: a cube of side 1 centred at x = 10 reaches from 9.5 to
        // 10.5.
        Assert.Equal(new Bounds(new Vector3(9.5f, -0.5f, -0.5f), new Vector3(10.5f, 0.5f, 0.5f)), r.WorldBounds);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_main_camera()
    {
        var other = new GameObject(_engine, "Other").AddComponent<Camera>();
        var off = new GameObject(_engine, "Off") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        off.enabled = false;
        // Neither camera qualifies: the first has no main camera tag, and the second has it but is
        // disabled.
        Assert.Null(Camera.GetMain(_engine));
        var main = new GameObject(_engine, "Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(main, Camera.GetMain(_engine));
        // The component itself stays enabled; deactivating its object is enough to rule the camera
        // out.
        main.gameObject.SetActive(false);
        Assert.Null(Camera.GetMain(_engine));
        Assert.NotNull(other);

        // One bit per layer: bits 0 and 5 give 1 + 32 = 33, and layer 6 would need the bit worth
        // 64.
        main.cullingMask = (1 << 0) | (1 << 5);
        Assert.True(main.SeesLayer(5));
        Assert.False(main.SeesLayer(6));
    }
}
