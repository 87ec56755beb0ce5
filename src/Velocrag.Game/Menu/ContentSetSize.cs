using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Menu;

/// <summary>Sizes a horizontal strip of items to the screen: item size = screen width ÷ <see cref="ScreenRatio"/>.</summary>
public sealed class ContentSetSize : Behaviour
{
    public float ScreenRatio = 10.6f;
    public float OffsetSize;
    public float Spacing;
    public float ItemSize;

    protected override void Update()
    {
        ItemSize = Input.ScreenSize.X / ScreenRatio;
        var rect = GetComponent<RectTransform>();
        if (rect != null)
        {
            rect.sizeDelta = new Vector2(OffsetSize + transform.ChildCount * ItemSize + ItemSize * Spacing, 0f);
        }
    }
}
