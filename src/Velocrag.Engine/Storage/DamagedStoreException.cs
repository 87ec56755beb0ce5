namespace Velocrag.Engine.Storage;

/// <summary>A store file that SQLite opens but that is not a readable store.</summary>
internal sealed class DamagedStoreException(string message, bool readable = false) : Exception(message)
{
    /// <summary>Whether its values can still be read (only its header is wrong).</summary>
    public bool Readable { get; } = readable;
}
