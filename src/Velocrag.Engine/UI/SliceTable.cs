/*
 * Looks up 9-slice borders by texture path in a dictionary that the first Get or Set fills from a
 * JSON resource. Later calls share that dictionary, so the resource is not read again. Missing or
 * malformed data leaves entries out, and Get then answers with SliceBorder.None.
 */
using System.Text.Json;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>The 9-slice borders of sprites: read from the table resource on first use, overridable in code.</summary>
internal sealed class SliceTable(EngineRuntime engine)
{
    /// <summary>
    /// Null until first use; an empty table after a failed load counts as loaded, so there is no
    /// retry.
    /// </summary>
    private Dictionary<string, SliceBorder>? _slices;

    private EngineRuntime Engine { get; } = engine;

    public SliceBorder Get(Texture texture)
    {
        _slices ??= LoadSlices();
        return _slices.TryGetValue(texture.Path, out var b) ? b : SliceBorder.None;
    }

    public void Set(string texturePath, SliceBorder border)
    {
        // Loading comes first so that the override replaces the resource's entry and the other
        // entries stay available.
        _slices ??= LoadSlices();
        _slices[texturePath] = border;
    }

    private Dictionary<string, SliceBorder> LoadSlices()
    {
        // Ordinal keys make paths match exactly, including case.
        var table = new Dictionary<string, SliceBorder>(StringComparer.Ordinal);
        if (Engine.Resources.Roots.Count == 0 || !Engine.Resources.Exists<TextAsset>(UiModule.SlicesPath))
        {
            return table;
        }

        var asset = Engine.Resources.Load<TextAsset>(UiModule.SlicesPath);
        if (asset == null)
        {
            return table;
        }

        try
        {
            // Parses the whole text before any entry is added, so a syntax error yields an empty
            // table.
            using var doc = JsonDocument.Parse(asset.Text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Engine.Log.LogWarning("\"" + UiModule.SlicesPath + "\": expected an object of sprite paths, 9-slice borders ignored");
                return table;
            }

            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var v = entry.Value;
                // The kind is tested first because GetArrayLength throws on anything but an array.
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4 || !AllNumbers(v))
                {
                    Engine.Log.LogWarning("\"" + UiModule.SlicesPath + "\": \"" + entry.Name + "\" needs [left, top, right, bottom], ignored");
                    continue;
                }

                // The indexer lets a repeated path overwrite the earlier one; [4, 6, 4, 8] gives
                // Left 4, Top 6, Right 4, Bottom 8.
                table[entry.Name] = new SliceBorder(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
            }
        }
        catch (JsonException e)
        {
            Engine.Log.LogWarning("\"" + UiModule.SlicesPath + "\" cannot be read, 9-slice borders ignored: " + e.Message);
        }

        return table;
    }

    private static bool AllNumbers(JsonElement array)
    {
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                return false;
            }
        }

        return true;
    }
}
