/*
 * Draws the UI by walking the layout's nodes once, in order. A node's graphics are drawn at once,
 * while its overlay and the end of its clip wait on a stack of node indices until its subtree has
 * passed, when FinishNode deals with them. ContextOf turns a node's matrix into the rectangle,
 * scale and rotation the widgets draw with. Exceptions from widgets are caught and logged, so the
 * rest of the pass still runs and clips stay paired.
 */
using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

// The UI pass: graphics in hierarchy order, masks as clip pushes, overlays after their subtree, the focus ring last.
// It reads the layout and the keyboard focus the frame start left behind.
public sealed partial class UiModule
{
    public void OnDrawUi()
    {
        UnscaledTime = Engine.Time.UnscaledTime;
        BuildNodes();
        var painter = Painter;
        painter.BeginFrame(_layout.Screen);
        var sp = 0;
        for (var i = 0; i < _layout.Count; i++)
        {
            // Several subtrees can end at the same node, and the innermost is finished first. A
            // node with SubtreeEnd 5 is finished when i reaches 5, before node 5 draws.
            while (sp > 0 && _layout.Nodes[_stack[sp - 1]].SubtreeEnd <= i)
            {
                FinishNode(_stack[--sp]);
            }

            ref var n = ref _layout.Nodes[i];
            if (n.OwnClip)
            {
                // Pushed ahead of the node's own graphics, so a mask clips these as well as its
                // children.
                painter.PushClip(n.Clip);
            }

            if (n.HasGraphic)
            {
                DrawGraphics(i);
            }

            if (n.OwnClip || n.HasOverlay)
            {
                if (sp == _stack.Length)
                {
                    Array.Resize(ref _stack, sp * 2);
                }

                _stack[sp++] = i;
            }
        }

        // Subtrees that run to the end of the list have no later node to close them.
        while (sp > 0)
        {
            FinishNode(_stack[--sp]);
        }

        DrawFocusRing();
    }

    private UiDrawContext ContextOf(int index)
    {
        ref var n = ref _layout.Nodes[index];
        var w = n.World;
        // The matrix rows are the images of the local X and Y axes, so their lengths are the
        // scales and the first row's direction is the rotation. M11 = 0 and M12 = 2 mean scale 2,
        // turned 90 degrees.
        var sx = MathF.Sqrt(w.M11 * w.M11 + w.M12 * w.M12);
        var sy = MathF.Sqrt(w.M21 * w.M21 + w.M22 * w.M22);
        var rotation = MathF.Atan2(w.M12, w.M11) * EulerMath.Rad2Deg;
        if (MathF.Abs(rotation) < CentreRotationEpsilon)
        {
            rotation = 0f;
        }

        var pivot = new Vector2(w.M31, w.M32);
        // Without rotation the bounds are the rectangle itself. Otherwise it is laid out unturned
        // around the pivot, leaving the rotation to be applied in drawing.
        var rect = rotation == 0f
            ? n.Bounds
            : new Rect(pivot.X + n.Local.X * sx, pivot.Y + n.Local.Y * sy, n.Local.Width * sx, n.Local.Height * sy);
        return new UiDrawContext(this, Painter, rect, n.Bounds, rotation, pivot, sx, sy, n.Alpha, n.Canvas.spritePixelsPerUnit, UnscaledTime);
    }

    private void DrawGraphics(int index)
    {
        var context = ContextOf(index);
        var comps = _layout.Nodes[index].Object.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                try
                {
                    g.Draw(context);
                }
                catch (Exception e)
                {
                    // Logged once per graphic, as a failing one would otherwise fill the log every
                    // frame. It is still asked to draw each time.
                    if (!g.DrawFaulted)
                    {
                        g.DrawFaulted = true;
                        Engine.Log.LogException(e, "exception drawing " + g.GetType().Name + " on \"" + g.Name + "\"");
                    }
                }
            }
        }
    }

    /// <summary>
    /// The overlay comes before the clip is popped, so it lies over the children yet stays within
    /// the node's own mask.
    /// </summary>
    private void FinishNode(int index)
    {
        ref var n = ref _layout.Nodes[index];
        if (n.HasOverlay)
        {
            var context = ContextOf(index);
            var comps = n.Object.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IUiOverlay overlay && comps[i] is Behaviour b && b.IsActiveAndEnabled)
                {
                    try
                    {
                        overlay.DrawOverlay(context);
                    }
                    catch (Exception e)
                    {
                        Engine.Log.LogException(e, "exception drawing the overlay of " + b.GetType().Name + " on \"" + b.Name + "\"");
                    }
                }
            }
        }

        if (n.OwnClip)
        {
            Painter.PopClip();
        }
    }

    private void DrawFocusRing()
    {
        if (!KeyboardFocusVisible || FocusRingColor.A <= 0f || _selected == null)
        {
            return;
        }

        var i = _layout.IndexOf(_selected);
        if (i < 0)
        {
            return;
        }

        // Only the visible part is framed, so a widget clipped away entirely gets no ring.
        var r = _layout.Nodes[i].Bounds.Intersect(_layout.Nodes[i].Clip);
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // Three canvas units thick but at least 2 pixels: a scale factor of 0.5 gives 2, a factor
        // of 2 gives 6.
        var e = MathF.Max(2f, 3f * _layout.Nodes[i].Canvas.ScaleFactor);
        r = r.Inflate(e + 1f);
        var c = FocusRingColor;
        Painter.FillRect(new Rect(r.X, r.Y, r.Width, e), c);
        Painter.FillRect(new Rect(r.X, r.YMax - e, r.Width, e), c);
        // The side bars leave out the corners that the top and bottom bars cover, so a translucent
        // colour is not laid on twice there.
        Painter.FillRect(new Rect(r.X, r.Y + e, e, r.Height - 2f * e), c);
        Painter.FillRect(new Rect(r.XMax - e, r.Y + e, e, r.Height - 2f * e), c);
    }
}
