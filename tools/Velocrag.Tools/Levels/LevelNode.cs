using System.Numerics;

namespace Velocrag.Tools.Levels;

/// <summary>An object of a level template: name, tag, pose (yaw only: pieces lie level), components and children.</summary>
public sealed class LevelNode(string name)
{
    public string Name { get; } = name;

    public string? Tag { get; set; }

    public Vector3 Position { get; set; }

    /// <summary>Heading in degrees (positive turns right, from +Z toward +X).</summary>
    public float Yaw { get; set; }

    /// <summary>Component type and its fields (values: float, int, bool, string, Vector3, float[], Color as float[4]).</summary>
    public List<(string Type, List<(string Field, object Value)> Fields)> Components { get; } = [];

    public List<LevelNode> Children { get; } = [];

    public LevelNode With(string type, params (string Field, object Value)[] fields)
    {
        Components.Add((type, [.. fields]));
        return this;
    }
}
