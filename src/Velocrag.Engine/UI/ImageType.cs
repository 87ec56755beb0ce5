namespace Velocrag.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched, ignoring any 9-slice borders.</summary>
    Simple,

    /// <summary>9-slice when the sprite lists borders in "Ui/slices", otherwise stretched.</summary>
    Sliced,

    /// <summary>Like <see cref="Sliced"/>, shown from the left edge up to <see cref="Image.fillAmount"/> of the width (gauges).</summary>
    Filled,
}
