namespace Velocrag.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in m/s², acting for one physics step (mass does not matter).</summary>
    Acceleration,

    /// <summary>An impulse in N·s, applied at once.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s, applied at once (mass does not matter).</summary>
    VelocityChange,
}
