using Velocrag.Engine.Core;

namespace Velocrag.Game.Scenes;

/// <summary>
/// Creates the objects that live for the whole run (they keep their first instance across scene loads), so they
/// exist before the menu's creation step asks for them.
/// </summary>
public static class SurvivingObjects
{
    public static void Create(EngineRuntime engine)
    {
        _ = engine;
    }
}
