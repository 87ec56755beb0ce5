using System.Numerics;

namespace Velocrag.Engine.UI;

/// <summary>Line breaking and alignment shared by the painters and the widgets that place a caret.</summary>
internal static class TextLayout
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    /// <summary>Width of a character in the approximate metrics of the headless painters, as a multiple of the font size.</summary>
    public const float ApproximateAdvance = 0.55f;

    /// <summary>Splits <paramref name="text"/> into lines (hard breaks at "\n", soft ones at spaces when wrapping).</summary>
    public static void BreakLines(string text, float fontSize, bool bold, bool wrap, float maxWidth, IUiPainter painter, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        var n = text.Length;
        while (true)
        {
            var hardEnd = text.IndexOf('\n', start);
            if (hardEnd < 0)
            {
                hardEnd = n;
            }

            var end = hardEnd;
            if (end > start && text[end - 1] == '\r')
            {
                end--;
            }

            if (!wrap)
            {
                var span = text.AsSpan(start, end - start);
                lines.Add(new TextLine(start, end - start, painter.MeasureText(span, fontSize, bold).X));
            }
            else
            {
                Wrap(text, start, end, fontSize, bold, maxWidth, painter, lines);
            }

            if (hardEnd >= n)
            {
                break;
            }

            start = hardEnd + 1;
        }
    }

    private static void Wrap(string text, int start, int end, float fontSize, bool bold, float maxWidth, IUiPainter painter, List<TextLine> lines)
    {
        if (start >= end)
        {
            lines.Add(new TextLine(start, 0, 0f));
            return;
        }

        var pos = start;
        while (pos < end)
        {
            // Grow the line word by word while it fits.
            var lineEnd = pos;
            var lineWidth = 0f;
            var scan = pos;
            while (scan < end)
            {
                var wordEnd = scan;
                while (wordEnd < end && text[wordEnd] == ' ')
                {
                    wordEnd++;
                }

                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }

                var w = painter.MeasureText(text.AsSpan(pos, wordEnd - pos), fontSize, bold).X;
                if (w > maxWidth && lineEnd > pos)
                {
                    break;
                }

                lineEnd = wordEnd;
                lineWidth = w;
                scan = wordEnd;
                if (w > maxWidth)
                {
                    break;
                }
            }

            if (lineWidth > maxWidth)
            {
                // One word longer than the line: cut it between characters.
                var cut = pos + 1;
                while (cut < lineEnd && painter.MeasureText(text.AsSpan(pos, cut + 1 - pos), fontSize, bold).X <= maxWidth)
                {
                    cut++;
                }

                lineEnd = cut;
                lineWidth = painter.MeasureText(text.AsSpan(pos, lineEnd - pos), fontSize, bold).X;
            }

            // Trailing spaces do not count towards the width of a wrapped line.
            var visibleEnd = lineEnd;
            while (visibleEnd > pos && text[visibleEnd - 1] == ' ')
            {
                visibleEnd--;
            }

            if (visibleEnd != lineEnd)
            {
                lineWidth = painter.MeasureText(text.AsSpan(pos, visibleEnd - pos), fontSize, bold).X;
            }

            lines.Add(new TextLine(pos, visibleEnd - pos, lineWidth));
            pos = lineEnd;
            while (pos < end && text[pos] == ' ')
            {
                pos++;
            }
        }
    }

    /// <summary>Top-left corner of line <paramref name="index"/> of a block of <paramref name="count"/> lines.</summary>
    public static Vector2 LineOrigin(Rect rect, float lineWidth, int index, int count, float lineHeight, TextAlignment alignment)
    {
        var block = count * lineHeight;
        var y = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => rect.Y,
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => rect.Y + (rect.Height - block) * 0.5f,
            _ => rect.YMax - block,
        };
        var x = alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => rect.X,
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => rect.X + (rect.Width - lineWidth) * 0.5f,
            _ => rect.XMax - lineWidth,
        };
        return new Vector2(x, y + index * lineHeight);
    }

    /// <summary>Approximate metrics for painters without a font: a fixed advance per character.</summary>
    public static Vector2 Approximate(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? ApproximateAdvance * 1.08f : ApproximateAdvance), fontSize * LineHeightFactor);
}
