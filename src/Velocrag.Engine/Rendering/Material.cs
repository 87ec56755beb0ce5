using System.Numerics;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Surface settings shared by the renderers that use it. Loaded as a resource ("Materials/Red-bodycolor") from
/// JSON (or from a PNG, which gives a textured material named after the file). A renderer's per-object copies are
/// named after the original with " (Instance)" appended.
/// </summary>
public sealed class Material
{
    public const string InstanceSuffix = " (Instance)";

    public Material(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Base colour (multiplied with the texture); alpha is used by transparent materials.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Base texture, or null for the colour alone.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Texture tiling (UV scale).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>UV scroll speed in texture units per second (water and animated surfaces).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Light given off regardless of lighting (added to the lit colour).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>0 (matte) to 1 (glossy): the size and strength of the sun's highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;

    /// <summary>Alpha-blended, drawn after opaque objects, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn from both sides (thin geometry: leaves, flags, single planes seen from below).</summary>
    public bool DoubleSided { get; set; }

    public MaterialShader Shader { get; set; } = MaterialShader.Lit;

    /// <summary>Water: the tangent-space normal map scrolled in two directions.</summary>
    public Texture? NormalMap { get; set; }

    /// <summary>Water: the colour seen at grazing angles (sky reflection).</summary>
    public Color FresnelColor { get; set; } = new(0.75f, 0.88f, 0.95f);

    /// <summary>A copy with every setting; <paramref name="name"/> defaults to the same name.</summary>
    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        MainTexture = MainTexture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
        Scroll = Scroll,
        Emission = Emission,
        Smoothness = Smoothness,
        Transparent = Transparent,
        DoubleSided = DoubleSided,
        Shader = Shader,
        NormalMap = NormalMap,
        FresnelColor = FresnelColor,
    };

    /// <summary>The per-renderer copy, named name + " (Instance)".</summary>
    public Material CreateInstance() => Clone(Name + InstanceSuffix);

    public override string ToString() => Name;
}
