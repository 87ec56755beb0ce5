using Velocrag.Engine.Core;

namespace Velocrag.Engine.Effects;

/// <summary>The enabled skid-mark rings of one engine (kept by their owners' enable and disable steps).</summary>
internal sealed class EffectsRegistry
{
    public readonly List<SkidMarkRing> Rings = new();

    /// <summary>Grows whenever a ring is added or removed, so the renderer knows to rebuild its batch.</summary>
    public int Changes;

    public static EffectsRegistry For(EngineRuntime engine)
    {
        var r = engine.GetService<EffectsRegistry>();
        if (r == null)
        {
            r = new EffectsRegistry();
            engine.SetService(r);
        }

        return r;
    }
}
