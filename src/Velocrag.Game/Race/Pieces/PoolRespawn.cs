using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Race.Pieces;

/// <summary>
/// A water volume (a trigger) that puts a car falling into it back at <see cref="respawnPoint"/>, reset, after
/// <see cref="delay"/> seconds. Only the car's collider tagged "PlayerColliders" counts.
/// </summary>
public sealed class PoolRespawn : Behaviour
{
#pragma warning disable IDE1006
    public Vector3 respawnPoint;
    public float delay = 1.5f;
#pragma warning restore IDE1006

    private VehicleController? _car;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CarSpawner.ColliderTag))
        {
            return;
        }

        _car = other.GetComponentInParent<VehicleController>();
        Invoke(Respawn, delay);
    }

    private void Respawn()
    {
        if (_car == null)
        {
            return;
        }

        _car.transform.Position = respawnPoint;
        VehicleReset.Apply(_car);
    }
}
