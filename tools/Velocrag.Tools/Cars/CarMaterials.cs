/*
 * Turns a car design's colours into JSON material texts, each paired with the name CarModelBuilder
 * gives the matching mesh faces. For yields the pairs and builds each text through Json. ColorOf
 * walks the same sequence and reads the colour back from the JSON, so it needs no colour table of
 * its own.
 */
using System.Text;
using System.Text.Json;

namespace Velocrag.Tools.Cars;

/// <summary>The materials of a car ("Materials/N-bodycolor" … "Materials/N-rim"), as the material loader reads them.</summary>
internal static class CarMaterials
{
    public static IEnumerable<(string Name, string Json)> For(CarDesign d)
    {
        yield return (CarModelBuilder.Body(d), Json(CarModelBuilder.Body(d), d.BodyColor, 0.8f));
        yield return (CarModelBuilder.Glass(d), Json(CarModelBuilder.Glass(d), d.GlassColor, 0.95f));
        // The two lamp materials pass an emission colour; for the others Json leaves the key out.
        yield return (CarModelBuilder.Lights(d), Json(CarModelBuilder.Lights(d), "#FFF4D6", 0.9f, "#FFF0C0"));
        yield return (CarModelBuilder.TailLights(d), Json(CarModelBuilder.TailLights(d), "#D01818", 0.9f, "#901010"));
        yield return (CarModelBuilder.Trim(d), Json(CarModelBuilder.Trim(d), d.TrimColor, 0.3f));
        yield return (CarModelBuilder.Tyre(d), Json(CarModelBuilder.Tyre(d), "#1B1B1D", 0.1f));
        yield return (CarModelBuilder.Rim(d), Json(CarModelBuilder.Rim(d), d.RimColor, 0.7f));
        yield return (CarModelBuilder.Chrome(d), Json(CarModelBuilder.Chrome(d), "#D6DADF", 0.95f));
    }

    /// <summary>The colour a material name stands for (previews).</summary>
    public static string ColorOf(CarDesign d, string material)
    {
        // The sequence is lazy, so asking for the body paint serialises one material, not eight.
        foreach (var (name, json) in For(d))
        {
            if (string.Equals(name, material, StringComparison.Ordinal))
            {
                using var doc = JsonDocument.Parse(json);
                return doc.RootElement.GetProperty("color").GetString()!;
            }
        }

        // A name from another car, such as "2-rim" asked of car 1, ends here as magenta.
        return "#FF00FF";
    }

    private static string Json(string name, string color, float smoothness, string? emission = null)
    {
        using var ms = new MemoryStream();
        // The writer buffers, so it must be disposed, which flushes it, before ms.ToArray() reads
        // the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("shader", "Lit");
            w.WriteString("color", color);
            w.WriteNumber("smoothness", smoothness);
            if (emission != null)
            {
                w.WriteString("emission", emission);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }
}
