/*
 * Lays canvases out thirty to a numbered PNG, in rows of six, and writes a text file beside each
 * one that maps positions to paths. Positions restart at 0 on each sheet and run left to right,
 * then down. An empty list creates only the directory.
 */
using System.Globalization;

namespace Velocrag.Tools.Assets;

/// <summary>Contact sheets of what was drawn, on a checkerboard, for looking at the art quickly.</summary>
internal static class PreviewSheets
{
    public static void Write(IReadOnlyList<(string Path, Canvas Canvas)> items, string directory)
    {
        Directory.CreateDirectory(directory);
        const int cell = 200;
        const int columns = 6;
        const int perSheet = 30;
        for (var sheet = 0; sheet * perSheet < items.Count; sheet++)
        {
            var chunk = items.Skip(sheet * perSheet).Take(perSheet).ToList();
            // Rounds up so a part-filled row still gets space: 7 items give (7 + 5) / 6 = 2 rows.
            var rows = (chunk.Count + columns - 1) / columns;
            var c = new Canvas(columns * cell, rows * cell);
            c.Shade((x, y) => ((x / 16) + (y / 16)) % 2 == 0 ? Rgba.Hex("#5A6070") : Rgba.Hex("#6A7080"));
            for (var i = 0; i < chunk.Count; i++)
            {
                var img = chunk[i].Canvas;
                // Keeps a 4 pixel margin and never enlarges: 512 × 256 gives k = 0.375, so 192 ×
                // 96 at offset (4, 52).
                var k = Math.Min(1f, (cell - 8f) / Math.Max(img.Width, img.Height));
                var w = Math.Max(1, (int)(img.Width * k));
                var h = Math.Max(1, (int)(img.Height * k));
                var scaled = k < 1f ? img.Resized(w, h) : img;
                c.Composite(scaled, ((i % columns) * cell) + ((cell - w) / 2), ((i / columns) * cell) + ((cell - h) / 2));
            }

            File.WriteAllBytes(Path.Combine(directory, "sheet" + sheet.ToString("00", CultureInfo.InvariantCulture) + ".png"), c.ToPng());
            File.WriteAllLines(
                Path.Combine(directory, "sheet" + sheet.ToString("00", CultureInfo.InvariantCulture) + ".txt"),
                chunk.Select((item, i) => i.ToString(CultureInfo.InvariantCulture) + " " + item.Path));
        }
    }
}
