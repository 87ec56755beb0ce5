namespace Velocrag.Game.Platform;

/// <summary>The build-variant switch. This build is the studio's own and every variant feature is on.</summary>
public static class CloneController
{
#pragma warning disable IDE1006
    public static Bundles CurrentState => Bundles.QuorinStudios;
#pragma warning restore IDE1006

    /// <summary>Whether the build's variant features (game services, variant objects) are enabled: always in this build.</summary>
    public static bool GetState() => true;
}
