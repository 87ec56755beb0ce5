using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velocrag.Tools.Cars;

/// <summary>
/// Turns a car template into its ghost ("myPrefabs/Car_N_Fake"): the same body, wheels and handling, driven by the
/// <c>InputVCR</c> on its root through <c>VcrDriver</c>, with the ghost's finish sensor <c>FakeHit</c>. The ghost
/// carries no game tags (the camera, the water, the checkpoints and the paint shop look for those), its collider is a
/// trigger (the player drives through it, and it still meets the finish line), and it makes no sound.
/// </summary>
internal static class GhostTemplateWriter
{
    private static readonly string[] Dropped = ["VehicleSound", "TyreSmoke", "VehicleEffects"];

    public static string Write(string carTemplateJson, string carName)
    {
        var root = JsonNode.Parse(carTemplateJson)!.AsObject();
        root["name"] = carName + "_Fake";
        root.Remove("tag");
        var components = root["components"]!.AsArray();
        foreach (var c in components.Where(c => Dropped.Contains((string?)c!["type"])).ToList())
        {
            components.Remove(c);
        }

        components.Insert(0, new JsonObject { ["type"] = "InputVCR", ["syncRecordLocations"] = false });
        components.Add(new JsonObject { ["type"] = "VcrDriver" });
        components.Add(new JsonObject { ["type"] = "FakeHit" });

        var children = root["children"]!.AsArray();
        foreach (var child in children.Where(c => ((string?)c!["name"]) is "EngineSound" or "SkidSound").ToList())
        {
            children.Remove(child);
        }

        Untag(root);
        foreach (var collider in children.Where(c => (string?)c!["name"] == "Collider"))
        {
            foreach (var c in collider!["components"]!.AsArray())
            {
                c!["isTrigger"] = true;
            }
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";
    }

    private static void Untag(JsonObject node)
    {
        node.Remove("tag");
        if (node["children"] is JsonArray children)
        {
            foreach (var c in children)
            {
                Untag(c!.AsObject());
            }
        }
    }
}
