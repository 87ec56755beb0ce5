using Velocrag.Engine.Core;

namespace Velocrag.Game.Menu;

/// <summary>Sends a "UI" event named after its object whenever the object is shown.</summary>
public sealed class AnalyticsPanel : Behaviour
{
    protected override void OnEnable()
    {
        MenuServices.StartTracking(Engine);
        MenuServices.SendEvent(Engine, "UI", gameObject.Name, "");
    }
}
