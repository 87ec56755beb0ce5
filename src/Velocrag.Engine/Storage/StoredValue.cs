namespace Velocrag.Engine.Storage;

/// <summary>
/// One value of the store: an int, a float (kept as its raw bits, so NaN payloads and -0 survive) or a string.
/// </summary>
internal readonly struct StoredValue
{
    private StoredValue(StoredValueKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public StoredValueKind Kind { get; }

    /// <summary>The int itself, or the bit pattern of the float.</summary>
    public int Bits { get; }

    /// <summary>The string; null for numbers.</summary>
    public string? Text { get; }

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);

    public static StoredValue FromInt(int value) => new(StoredValueKind.Int, value, null);

    public static StoredValue FromFloat(float value) => new(StoredValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static StoredValue FromString(string value) => new(StoredValueKind.String, 0, value);

    /// <summary>Same type and same value (floats compared bit for bit, strings ordinally).</summary>
    public bool SameAs(in StoredValue other) =>
        Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
