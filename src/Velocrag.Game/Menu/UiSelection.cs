using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Menu;

/// <summary>The currently selected interface object: handlers shared by several buttons tell them apart by its name.</summary>
internal static class UiSelection
{
    public static GameObject? Current(EngineRuntime engine) => engine.GetModule<UiModule>()?.SelectedObject;
}
