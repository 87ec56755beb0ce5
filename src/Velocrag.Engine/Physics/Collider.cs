using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

/// <summary>
/// Base of every collider. The physics module gives it a shape; trigger colliders report enter and exit
/// to the behaviours of both objects instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Whether this collider is a trigger volume (no physical response, enter/exit events).</summary>
    public bool isTrigger;
}
