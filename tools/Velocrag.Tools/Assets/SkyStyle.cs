namespace Velocrag.Tools.Assets;

/// <summary>How one sky panorama looks.</summary>
internal sealed record SkyStyle
{
    public required Rgba Zenith { get; init; }

    public required Rgba Horizon { get; init; }

    /// <summary>Optional colour a third of the way up, so warm horizons do not fade through grey.</summary>
    public Rgba? Middle { get; init; }

    /// <summary>Colour of the thin haze band right at the horizon.</summary>
    public required Rgba Haze { get; init; }

    public required Rgba Sun { get; init; }

    /// <summary>Sun azimuth and elevation in degrees (azimuth 0 = the middle column, increasing to the right).</summary>
    public required float SunAzimuth { get; init; }

    public required float SunElevation { get; init; }

    /// <summary>Strength of the wide glow around the sun.</summary>
    public float SunGlow { get; init; } = 0.35f;

    /// <summary>0 = clear, 1 = overcast.</summary>
    public float CloudCover { get; init; } = 0.35f;

    public Rgba CloudLit { get; init; } = Rgba.White;

    public Rgba CloudShade { get; init; } = Rgba.Hex("#B8C4D6");

    /// <summary>Distant ridges, farthest first.</summary>
    public required IReadOnlyList<SkyRidge> Ridges { get; init; }

    public required SkyGround Ground { get; init; }

    public required Rgba GroundNear { get; init; }

    public required Rgba GroundFar { get; init; }

    public int Seed { get; init; } = 1;
}
