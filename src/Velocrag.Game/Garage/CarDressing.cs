using System.Numerics;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Game.Garage;

/// <summary>
/// Puts a look on a car model: the body material into the body slots of its paintable mesh, the wheel height into
/// its wheel colliders' suspension distance and the tyre scale into its wheel meshes' X scale.
/// </summary>
public static class CarDressing
{
    public const string MaterialFolder = "Materials/";
    public const string BodySlotName = "bodycolor" + Material.InstanceSuffix;
    public const string WheelHeightTag = "ChangeableWheelHeight";
    public const string WheelMeshTag = "ChangeableWheelMeshs";

    /// <summary>The tag of the paintable mesh: "ChangeableColor" in a race, "ChangeableColor" + car id in the menu.</summary>
    public const string BodyTag = "ChangeableColor";

    /// <summary>
    /// Parks a car model on a stand: a child of <paramref name="stand"/> at its origin, its rigid body kinematic and
    /// without gravity, every other behaviour but its contact shadow off (nothing drives it; it keeps its soft shadow).
    /// </summary>
    public static void Park(GameObject car, Transform stand)
    {
        car.transform.SetParent(stand, false);
        car.transform.LocalPosition = Vector3.Zero;
        car.transform.LocalRotation = Quaternion.Identity;
        if (car.GetComponent<Rigidbody>() is { } rb)
        {
            rb.isKinematic = true;
            rb.useGravity = false;
        }

        foreach (var b in car.GetComponents<Behaviour>())
        {
            if (b is not Rigidbody and not ContactShadow)
            {
                b.enabled = false;
            }
        }
    }

    /// <summary>Whether a slot's material is the body: its name split at "-" has "bodycolor (Instance)" as second part.</summary>
    public static bool IsBodySlot(Material? m)
    {
        if (m == null)
        {
            return false;
        }

        var parts = m.Name.Split('-');
        return parts.Length > 1 && string.Equals(parts[1], BodySlotName, StringComparison.Ordinal);
    }

    /// <summary>The body material of that record name ("Materials/Red-bodycolor"), or null with a warning.</summary>
    public static Material? LoadBody(ResourceStore resources, DebugLog log, string materialName)
    {
        var m = materialName.Length == 0 ? null : resources.Load<Material>(MaterialFolder + materialName);
        if (m == null)
        {
            log.LogWarning("body material \"" + materialName + "\" not found");
        }

        return m;
    }

    /// <summary>
    /// Replaces every body slot of the renderer by the material named <paramref name="materialName"/>. A name with
    /// no resource gets <paramref name="fallbackMaterial"/> (the car's own paint) after a warning. Returns the number
    /// of slots replaced.
    /// </summary>
    public static int ReplaceBody(MeshRenderer? renderer, string materialName, string fallbackMaterial, ResourceStore resources, DebugLog log)
    {
        if (renderer == null)
        {
            return 0;
        }

        var body = LoadBody(resources, log, materialName);
        if (body == null && !string.Equals(materialName, fallbackMaterial, StringComparison.Ordinal))
        {
            log.LogWarning("painting the car with its own paint " + fallbackMaterial + " instead of \"" + materialName + "\"");
            body = LoadBody(resources, log, fallbackMaterial);
        }

        if (body == null)
        {
            return 0;
        }

        var slots = renderer.materials;
        var replaced = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            if (IsBodySlot(slots[i]))
            {
                slots[i] = body;
                replaced++;
            }
        }

        renderer.SetMaterials(slots);
        return replaced;
    }

    /// <summary>The suspension distance of every wheel collider on the objects.</summary>
    public static void ApplyHeight(IReadOnlyList<GameObject> wheels, float height)
    {
        for (var i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].GetComponent<WheelCollider>() is { } wc)
            {
                wc.suspensionDistance = height;
            }
        }
    }

    /// <summary>Local scale (scale, 1, 1) on every wheel mesh: the tyre widens, its diameter stays.</summary>
    public static void ApplyTireScale(IReadOnlyList<GameObject> wheelMeshes, float scale)
    {
        for (var i = 0; i < wheelMeshes.Count; i++)
        {
            wheelMeshes[i].transform.LocalScale = new Vector3(scale, 1f, 1f);
        }
    }

    /// <summary>The objects under <paramref name="root"/> (itself included) carrying the tag, active ones only.</summary>
    public static List<GameObject> Tagged(GameObject root, string tag)
    {
        var found = new List<GameObject>();
        Collect(root.transform, tag, found);
        return found;
    }

    private static void Collect(Transform t, string tag, List<GameObject> into)
    {
        if (!t.gameObject.ActiveInHierarchy)
        {
            return;
        }

        if (t.gameObject.CompareTag(tag))
        {
            into.Add(t.gameObject);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), tag, into);
        }
    }
}
