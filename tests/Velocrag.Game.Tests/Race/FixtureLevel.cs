using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Game.Race;

namespace Velocrag.Game.Tests.Race;

/// <summary>
/// A small level written in the level format for tests: boxes of road, checkpoints, fuel pick-ups named by value,
/// a finish and obstacles, placed along +Z. <see cref="Register"/> makes it the resource "Levels/N_LEVEL" of an
/// engine (parsed by the same template reader as the shipped levels); <see cref="WriteTo"/> writes the file.
/// </summary>
public sealed class FixtureLevel
{
    private readonly JsonArray _children = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public FixtureLevel(int number, Vector3? spawn = null)
    {
        Number = number;
        Spawn = spawn ?? Vector3.Zero;
        _children.Add(new JsonObject { ["name"] = LevelFormat.SpawnPointName(number), ["position"] = V(Spawn) });
    }

    public int Number { get; }

    public Vector3 Spawn { get; }

    public string Path => LevelFormat.TemplatePath(Number);

    /// <summary>A flat stretch of road from z0 to z1, its top at y.</summary>
    public FixtureLevel Road(float z0, float z1, float width = 10f, float y = 0f, float x = 0f) =>
        Add(Solid(Next("Road"), new Vector3(x, y - 0.5f, (z0 + z1) / 2f), new Vector3(width, 1f, z1 - z0), "Materials/Concrete"));

    /// <summary>A ramp centred at z, pitched up by <paramref name="degrees"/>.</summary>
    public FixtureLevel Ramp(float z, float length, float degrees, float width = 10f, float y = 0f)
    {
        var node = Solid(Next("Ramp"), new Vector3(0f, y + MathF.Sin(degrees * MathF.PI / 180f) * length / 2f - 0.4f, z), new Vector3(width, 0.8f, length), "Materials/Grid");
        node["rotation"] = V(new Vector3(-degrees, 0f, 0f));
        return Add(node);
    }

    public FixtureLevel CheckPoint(float z, float y = 0f, float width = 12f, string? name = null) => Add(new JsonObject
    {
        ["name"] = name ?? Next("CheckPoint"),
        ["position"] = V(new Vector3(0f, y, z)),
        ["components"] = new JsonArray(
            Trigger("BoxCollider", new JsonObject { ["center"] = V(new Vector3(0f, 2f, 0f)), ["size"] = V(new Vector3(width, 4f, 2f)) }),
            new JsonObject { ["type"] = "CheckPoint" }),
    });

    /// <summary>A fuel pick-up named <paramref name="value"/> (its worth, when it is a whole number).</summary>
    public FixtureLevel Fuel(string value, float z, float x = 0f, float y = 0f) => Add(new JsonObject
    {
        ["name"] = value,
        ["tag"] = LevelFormat.FuelTag,
        ["position"] = V(new Vector3(x, y + 1f, z)),
        ["components"] = new JsonArray(Trigger("SphereCollider", new JsonObject { ["radius"] = 1.5f })),
    });

    public FixtureLevel Finish(float z, float y = 0f, float width = 12f) => Add(new JsonObject
    {
        ["name"] = "Finish",
        ["tag"] = LevelFormat.FinishTag,
        ["position"] = V(new Vector3(0f, y, z)),
        ["components"] = new JsonArray(Trigger("BoxCollider", new JsonObject { ["center"] = V(new Vector3(0f, 2f, 0f)), ["size"] = V(new Vector3(width, 4f, 2f)) })),
    });

    /// <summary>A bar across the road turning about its forward axis (a rotating obstacle).</summary>
    public FixtureLevel RotatingBar(float z, float height = 4f, float length = 8f)
    {
        var bar = Solid("Bar", Vector3.Zero, new Vector3(length, 0.6f, 0.6f), "Materials/Kerb");
        return Add(new JsonObject
        {
            ["name"] = Next("RotatingBar"),
            ["position"] = V(new Vector3(0f, height, z)),
            ["components"] = new JsonArray(new JsonObject { ["type"] = "BlockObjects" }),
            ["children"] = new JsonArray(bar),
        });
    }

    /// <summary>Any other child, as a template node.</summary>
    public FixtureLevel Add(JsonObject node)
    {
        _children.Add(node);
        return this;
    }

    public string ToJson() => new JsonObject
    {
        ["name"] = LevelFormat.LevelName(Number),
        ["children"] = _children.DeepClone(),
    }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });

    /// <summary>Makes this the level resource of the engine.</summary>
    public Template Register(EngineRuntime engine)
    {
        var template = Template.Parse(ToJson(), Path, engine.Components, engine.Log) ?? throw new InvalidOperationException("fixture level does not parse");
        engine.Resources.AddBuiltIn(Path, template);
        return template;
    }

    /// <summary>Writes the file under a resources root (Levels/N_LEVEL.json).</summary>
    public void WriteTo(string resourcesRoot)
    {
        var file = System.IO.Path.Combine(resourcesRoot, Path + ".json");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllText(file, ToJson());
    }

    /// <summary>A straight 300 m road: fuel "20" at 60, a checkpoint at 120, the finish at 250.</summary>
    public static FixtureLevel Straight(int number) =>
        new FixtureLevel(number).Road(-20f, 300f).Fuel("20", 60f).CheckPoint(120f).Finish(250f);

    /// <summary>Kind + its own running number: "Road1", "CheckPoint1"...</summary>
    private string Next(string kind)
    {
        _counts[kind] = _counts.GetValueOrDefault(kind) + 1;
        return kind + _counts[kind].ToString(CultureInfo.InvariantCulture);
    }

    private static JsonObject Solid(string name, Vector3 position, Vector3 scale, string material) => new()
    {
        ["name"] = name,
        ["position"] = V(position),
        ["scale"] = V(scale),
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = "MeshFilter", ["mesh"] = "Primitives/Cube" },
            new JsonObject { ["type"] = "MeshRenderer", ["sharedMaterials"] = new JsonArray(material) },
            new JsonObject { ["type"] = "BoxCollider" }),
    };

    private static JsonObject Trigger(string type, JsonObject fields)
    {
        fields["type"] = type;
        fields["isTrigger"] = true;
        return fields;
    }

    private static JsonArray V(Vector3 v) => new(v.X, v.Y, v.Z);
}
