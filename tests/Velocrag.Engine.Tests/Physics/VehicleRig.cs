/*
 * Builds the car that vehicle tests drive, so that they share one known geometry. Build makes the
 * root, hangs the body and wheel objects under it, and hands the wheels to the controller it
 * returns.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Engine.Tests.Physics;

/// <summary>A plain four-wheeled car built in code: 1300 kg, rear-wheel drive, body box above ray-cast wheels.</summary>
public static class VehicleRig
{
    public static VehicleController Build(EngineRuntime engine, Vector3 position, float suspensionDistance = 0.4f)
    {
        var car = new GameObject(engine, "Car") { Tag = "Player" };
        car.transform.Position = position;
        var body = new GameObject(engine, "Body", car.transform) { Tag = "PlayerColliders" };
        body.transform.LocalPosition = new Vector3(0, 0.8f, 0);
        body.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.6f, 4.2f);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1300f;
        // Height 0.45 lies just under the body box, whose lower face is at 0.5, which keeps the
        // car hard to tip over.
        rb.centerOfMass = new Vector3(0, 0.45f, 0.05f);
        rb.interpolate = true;

        var wheels = new List<WheelCollider>();
        // The sign of z decides the role: wheels at z = 1.3 steer, those at -1.3 drive and take
        // the handbrake. The controller receives them in this order.
        foreach (var (name, x, z) in new[] { ("FL", -0.8f, 1.3f), ("FR", 0.8f, 1.3f), ("RL", -0.8f, -1.3f), ("RR", 0.8f, -1.3f) })
        {
            var w = new GameObject(engine, name, car.transform);
            w.transform.LocalPosition = new Vector3(x, 0.55f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.suspensionDistance = suspensionDistance;
            wc.steer = z > 0;
            wc.drive = z < 0;
            wc.handbrake = z < 0;
            wheels.Add(wc);
        }

        var vc = car.AddComponent<VehicleController>();
        vc.wheels = wheels.ToArray();
        return vc;
    }
}
