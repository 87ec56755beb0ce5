/*
 * Pairs a property name with its text, so that InputVCR can queue values for the next recording
 * frame and skip a pair already waiting there.
 */
namespace Velocrag.Game.Online;

/// <summary>A named text value of a recording frame: "p" (position), "r" (Euler angles, degrees) or "mousePos".</summary>
public readonly struct FrameProperty : IEquatable<FrameProperty>
{
#pragma warning disable IDE1006 // the recording file's member names
    public readonly string _n;

    public readonly string _p;
#pragma warning restore IDE1006

    /// <summary>
    /// Null arguments become empty text; a default value bypasses this and holds nulls.
    /// </summary>
    public FrameProperty(string name, string property)
    {
        _n = name ?? "";
        _p = property ?? "";
    }

    /// <summary>
    /// Both parts must match exactly, so "p" queued with two different positions stays as two
    /// entries.
    /// </summary>
    public bool Equals(FrameProperty other) => string.Equals(_n, other._n, StringComparison.Ordinal) && string.Equals(_p, other._p, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is FrameProperty p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(_n, _p);

    public static bool operator ==(FrameProperty left, FrameProperty right) => left.Equals(right);

    public static bool operator !=(FrameProperty left, FrameProperty right) => !left.Equals(right);
}
