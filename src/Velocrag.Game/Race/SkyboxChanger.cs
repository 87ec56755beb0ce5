/*
 * Watches the level name each frame and swaps the skybox material when RaceRules.Sky names one for
 * the new level.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Game.Race;

/// <summary>The sky of the level being played (levels 1 to 6 have their own); other levels keep the scene's sky.</summary>
public sealed class SkyboxChanger : Behaviour
{
#pragma warning disable IDE1006
    public GameStateManager? gsm;
#pragma warning restore IDE1006

    private Skybox? _sky;
    private string? _lastLevel;

    protected override void Start()
    {
        gsm = Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();
        _sky = GetComponent<Skybox>();
    }

    protected override void Update()
    {
        var level = gsm?.ActiveLevelName;
        // With no level yet, null matches the initial _lastLevel and nothing is loaded.
        if (_sky == null || ReferenceEquals(level, _lastLevel))
        {
            return;
        }

        // Stored before loading, so a material that fails to load is not requested again every
        // frame.
        _lastLevel = level;
        var path = RaceRules.Sky(level);
        // "7_LEVEL" gives null, which leaves the current material in place.
        if (path != null)
        {
            var material = Resources.Load<Material>(path);
            if (material != null)
            {
                _sky.material = material;
            }
        }
    }
}
