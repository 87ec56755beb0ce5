namespace Velocrag.Tools.Assets;

/// <summary>Profiles of the land on a sky's horizon.</summary>
internal enum RidgeKind
{
    Dunes,
    SharpDunes,
    Mesas,
    Islands,
}
