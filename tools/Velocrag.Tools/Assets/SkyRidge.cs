namespace Velocrag.Tools.Assets;

/// <summary>One layer of distant land on the horizon.</summary>
/// <param name="Kind">Profile: rolling dunes, sharp-crested dunes, flat-topped mesas or low islands.</param>
/// <param name="Height">Typical height above the horizon in degrees.</param>
/// <param name="Features">Number of features around the full circle.</param>
/// <param name="Colour">Colour of the land before haze.</param>
/// <param name="Haze">How much of the horizon haze lies over it (0..1).</param>
internal sealed record SkyRidge(RidgeKind Kind, float Height, int Features, Rgba Colour, float Haze, int Seed);
