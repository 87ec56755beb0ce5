namespace Velocrag.Tools.Cars;

/// <summary>
/// One cross-section of a lofted body part at <see cref="Z"/> (metres, car space): an octagon from
/// <see cref="Bottom"/> to <see cref="Top"/>, <see cref="HalfWidth"/> wide at the sides and <see cref="TopHalfWidth"/>
/// at the top, with corners cut by <see cref="Bevel"/>.
/// </summary>
internal readonly record struct CarSection(float Z, float Bottom, float Top, float HalfWidth, float TopHalfWidth, float Bevel = 0.06f);
