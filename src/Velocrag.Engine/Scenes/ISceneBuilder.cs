using Velocrag.Engine.Core;

namespace Velocrag.Engine.Scenes;

/// <summary>
/// Builds a scene in code: creates its objects and components and wires their fields and buttons.
/// Creation steps of everything made here run after <see cref="Build"/> returns, so fields can be set first
/// and every object of the scene exists before any start step.
/// </summary>
public interface ISceneBuilder
{
    void Build(EngineRuntime engine, Scene scene);
}
