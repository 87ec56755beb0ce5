/*
 * Turns PNG bytes back into RGBA pixels so that encoder tests have something independent to
 * compare with. Decode walks the chunks, collects the compressed data, inflates it and then undoes
 * the row filters from top to bottom, since each row may depend on the one above. Malformed input
 * ends in a failed assertion or an exception. The checksum is the exception to that independence:
 * it comes from the same Crc32 the tools use.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velocrag.Tools.Assets;

namespace Velocrag.Game.Tests.Tools;

/// <summary>A minimal PNG reader for the tests: 8-bit RGB or RGBA, no interlace; checks every chunk CRC.</summary>
internal static class PngTestDecoder
{
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.Equal(signature, png[..8]);
        var pos = 8;
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        var sawEnd = false;
        while (pos < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            // The checksum covers the chunk type and data but not the length field, hence the
            // start at pos + 4 and the 4 extra bytes.
            Assert.Equal(Crc32.Compute(png.AsSpan(pos + 4, 4 + length)), crc);
            switch (type)
            {
                // In the header data, byte 8 is the bit depth, 9 the colour type and 12 the
                // interlace method.
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    Assert.Equal(8, data[8]);
                    colourType = data[9];
                    Assert.Equal(0, data[12]);
                    break;
                // One zlib stream may be split over several of these chunks, so the pieces are
                // joined before inflating.
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    // This chunk has no data, so its checksum is a constant.
                    Assert.Equal(0xAE426082u, crc);
                    sawEnd = true;
                    break;
            }

            // Length, type and checksum take 4 bytes each around the data.
            pos += 12 + length;
        }

        Assert.True(sawEnd, "no IEND chunk");
        var bpp = colourType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new InvalidDataException("unexpected colour type " + colourType),
        };
        // Without the rewind, the inflater would start at the end and read nothing.
        idat.Position = 0;
        using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
        using var rawStream = new MemoryStream();
        inflate.CopyTo(rawStream);
        var raw = rawStream.ToArray();
        var stride = width * bpp;
        // Each row carries one filter byte before its pixels. For 37 by 23 in RGBA that is 23 *
        // (148 + 1) = 3427 bytes.
        Assert.Equal(height * (stride + 1), raw.Length);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the format prescribes as the row above the first. The two
        // buffers trade places after each row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                int x = raw[(y * (stride + 1)) + 1 + i];
                // Neighbours are the same channel one pixel to the left (a), above (b) and above
                // left (c); those outside the image count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0;
                int b = prev[i];
                int c = i >= bpp ? prev[i - bpp] : 0;
                // The switch is evaluated first and then added to x. The cast keeps the sum modulo
                // 256, so 200 + 100 gives 44, as the filters require.
                cur[i] = (byte)(x + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter " + filter),
                });
            }

            for (var px = 0; px < width; px++)
            {
                for (var ch = 0; ch < 4; ch++)
                {
                    // RGB images have no fourth channel, so alpha is filled with 255.
                    rgba[(((y * width) + px) * 4) + ch] = ch < bpp ? cur[(px * bpp) + ch] : (byte)255;
                }
            }

            (prev, cur) = (cur, prev);
        }

        return (width, height, rgba);
    }

    /// <summary>Width and height from the IHDR chunk only.</summary>
    public static (int Width, int Height) Size(byte[] png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20, c 15
    /// the estimate is 15, the distances are 5, 5 and 0, and c wins. The tie order must match the
    /// encoder's or pixels drift.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
