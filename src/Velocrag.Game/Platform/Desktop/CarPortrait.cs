/*
 * Paints the picture's runs as one filled rectangle each, scaling raster cells to the widget's
 * rectangle at every draw.
 */
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>Draws a <see cref="CarPicture"/> centred in its rectangle, proportions kept; it does not catch the pointer.</summary>
public sealed class CarPortrait : Graphic
{
#pragma warning disable IDE1006
    public CarPicture? picture;
#pragma warning restore IDE1006

    public CarPortrait() => raycastTarget = false;

    protected override void Draw(in UiDrawContext context)
    {
        // A picture with runs has at least one column and row, so the divisions below never meet
        // zero.
        if (picture is not { } p || p.Runs.Count == 0)
        {
            return;
        }

        var rect = context.Rect;
        // The smaller ratio fits both ways: 100 by 50 cells in 300 by 100 give 2, leaving 50 free
        // left and right.
        var cell = MathF.Min(rect.Width / p.Width, rect.Height / p.Height);
        var left = rect.X + (rect.Width - cell * p.Width) * 0.5f;
        var top = rect.Y + (rect.Height - cell * p.Height) * 0.5f;
        var tint = DrawColor(context);
        var runs = p.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var c = run.Color * tint;
            // X1 is inclusive, so columns 3 to 5 span three cells; the extra 0.6 overlaps
            // neighbours to cover seams at fractional cell sizes.
            context.Painter.FillRect(new Rect(left + run.X0 * cell, top + run.Y * cell, (run.X1 - run.X0 + 1) * cell + 0.6f, cell + 0.6f), c);
        }
    }
}
