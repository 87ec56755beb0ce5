using Velocrag.Engine.Core;

namespace Velocrag.Game.Scenes;

/// <summary>
/// Creates the objects that live for the whole run on the splash's second frame: the first frame (the logos) is
/// on screen before the ad manager and the game services start, and they still exist long before the menu.
/// </summary>
public sealed class SurvivingObjectsStarter : Behaviour
{
    private int _frames;

    protected override void Update()
    {
        if (++_frames < 2)
        {
            return;
        }

        SurvivingObjects.Create(Engine);
        enabled = false;
    }
}
