namespace Velocrag.Engine.Rendering;

/// <summary>What a camera draws behind the world.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of the camera's <see cref="Skybox"/> (or <see cref="RenderSettings.Skybox"/>); the background colour when there is none.</summary>
    Skybox,

    /// <summary>The background colour.</summary>
    SolidColor,
}
