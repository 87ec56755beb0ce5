namespace Velocrag.Tools.Assets;

/// <summary>What lies below a sky's horizon.</summary>
internal enum SkyGround
{
    Sand,
    Sea,
    Lake,
}
