namespace Velocrag.Game.Garage;

/// <summary>
/// A paint or sticker finish of the paint shop: its name (also the name of its button and button image; its label
/// is name + "TXT"), its ownership key (shared by every car), its body material, price and label slot.
/// </summary>
public sealed record Finish(string Name, string OwnedKey, string Material, int Price, int Slot, bool IsSticker)
{
    public string LabelName => Name + "TXT";
}
