namespace Velocrag.Engine.Rendering;

/// <summary>How a material is shaded.</summary>
public enum MaterialShader
{
    /// <summary>Lit by the sun and ambient light, with specular, fog and shadows.</summary>
    Lit,

    /// <summary>Colour and texture only (fog still applies).</summary>
    Unlit,

    /// <summary>An animated water surface: scrolling normal map, fresnel blend to a reflection colour, alpha.</summary>
    Water,
}
