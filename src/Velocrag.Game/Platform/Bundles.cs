namespace Velocrag.Game.Platform;

/// <summary>The build variant (the build setting <c>CurrentState</c>).</summary>
public enum Bundles
{
    QuorinStudios = 0,
    Clone1 = 1,
    Clone2 = 2,
    Clone3 = 3,
}
