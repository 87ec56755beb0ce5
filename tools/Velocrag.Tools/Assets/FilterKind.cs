namespace Velocrag.Tools.Assets;

/// <summary>Responses of <see cref="BiquadFilter"/>.</summary>
public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
