using System.Runtime.CompilerServices;

namespace Velocrag.Game.Online;

/// <summary>
/// One input inside one recording frame: "_h" (steering), "_v" (throttle and brake) or "mousebutton" 0..2. Only
/// <see cref="iN"/>, <see cref="iA"/> and <see cref="aV"/> are written to a file; <see cref="_m"/> and
/// <see cref="bS"/> are read when a file holds them.
/// </summary>
public sealed class InputInfo
{
#pragma warning disable IDE1006 // the recording file's member names
    public string iN = "";

    public bool iA;

    public int _m = -1;

    public bool bS;

    public float aV;
#pragma warning restore IDE1006

    public InputInfo()
    {
    }

    public InputInfo(InputInfo other)
    {
        ArgumentNullException.ThrowIfNull(other);
        iN = other.iN;
        iA = other.iA;
        _m = other._m;
        bS = other.bS;
        aV = other.aV;
    }

    /// <summary>Same name, mouse button and kind; then the same value (axes, exactly) or button state.</summary>
    public override bool Equals(object? obj) =>
        obj is InputInfo o && string.Equals(iN, o.iN, StringComparison.Ordinal) && _m == o._m && iA == o.iA &&
        (iA ? aV.Equals(o.aV) : bS == o.bS);

    // Never used as a hash key: identity, as the base would give.
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
