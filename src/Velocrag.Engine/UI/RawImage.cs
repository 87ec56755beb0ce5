using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.UI;

/// <summary>A texture shown through a UV rectangle (0..1 of the texture), tinted; without a texture, a solid rectangle.</summary>
public sealed class RawImage : Graphic
{
#pragma warning disable IDE1006
    public Texture? texture;

    public Rect uvRect = Rect.Unit;
#pragma warning restore IDE1006

    protected internal override void Draw(in UiDrawContext context)
    {
        var tint = DrawColor(context);
        if (tint.A <= 0f)
        {
            return;
        }

        if (texture == null)
        {
            context.Painter.FillRect(context.Rect, tint, 0f, context.Rotation, context.Pivot);
            return;
        }

        context.Painter.DrawTexture(texture, context.Rect, uvRect, tint, context.Rotation, context.Pivot);
    }
}
