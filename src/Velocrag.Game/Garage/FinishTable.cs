using Velocrag.Game.SavedState;

namespace Velocrag.Game.Garage;

/// <summary>The thirty finishes in label-slot order: the twenty colours (5000 coins), then the ten stickers (10000).</summary>
public static class FinishTable
{
    public const int ColorPrice = 5000;
    public const int StickerPrice = 10000;

    public static IReadOnlyList<Finish> All { get; } = Build();

    /// <summary>The finish named so (button name, ordinal), or null.</summary>
    public static Finish? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var all = All;
        for (var i = 0; i < all.Count; i++)
        {
            if (string.Equals(all[i].Name, name, StringComparison.Ordinal))
            {
                return all[i];
            }
        }

        return null;
    }

    /// <summary>The finish whose body material has that name ("Red-bodycolor"), or null (a default paint is none).</summary>
    public static Finish? FindByMaterial(string? material)
    {
        var all = All;
        for (var i = 0; i < all.Count; i++)
        {
            if (string.Equals(all[i].Material, material, StringComparison.Ordinal))
            {
                return all[i];
            }
        }

        return null;
    }

    private static Finish[] Build()
    {
        var list = new List<Finish>();
        foreach (var c in PrefKeys.ColorNames)
        {
            list.Add(new Finish(c, PrefKeys.ColorOwned(c), c + CustomizationRecord.BodySuffix, ColorPrice, list.Count, false));
        }

        for (var s = 1; s <= PrefKeys.StickerCount; s++)
        {
            var name = "S" + s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            list.Add(new Finish(name, PrefKeys.StickerOwned(s), name + CustomizationRecord.BodySuffix, StickerPrice, list.Count, true));
        }

        return [.. list];
    }
}
