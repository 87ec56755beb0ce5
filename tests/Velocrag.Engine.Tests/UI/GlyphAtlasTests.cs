/*
 * Checks how GlyphAtlas packs glyphs into a texture of fixed width and growing height, rasterises
 * them on first lookup, and copes with glyphs that are absent from the font or too large. Each
 * test fills FakeSource.Glyphs with sizes, builds an atlas over that source and drives it through
 * Find and Advance. The atlas calls back into Rasterize, Resize, Upload and Release, and the fake
 * records those calls for the assertions. The fake holds one glyph at a time, so an Upload has to
 * fall between a successful Rasterize and its Release.
 */
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

public sealed class GlyphAtlasTests
{
    private const int P = GlyphAtlas.Padding;

    public static TheoryData<int, int, int, int> Fonts => new()
    {
        // atlas width, glyph count, largest glyph width, largest glyph height (like a font rasterised at that size)
        { 256, 330, 18, 20 },
        { 384, 200, 30, 34 },
        { 1152, 330, 100, 98 },
        { 64, 40, 62, 20 },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Packed_glyphs_stay_inside_the_texture_apart_by_the_padding_and_fill_it_densely(int width, int count, int maxW, int maxH)
    {
        // Seeded from the row's own numbers, so a failing packing comes back with the same sizes
        // on the next run.
        var random = new Random(width + count);
        var source = new FakeSource();
        var codepoints = new int[count];
        for (var i = 0; i < count; i++)
        {
            codepoints[i] = 0x100 + i;
            // The first glyph takes the row's full size, so the extreme case is sure to occur. The
            // upper bound of Next is exclusive, hence the + 1.
            var w = i == 0 ? maxW : random.Next(1, maxW + 1);
            var h = i == 0 ? maxH : random.Next(1, maxH + 1);
            source.Glyphs[codepoints[i]] = (w, h);
        }

        var atlas = new GlyphAtlas(codepoints, source, width, 8192);
        // The lookups do the packing: each first Find rasterises and uploads its glyph, which
        // fills the lists read below.
        foreach (var cp in codepoints)
        {
            Assert.True(atlas.Find(cp) >= 0);
        }

        Assert.All(source.Resizes, r => Assert.Equal(width, r.Width));
        Assert.Equal(atlas.Height, source.Resizes[^1].Height);
        // Heights must rise strictly, so a Resize that repeats the current height fails here.
        for (var i = 1; i < source.Resizes.Count; i++)
        {
            Assert.True(source.Resizes[i].Height > source.Resizes[i - 1].Height);
        }

        var cells = source.Uploads;
        Assert.Equal(count, cells.Count);
        var area = 0L;
        var bottom = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            var a = cells[i];
            Assert.Equal(source.Glyphs[a.Codepoint], (a.W, a.H));
            // TextureHeight is the height at the moment of the upload, so a glyph must fit the
            // texture as it was then, not just after later growth.
            Assert.True(a.X >= P && a.Y >= P && a.X + a.W + P <= width && a.Y + a.H + P <= a.TextureHeight, "glyph " + i + " leaves its texture or its padding");
            var glyph = atlas[atlas.Find(a.Codepoint)];
            Assert.Equal((a.X, a.Y, a.W, a.H), ((int)glyph.X, (int)glyph.Y, (int)glyph.Width, (int)glyph.Height));
            for (var j = 0; j < i; j++)
            {
                var b = cells[j];
                // Neighbours don't share padding. A glyph 10 wide at X = P ends at 10 + P, so one
                // beside it may start at 10 + 3P at the earliest. Being clear on one axis is
                // enough.
                var apart = a.X + a.W + 2 * P <= b.X || b.X + b.W + 2 * P <= a.X || a.Y + a.H + 2 * P <= b.Y || b.Y + b.H + 2 * P <= a.Y;
                Assert.True(apart, "glyphs " + j + " and " + i + " are closer than twice the padding");
            }

            // The area counts each glyph with its padding on both sides, the least room it can
            // take.
            area += (long)(a.W + 2 * P) * (a.H + 2 * P);
            bottom = Math.Max(bottom, a.Y + a.H + P);
        }

        // Not a row per glyph: the used height stays near the glyphs' area spread over the width, and the texture
        // is no taller than the growth step past it.
        Assert.True(bottom <= area / width * 1.5 + maxH + 2 * P, "used height " + bottom + " for " + area + " texels at width " + width);
        // With 100 rows used, the limit is the larger of 150 and 100 + HeightGranule, plus one
        // more granule.
        Assert.True(atlas.Height <= Math.Max(bottom * 1.5, bottom + GlyphAtlas.HeightGranule) + GlyphAtlas.HeightGranule, "texture height " + atlas.Height + " for " + bottom + " used");
    }

