using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Velocrag.Engine.Content;

/// <summary>One object of a template: its name, tag, layer, active flag, local placement, components and children.</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "GameObject";

    public string Tag { get; set; } = Core.GameObject.Untagged;

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentSpec> Components { get; } = new();

    public List<TemplateNode> Children { get; } = new();

    /// <summary>A component of a template: its type and field values.</summary>
    public sealed class ComponentSpec(Type type)
    {
        public Type Type { get; } = type;

        public List<FieldSpec> Fields { get; } = new();
    }

    /// <summary>A field value of a template component. Plain values are parsed once; references are paths inside the template.</summary>
    public sealed class FieldSpec
    {
        public required MemberInfo Member { get; init; }

        public required Type MemberType { get; init; }

        public JsonElement Json { get; init; }

        /// <summary>Parsed value shared by every instance (immutable values only).</summary>
        public object? Shared { get; init; }

        public bool IsShared { get; init; }

        /// <summary>Paths (relative to the template root) for object-reference fields.</summary>
        public string[]? ReferencePaths { get; init; }

        /// <summary>Element type when the field is an array or list of references.</summary>
        public Type? ReferenceElementType { get; init; }

        public bool IsReferenceCollection { get; init; }
    }
}
