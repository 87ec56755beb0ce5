namespace Velocrag.Engine.Storage;

/// <summary>
/// The type of a value kept in a <see cref="KeyValueStore"/>. The numbers are written to the store file:
/// never renumber them.
/// </summary>
public enum StoredValueKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
