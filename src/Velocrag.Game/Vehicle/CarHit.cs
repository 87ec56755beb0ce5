using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Game.Vehicle;

/// <summary>
/// The autopilot car's trigger: when it meets the object named "AtlamaNoktası" it logs "SA" and steers the
/// autopilot of "TheCar" to 0.6 for the rest of the run.
/// </summary>
public sealed class CarHit : Behaviour
{
    public const string CarName = "TheCar";
    public const string JumpPointName = "AtlamaNoktası";
    public const float Nudge = 0.6f;

#pragma warning disable IDE1006
    public inputVehicle? input;
#pragma warning restore IDE1006

    protected override void Start() => input = Find(CarName)?.GetComponent<inputVehicle>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!string.Equals(other.gameObject.Name, JumpPointName, StringComparison.Ordinal))
        {
            return;
        }

        Debug.Log("SA");
        if (input != null)
        {
            input.steerInput = Nudge;
        }
    }
}
