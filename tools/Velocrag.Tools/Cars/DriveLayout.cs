namespace Velocrag.Tools.Cars;

/// <summary>Which axle the engine drives.</summary>
internal enum DriveLayout
{
    FrontWheelDrive,
    RearWheelDrive,
    AllWheelDrive,
}
