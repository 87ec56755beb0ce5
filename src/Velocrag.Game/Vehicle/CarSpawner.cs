using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Vehicle;

/// <summary>
/// Loads a car template ("myPrefabs/" + car id), checks that it is a drivable car and instantiates it named by the
/// car id itself ("Car_3", not "Car_3(Clone)"). A car template needs: a root tagged "Player" with a
/// <see cref="Rigidbody"/> and a <see cref="VehicleController"/>, wheels (<see cref="WheelCollider"/>s), exactly one
/// collider tagged "PlayerColliders" and the child points "CoM", "FPView" and "WheelCam". A template that lacks any of
/// it spawns nothing and leaves an error naming the template and what is missing.
/// </summary>
public static class CarSpawner
{
    public const string TemplateFolder = "myPrefabs/";
    public const string PlayerTag = "Player";
    public const string ColliderTag = "PlayerColliders";
    public static readonly string[] ChildPoints = ["CoM", "FPView", "WheelCam"];

    public static GameObject? Spawn(EngineRuntime engine, string carId, Vector3? position = null, Quaternion? rotation = null)
    {
        var path = TemplateFolder + carId;
        var template = engine.Resources.Load<Template>(path);
        if (template == null)
        {
            engine.Log.LogError("car template \"" + path + "\" not found");
            return null;
        }

        var problem = Check(template.Root);
        if (problem != null)
        {
            engine.Log.LogError("car template \"" + path + "\": " + problem + "; the car is not spawned");
            return null;
        }

        var car = position is { } p ? engine.Instantiate(template, p, rotation ?? Quaternion.Identity) : engine.Instantiate(template);
        if (car != null)
        {
            car.Name = carId;
        }

        return car;
    }

    /// <summary>What keeps the template from being a car, or null when it is one.</summary>
    public static string? Check(TemplateNode root)
    {
        if (!string.Equals(root.Tag, PlayerTag, StringComparison.Ordinal))
        {
            return "the root is not tagged \"" + PlayerTag + "\"";
        }

        if (!Has<Rigidbody>(root))
        {
            return "the root has no Rigidbody";
        }

        if (!Has<VehicleController>(root))
        {
            return "the root has no VehicleController";
        }

        var wheels = 0;
        var tagged = 0;
        var points = new HashSet<string>(StringComparer.Ordinal);
        Walk(root, node =>
        {
            foreach (var c in node.Components)
            {
                if (typeof(WheelCollider).IsAssignableFrom(c.Type))
                {
                    wheels++;
                }

                if (typeof(Collider).IsAssignableFrom(c.Type) && string.Equals(node.Tag, ColliderTag, StringComparison.Ordinal))
                {
                    tagged++;
                }
            }

            points.Add(node.Name);
        });

        if (wheels == 0)
        {
            return "it has no wheels (no WheelCollider)";
        }

        if (tagged != 1)
        {
            return "it needs exactly one collider tagged \"" + ColliderTag + "\" (found " + tagged.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
        }

        foreach (var name in ChildPoints)
        {
            if (!points.Contains(name))
            {
                return "missing child point \"" + name + "\"";
            }
        }

        return null;
    }

    private static bool Has<T>(TemplateNode node)
    {
        foreach (var c in node.Components)
        {
            if (typeof(T).IsAssignableFrom(c.Type))
            {
                return true;
            }
        }

        return false;
    }

    private static void Walk(TemplateNode node, Action<TemplateNode> visit)
    {
        visit(node);
        foreach (var child in node.Children)
        {
            Walk(child, visit);
        }
    }
}
