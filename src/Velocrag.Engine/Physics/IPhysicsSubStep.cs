namespace Velocrag.Engine.Physics;

/// <summary>
/// Code that acts inside the solver's sub-steps (ray-cast wheels): called at the start of each sub-step, after the
/// components' physics steps, with the sub-step's length. It may read bodies, cast rays and apply impulses, but must
/// not add or remove colliders or bodies.
/// </summary>
internal interface IPhysicsSubStep
{
    void OnPhysicsSubStep(float subStepDeltaTime, int subStepIndex);
}
