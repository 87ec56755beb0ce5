/*
 * Ends the race as lost when this object's trigger meets the finish: PanelController is told to
 * show the lost panel and the in-race panel is hidden.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Game.Race;

/// <summary>The ghost car's finish trigger: the ghost crossing the line first loses the player the race.</summary>
public sealed class FakeHit : Behaviour
{
#pragma warning disable IDE1006
    public GameObject? gameInPanel;
#pragma warning restore IDE1006

    protected override void Start() => gameInPanel = Find(RaceScenes.GameInPanelName);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag(LevelFormat.FinishTag))
        {
            return;
        }

        var panels = Find(RaceScenes.CanvasName)?.GetComponent<PanelController>();
        if (panels != null)
        {
            panels.ActivePanelName = RaceScenes.LostPanelName;
        }

        gameInPanel?.SetActive(false);
        // With the finish switched off, a car arriving later cannot trigger it.
        // PanelController.PlaySameLevel switches the level's children on again.
        other.gameObject.SetActive(false);
    }
}
