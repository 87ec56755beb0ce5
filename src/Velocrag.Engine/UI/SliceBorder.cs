namespace Velocrag.Engine.UI;

/// <summary>9-slice borders of a sprite, in texture pixels: the corners keep their size, edges and centre stretch.</summary>
public readonly record struct SliceBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SliceBorder None = new(0f, 0f, 0f, 0f);

    public bool IsEmpty => Left <= 0f && Top <= 0f && Right <= 0f && Bottom <= 0f;
}
