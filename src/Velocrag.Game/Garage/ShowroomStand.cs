using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Garage;

/// <summary>
/// Stands a parked car model on the showroom turntable: every frame its wheel meshes hang where the suspension
/// rests (the wheel anchor less the suspension distance times its rest position) and the model sits so that its
/// tyres touch the stand. A higher wheel height therefore lifts the body visibly; wider tyres show as they are.
/// </summary>
public sealed class ShowroomStand : Behaviour
{
    /// <summary>Height of the stand's top in the parent's space.</summary>
    public float standTop;

    private VehicleController? _car;

    protected override void Start() => _car = GetComponent<VehicleController>();

    protected override void LateUpdate()
    {
        var car = _car;
        if (car == null)
        {
            return;
        }

        var lowest = float.MaxValue;
        var n = Math.Min(car.wheels.Length, car.wheelModels.Length);
        for (var i = 0; i < n; i++)
        {
            var wc = car.wheels[i];
            var model = car.wheelModels[i];
            if (wc == null || model == null)
            {
                continue;
            }

            var anchor = wc.transform.LocalPosition;
            var centre = new Vector3(anchor.X, anchor.Y - (wc.suspensionDistance * wc.targetPosition), anchor.Z);
            model.LocalPosition = centre;
            model.LocalRotation = Quaternion.Identity;
            lowest = MathF.Min(lowest, centre.Y - wc.radius);
        }

        if (lowest < float.MaxValue)
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(p.X, standTop - lowest, p.Z);
        }
    }
}
