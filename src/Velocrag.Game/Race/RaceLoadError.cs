using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Race;

/// <summary>The message shown instead of the race when the level or the car could not be loaded, with the way back to the menu.</summary>
public sealed class RaceLoadError : Behaviour
{
    protected override void Start()
    {
        var problem = Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>()?.LoadProblem;
        if (problem == null)
        {
            gameObject.SetActive(false);
            return;
        }

        var detail = transform.FindDeep("LoadErrorDetail")?.GetComponent<Text>();
        if (detail != null)
        {
            detail.text = problem;
        }
    }
}
