using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// The sky of the camera on the same object: the material's texture is an equirectangular panorama
/// (set by resource path, e.g. "Skyboxes/sunnydesert"), tinted by the material's colour.
/// </summary>
public sealed class Skybox : Behaviour
{
    public Material? material;

    /// <summary>Turns the panorama about the vertical axis, in degrees.</summary>
    public float rotation;
}
