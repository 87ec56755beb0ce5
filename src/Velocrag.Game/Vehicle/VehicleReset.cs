using System.Numerics;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Vehicle;

/// <summary>
/// The game's vehicle reset, used by every placement of the car (start, respawns, the reset key): log "Başla",
/// press and release every on-screen D-pad control so nothing stays held, stand the car upright facing world forward
/// (+Z, whatever its heading was), lift it 0.9 and stop it. The moves take effect at the next physics step.
/// A car the player does not drive (a bot's, a ghost's) is reset without touching the player's on-screen controls.
/// </summary>
public static class VehicleReset
{
    public const string LogLine = "Başla";

    public const float Lift = 0.9f;

    public static void Apply(VehicleController vehicle, bool releaseHeldInput = true)
    {
        var engine = vehicle.Engine;
        engine.Log.Log(LogLine);
        if (releaseHeldInput)
        {
            HeldInputRelease.PressAndReleaseAll(engine);
        }

        var rb = vehicle.Rigidbody ?? vehicle.GetComponent<Engine.Physics.Rigidbody>();
        if (rb == null)
        {
            engine.Log.LogError("vehicle reset: \"" + vehicle.gameObject.Name + "\" has no rigid body");
            return;
        }

        rb.MoveRotation(Quaternion.Identity);
        rb.MovePosition(rb.position + Vector3.UnitY * Lift);
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        vehicle.ClearDrivingState();
    }
}
