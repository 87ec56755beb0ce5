using Velocrag.Engine.Storage;

namespace Velocrag.Game.SavedState;

/// <summary>
/// Everything the game remembers between scenes and runs: ints, floats and strings by key (the keys are in
/// <see cref="PrefKeys"/>). Reads of absent keys give 0, 0f or ""; a read with another type than the one last
/// written gives that type's zero too (so a float read as a string is ""). The game never flushes: the host
/// flushes <see cref="Backing"/> at the end of every frame.
/// </summary>
public sealed class PrefsStore
{
    public PrefsStore(KeyValueStore backing)
    {
        ArgumentNullException.ThrowIfNull(backing);
        Backing = backing;
    }

    /// <summary>The engine store underneath, for the host to flush and close.</summary>
    public KeyValueStore Backing { get; }

    /// <summary>The stored int; <paramref name="fallback"/> only when the key is absent.</summary>
    public int ReadInt(string key, int fallback = 0) => Backing.ReadInt(key, fallback);

    public float ReadFloat(string key) => Backing.ReadFloat(key);

    public string ReadString(string key) => Backing.ReadString(key);

    public void WriteInt(string key, int value) => Backing.WriteInt(key, value);

    public void WriteFloat(string key, float value) => Backing.WriteFloat(key, value);

    public void WriteString(string key, string value) => Backing.WriteString(key, value);

    /// <summary>Whether any value is stored under the key.</summary>
    public bool Contains(string key) => Backing.Contains(key);

    public void Remove(string key) => Backing.Remove(key);
}
