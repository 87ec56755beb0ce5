namespace Velocrag.Engine.Vehicles;

/// <summary>The views of <see cref="VehicleCamera"/>, by the numbers the game stores and cycles.</summary>
public enum VehicleCameraMode
{
    /// <summary>At the fixed view point (or the target when there is none), with its rotation.</summary>
    Fixed = 0,

    /// <summary>A damped chase view behind the follow target.</summary>
    SmoothFollow = 1,

    /// <summary>Orbits the target by mouse drag; the wheel zooms.</summary>
    MouseOrbit = 2,

    /// <summary>Like <see cref="Fixed"/>, at the second fixed view point.</summary>
    WheelView = 3,

    /// <summary>The camera stays where it is.</summary>
    SlowMotion = 4,
}
