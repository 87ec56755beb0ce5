/*
 * Sets the water's position every frame from the level number, using the rule and height
 * RaceRules.WaterHeight returns, so a level change or a moved spawn point takes effect without a
 * separate call.
 */
using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Game.Race;

/// <summary>Places the water of "Scene_1" by the level being played: a fixed height per level, 12 below "SpawnPoint" in levels 31 to 40.</summary>
public sealed class WaterTransform : Behaviour
{
#pragma warning disable IDE1006
    public GameStateManager? gsm;
    public GameObject? SpawnPoint;
    public GameObject? TempSpawnPoint;
#pragma warning restore IDE1006

    protected override void Start()
    {
        gsm = Find(RaceScenes.GameStateManagerName)?.GetComponent<GameStateManager>();
        SpawnPoint = Find(RaceScenes.SpawnPointName);
        TempSpawnPoint = SpawnPoint;
    }

    protected override void Update()
    {
        // Only the single-player scene with a parsable level name moves the water; otherwise it
        // stays put.
        if (!RaceScenes.IsSinglePlayer(Engine) || gsm?.activeLevel == null || !LevelFormat.TryParseLevelNumber(gsm.activeLevel.Name, out var k))
        {
            return;
        }

        switch (RaceRules.WaterHeight(k, out var y))
        {
            case RaceRules.WaterRule.Fixed:
                transform.Position = new Vector3(0f, y, 0f);
                break;
            // For level 35, a spawn point at height 100 puts the water at 88. Without a living
            // spawn point no case matches, and the last position remains.
            case RaceRules.WaterRule.FollowSpawnPoint when SpawnPoint != null && SpawnPoint.IsAlive:
                transform.Position = SpawnPoint.transform.Position - new Vector3(0f, RaceRules.WaterBelowSpawnPoint, 0f);
                break;
        }
    }
}
