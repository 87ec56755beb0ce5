using Velocrag.Engine.Core;

namespace Velocrag.Engine.Storage;

/// <summary>Writes the store's changed keys at the end of every frame and closes it when the engine shuts down.</summary>
public sealed class KeyValueStoreModule(KeyValueStore store) : IEngineModule
{
    public KeyValueStore Store { get; } = store;

    public void OnFrameEnd() => Store.Flush();

    public void OnShutdown() => Store.Dispose();
}
