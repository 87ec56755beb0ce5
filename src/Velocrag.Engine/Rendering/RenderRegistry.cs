/*
 * Holds the lists of enabled scene objects, one registry per engine: For fetches it from the
 * engine's services or creates and stores it there, so callers with the same engine share the same
 * lists.
 */
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>The enabled renderers, cameras and lights of one engine (kept by their enable and disable steps).</summary>
internal sealed class RenderRegistry
{
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<ContactShadow> ContactShadows = new();
    public readonly List<ParticleEmitter> Emitters = new();

    public static RenderRegistry For(EngineRuntime engine)
    {
        var r = engine.GetService<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry();
            engine.SetService(r);
        }

        return r;
    }

    /// <summary>
    /// Drops the first match and keeps the order of the rest; an item that is not listed is
    /// ignored.
    /// </summary>
    public static void Remove<T>(List<T> list, T item) where T : class
    {
        var i = list.IndexOf(item);
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }
}
