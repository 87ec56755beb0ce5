using Velocrag.Engine.Audio;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// The one place where an engine is put together: the bare <see cref="EngineRuntime"/> knows objects, life cycle,
/// clock, input and scenes; this adds the resource loaders (text, templates, textures, meshes, materials, audio), the
/// built-in primitive meshes and the colour converter for templates. Hosts, tools and tests create engines here.
/// </summary>
public static class EngineComposition
{
    /// <summary>A new engine with every standard loader registered.</summary>
    public static EngineRuntime Create(DebugLog? log = null)
    {
        var engine = new EngineRuntime(log);
        AddStandardContent(engine);
        return engine;
    }

    /// <summary>Registers the standard resource loaders and template converters on an engine.</summary>
    public static void AddStandardContent(EngineRuntime engine)
    {
        var resources = engine.Resources;
        var log = engine.Log;
        resources.RegisterLoader(new TextAssetLoader());
        resources.RegisterLoader(new TemplateLoader(engine.Components, log));
        resources.RegisterLoader(new HeadlessTextureLoader());
        resources.RegisterLoader(new ObjMeshLoader());
        resources.RegisterLoader(new MaterialLoader(resources, log));
        resources.RegisterLoader(new AudioClipLoader());
        PrimitiveMeshes.Register(resources);
        engine.Components.AddConverter(new ColorJsonConverter());
    }
}
