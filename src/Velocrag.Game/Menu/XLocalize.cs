using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Menu;

/// <summary>
/// Localises the text or image widget on its object by <see cref="Key"/>: when created and again on every language
/// switch. An image's sprite is the localised image folder ("FilePath") followed by the key's text.
/// </summary>
public sealed class XLocalize : Behaviour, ILocalizable
{
    public const string FilePathKey = "FilePath";

    public string Key = "";

    /// <summary>The folder of localised images, read from the table.</summary>
    public string filePath = "";

    protected override void Awake() => LoadKey();

    public void LoadKey()
    {
        var text = GetComponent<Text>();
        if (text != null)
        {
            text.text = XLocalization.Get(gameObject, Key);
            return;
        }

        var image = GetComponent<Image>();
        if (image != null)
        {
            filePath = XLocalization.Get(gameObject, FilePathKey);
            image.SetSprite(filePath + XLocalization.Get(gameObject, Key));
            return;
        }

        var raw = GetComponent<RawImage>();
        if (raw != null)
        {
            filePath = XLocalization.Get(gameObject, FilePathKey);
            raw.texture = Resources.Load<Texture>(filePath + XLocalization.Get(gameObject, Key));
        }
    }
}