    [Fact]
    public void A_glyph_is_rasterised_on_first_use_only_and_found_after()
    {
        var source = new FakeSource();
        source.Glyphs['A'] = (10, 12);
        source.Glyphs['?'] = (8, 12);
        source.Glyphs[' '] = (5, 18);
        source.Glyphs['ğ'] = (9, 16);
        var atlas = new GlyphAtlas(['A', '?', ' ', 'ğ', 'x'], source, 256, 1024);
        // Building the atlas must neither rasterise nor size the texture. 'x' is in the table but
        // has no entry in Glyphs, so it stands for a character the font lacks.
        Assert.Empty(source.Rasterized);
        Assert.Equal(0, atlas.Height);

        var a = atlas.Find('A');
        Assert.True(a >= 0);
        // The fake reports an advance of 0 for 'A', so the 10 expected here is the glyph's width
        // taken in its place.
        Assert.Equal(10f, atlas.Advance('A'));
        Assert.Equal(a, atlas.Find('A'));
        Assert.Equal(["A"], source.Rasterized);
        Assert.Single(source.Uploads);

        // Characters outside the table are not asked for; ones the font lacks are asked once and draw the fallback.
        Assert.Equal(-1, atlas.Find('中'));
        Assert.Equal(-1, atlas.Find('x'));
        Assert.Equal(-1, atlas.Find('x'));
        Assert.Equal(atlas.Fallback, atlas.Find('?'));
        Assert.Equal(8f, atlas.Advance('x'));
        Assert.Equal(8f, atlas.Advance('中'));
        Assert.Equal(["A", "x", "?"], source.Rasterized);

        // A space is an advance only: nothing is packed for it.
        var space = atlas.Find(' ');
        // The fake gives the space a 5 by 18 bitmap, yet its stored width must be 0 and the upload
        // count must stay at 2, for 'A' and '?'.
        Assert.True(space >= 0);
        Assert.Equal(0f, atlas[space].Width);
        Assert.Equal(5f, atlas[space].Advance);
        Assert.Equal(2, source.Uploads.Count);

        Assert.True(atlas.Find('ğ') >= 0);
        Assert.Equal(3, source.Uploads.Count);
        // Each successful Rasterize needs its Release, also for the space, which is never
        // uploaded.
        Assert.Equal(0, source.Held);

        // All three characters were looked up earlier, so the loop measures repeat lookups only,
        // including the fallback path of 'x'.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            atlas.Find('ğ');
            atlas.Advance('A');
            atlas.Advance('x');
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_glyph_without_room_is_missing_and_the_atlas_keeps_working()
    {
        var source = new FakeSource();
        // At 63 of 64 texels 'W' leaves too little for padding on both sides, and 'T' at 40 is
        // taller than the maximum height of 32.
        source.Glyphs['W'] = (63, 10);
        source.Glyphs['T'] = (10, 40);
        source.Glyphs['a'] = (10, 10);
        source.Glyphs['b'] = (10, 20);
        var atlas = new GlyphAtlas(['W', 'T', 'a', 'b'], source, 64, 32);

        Assert.Equal(-1, atlas.Find('W'));
        Assert.Equal(-1, atlas.Find('T'));
        // The two refusals must not use up room: 'a' and 'b' still have to fit within 32 rows.
        Assert.True(atlas.Find('a') >= 0);
        Assert.True(atlas.Find('b') >= 0);
        Assert.True(atlas.Height <= 32);
        Assert.Equal(2, source.Uploads.Count);
        Assert.Equal(0, source.Held);
    }

    private sealed class FakeSource : GlyphAtlas.ISource
    {
        /// <summary>
        /// Codepoint between Rasterize and Release, or -1 for none. An Upload out of turn looks up
        /// -1 in Glyphs and throws, which fails the test.
        /// </summary>
        private int _pending = -1;
        private int _height;

        public Dictionary<int, (int W, int H)> Glyphs { get; } = new();

        public List<string> Rasterized { get; } = new();

        public List<(int Width, int Height)> Resizes { get; } = new();

        public List<(int Codepoint, int X, int Y, int W, int H, int TextureHeight)> Uploads { get; } = new();

        /// <summary>
        /// Successful Rasterize calls not yet released; it drops below zero if Release is called
        /// too often.
        /// </summary>
        public int Held { get; private set; }

        /// <summary>
        /// The request is logged before the size lookup, so failed ones are listed too. A failure
        /// leaves _pending and Held alone, so no Release is owed for it.
        /// </summary>
        public bool Rasterize(int codepoint, out int width, out int height, out int offsetX, out int offsetY, out int advance)
        {
            Rasterized.Add(char.ConvertFromUtf32(codepoint));
            offsetX = 1;
            offsetY = 2;
            if (!Glyphs.TryGetValue(codepoint, out var size))
            {
                width = height = advance = 0;
                return false;
            }

            (width, height) = size;
            advance = codepoint == 'A' ? 0 : width;
            _pending = codepoint;
            Held++;
            return true;
        }

        public void Resize(int width, int height)
        {
            Resizes.Add((width, height));
            _height = height;
        }

        public void Upload(int x, int y)
        {
            var (w, h) = Glyphs[_pending];
            Uploads.Add((_pending, x, y, w, h, _height));
        }

        public void Release()
        {
            Held--;
            _pending = -1;
        }
    }
}
