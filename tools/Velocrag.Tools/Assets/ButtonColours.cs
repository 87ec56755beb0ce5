namespace Velocrag.Tools.Assets;

/// <summary>A button's face gradient (top, bottom) and the darker lip under it.</summary>
internal readonly record struct ButtonColours(Rgba Top, Rgba Bottom, Rgba Lip);
