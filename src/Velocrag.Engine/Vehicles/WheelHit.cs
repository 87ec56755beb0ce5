using System.Numerics;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Vehicles;

/// <summary>Where and how a wheel touches the ground, as of the last physics sub-step.</summary>
public struct WheelHit
{
    public Vector3 point;

    public Vector3 normal;

    /// <summary>Suspension force pushing the car up, in newtons.</summary>
    public float force;

    /// <summary>Sliding speed of the tyre along its rolling direction (m/s, positive forwards).</summary>
    public float forwardSlip;

    /// <summary>Sliding speed of the tyre across its rolling direction (m/s, positive to the right).</summary>
    public float sidewaysSlip;

    public Collider? collider;

    /// <summary>How fast the tyre slides over the ground in any direction (m/s).</summary>
    public readonly float slipSpeed => MathF.Sqrt(forwardSlip * forwardSlip + sidewaysSlip * sidewaysSlip);
}
