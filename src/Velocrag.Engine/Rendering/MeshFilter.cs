using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>The mesh a <see cref="MeshRenderer"/> on the same object draws (a resource path in templates: "Models/Car_1_Body", "Primitives/Cube").</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}
