using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Draws the <see cref="MeshFilter"/> mesh of its object with one material per sub-mesh (slot i draws sub-mesh i;
/// an empty slot draws magenta). <see cref="sharedMaterials"/> are the assets as assigned; <see cref="materials"/>
/// gives this renderer's own copies, made on first access and named after the original with " (Instance)", so
/// editing them changes only this object. Drawn when the object's layer is in the camera's culling mask.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The material slots as assigned (assets or this renderer's instances).</summary>
    public Material?[] sharedMaterials = [];

    public bool castShadows = true;

    public bool receiveShadows = true;

    private HashSet<Material>? _owned;
    private MeshFilter? _filter;

    /// <summary>This renderer's own copies of its materials (slots holding an asset are replaced by a copy first).</summary>
    public Material?[] materials
    {
        get
        {
            var slots = sharedMaterials;
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] is { } m && !Owns(m))
                {
                    slots[i] = Adopt(m.CreateInstance());
                }
            }

            return (Material?[])slots.Clone();
        }
    }

    /// <summary>This renderer's copy of its first material.</summary>
    public Material? material
    {
        get
        {
            if (sharedMaterials.Length == 0 || sharedMaterials[0] is not { } m)
            {
                return null;
            }

            if (!Owns(m))
            {
                sharedMaterials[0] = Adopt(m.CreateInstance());
            }

            return sharedMaterials[0];
        }
    }

    /// <summary>The first slot.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                if (value != null)
                {
                    sharedMaterials = [value];
                }
            }
            else
            {
                sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>Replaces the material list (a copy of <paramref name="list"/> is kept; the materials are used as given).</summary>
    public void SetMaterials(Material?[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        sharedMaterials = (Material?[])list.Clone();
    }

    /// <summary>The mesh drawn (from the object's <see cref="MeshFilter"/>), or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter?.mesh;
        }
    }

    /// <summary>World-space bounds of the drawn mesh (zero-size at the object when there is none).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Mesh;
            return m == null ? new Bounds(transform.Position, transform.Position) : m.Bounds.Transform(transform.LocalToWorldMatrix);
        }
    }

    private bool Owns(Material m) => _owned != null && _owned.Contains(m);

    private Material Adopt(Material m)
    {
        (_owned ??= new HashSet<Material>(ReferenceEqualityComparer.Instance)).Add(m);
        return m;
    }

    internal override void OnClonedFrom(Component source)
    {
        if (source is not MeshRenderer original || original._owned == null)
        {
            return;
        }

        // The copy gets copies of the original's instances (same names), not a second " (Instance)".
        for (var i = 0; i < sharedMaterials.Length; i++)
        {
            if (sharedMaterials[i] is { } m && original.Owns(m))
            {
                sharedMaterials[i] = Adopt(m.Clone());
            }
        }
    }

    protected internal override void OnEnable() => RenderRegistry.For(Engine).Renderers.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Remove(RenderRegistry.For(Engine).Renderers, this);
}
