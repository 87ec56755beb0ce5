using Velocrag.Engine.Core;
using Velocrag.Engine.Scenes;

namespace Velocrag.Engine.Tests.Core;

/// <summary>A scene built by a delegate, for tests.</summary>
public sealed class TestScene(Action<EngineRuntime> build) : ISceneBuilder
{
    public void Build(EngineRuntime engine, Scene scene) => build(engine);
}
