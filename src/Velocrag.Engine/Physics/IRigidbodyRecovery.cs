namespace Velocrag.Engine.Physics;

/// <summary>
/// A component that knows how to put its body back in order after the physics step found it broken (a non-finite or
/// runaway position or velocity). The body was already moved back to its last good pose and stopped.
/// </summary>
internal interface IRigidbodyRecovery
{
    void RecoverFromInvalidState();
}
