/*
 * Tests templates, the JSON files that describe a tree of objects with components. Each test
 * writes its JSON with Write into a temporary resource root and loads it by the same path. A good
 * template is then instantiated and compared with its text; a broken one must fail at the load and
 * log what is wrong. Spinner is the component the templates name, with one field for each kind of
 * value under test.
 */
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Tests.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-templates-").FullName;
    private readonly EngineRuntime _engine = EngineComposition.Create();

    public TemplateTests()
    {
        _engine.Resources.AddRoot(_dir);
        // Templates name components by type, so Spinner has to be registered before a template
        // that uses it is loaded.
        _engine.Components.Register(typeof(Spinner));
    }

    /// <summary>
    /// Takes the path as Load takes it, without extension, and creates the folders in between.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(_dir, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void A_template_builds_its_tree_sets_fields_and_resolves_references()
    {
        // The target and the parts are written as paths from the template's root, and the mode as
        // the name of an enum member. The array path "Arm/Tip" shows that an inactive object can
        // be referenced too.
        Write("myPrefabs/Thing", """
        { "name": "Thing", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0],
          "components": [ { "type": "Spinner", "speed": 2.5, "axis": [0, 1, 0], "target": "Arm/Tip", "mode": "Fast", "parts": ["Arm", "Arm/Tip"] } ],
          "children": [ { "name": "Arm", "children": [ { "name": "Tip", "active": false } ] } ] }
        """);
        var t = _engine.Resources.Load<Template>("myPrefabs/Thing");
        Assert.NotNull(t);
        var go = _engine.Instantiate(t!)!;
        Assert.Equal("Thing(Clone)", go.Name);
        Assert.Equal("Player", go.Tag);
        var s = go.GetComponent<Spinner>()!;
        Assert.Equal(2.5f, s.speed);
        Assert.Equal(Spinner.Mode.Fast, s.mode);
        // The reference must lead to the Tip of this instance, so it is compared with the one
        // found under the new object.
        Assert.Same(go.transform.Find("Arm/Tip"), s.target);
        Assert.Equal(2, s.parts!.Length);
        Assert.True(s.Created); // creation ran inside the call
        Assert.False(go.transform.Find("Arm/Tip")!.gameObject.ActiveSelf);
        Assert.Equal(1f, go.transform.Position.X, 4);
    }

    /// <summary>
    /// In order: JSON that breaks off, an unknown component type, a value of the wrong kind, an
    /// unknown field, a reference to no object, and a position with two numbers. All fail during
    /// Load, before anything is instantiated. "LineNumber" comes from the JSON reader's own
    /// message.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"Bad\", ", "LineNumber")]
    [InlineData("{ \"name\": \"X\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "NoSuchThing")]
    [InlineData("{ \"name\": \"X\", \"components\": [ { \"type\": \"Spinner\", \"speed\": \"fast\" } ] }", "speed")]
    [InlineData("{ \"name\": \"X\", \"components\": [ { \"type\": \"Spinner\", \"nope\": 1 } ] }", "nope")]
    [InlineData("{ \"name\": \"X\", \"components\": [ { \"type\": \"Spinner\", \"target\": \"Missing\" } ] }", "Missing")]
    [InlineData("{ \"name\": \"X\", \"position\": [1, 2] }", "vector")]
    public void ABrokenTemplateIsLoggedWithItsFileAndYieldsNothing(string json, string mentioned)
    {
        Write("Broken/T", json);
        var t = _engine.Resources.Load<Template>("Broken/T");
        Assert.Null(t);
        var error = Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Broken/T", error.Message, StringComparison.Ordinal);
        Assert.Contains(mentioned, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing resource is reported as a warning, unlike a broken one, which is an error. A path
    /// that climbs upwards with ".." also yields null.
    /// </summary>
    [Fact]
    public void A_missing_resource_warns_and_yields_nothing()
    {
        Assert.Null(_engine.Resources.Load<TextAsset>("Localization/Klingon"));
        Assert.True(_engine.Log.Contains("Localization/Klingon", LogLevel.Warning));
        Assert.Null(_engine.Resources.Load<TextAsset>("../../etc/passwd"));
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The public fields are matched with the JSON by name. They are in lower case because the
    /// templates spell them so, which is why the naming rules are switched off around them.
    /// </summary>
    public sealed class Spinner : Behaviour
    {
        public enum Mode
        {
            Slow,
            Fast,
        }

#pragma warning disable SA1307, IDE1006
        public float speed;
        public System.Numerics.Vector3 axis;
        public Transform? target;
        public Mode mode;
        public GameObject[]? parts;
#pragma warning restore SA1307, IDE1006

        /// <summary>
        /// Set by Awake, so a test can tell whether creation had already run when Instantiate
        /// returned.
        /// </summary>
        public bool Created { get; private set; }

        protected internal override void Awake() => Created = true;
    }
}
