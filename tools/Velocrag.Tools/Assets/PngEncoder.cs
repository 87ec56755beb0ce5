/*
 * Encodes a raw RGBA pixel buffer as a complete PNG held in memory. Encode checks the size,
 * decides whether alpha can be dropped, filters the rows one by one, compresses them together and
 * then writes the signature and the IHDR, IDAT and IEND chunks in that order. ApplyFilter tries
 * one filter on a row and returns its cost, and WriteChunk frames each chunk with its length and
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velocrag.Tools.Assets;

/// <summary>
/// Writes 8-bit PNG files: RGB when every pixel is opaque, RGBA otherwise. Each scanline gets the filter
/// (none, sub, up, average, Paeth) with the smallest sum of absolute residuals; the image data is a zlib stream.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <param name="rgba">width × height × 4 bytes, straight alpha, rows top to bottom.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer must hold width × height × 4 bytes", nameof(rgba));
        }

        var opaque = true;
        // Starts at 3 and steps by 4 to visit alpha bytes only; a single value below 255 keeps the
        // alpha channel for the whole image.
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                opaque = false;
                break;
            }
        }

        var bpp = opaque ? 3 : 4;
        var stride = width * bpp;
        // Each row takes one extra byte in front for its filter number.
        var raw = new byte[height * (stride + 1)];
        // Starts as zeros, which is what PNG prescribes as the row above the first. Later it must
        // hold the previous row's unfiltered bytes, hence the swap at the end of the loop.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                for (var c = 0; c < bpp; c++)
                {
                    cur[(x * bpp) + c] = rgba[(((y * width) + x) * 4) + c];
                }
            }

            var bestFilter = 0;
            var bestScore = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                var score = ApplyFilter(f, cur, prev, bpp, candidate);
                // The strict comparison lets the lowest filter number win a tie. The winner is
                // copied because the next trial overwrites the candidate buffer.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    Buffer.BlockCopy(candidate, 0, best, 0, stride);
                }
            }

            var o = y * (stride + 1);
            raw[o] = (byte)bestFilter;
            Buffer.BlockCopy(best, 0, raw, o + 1, stride);
            (prev, cur) = (cur, prev);
        }

        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // Has to be disposed before the bytes are taken, since closing it writes the last
            // compressed data and the zlib checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(raw);
            }

            compressed = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = (byte)(opaque ? 2 : 6); // colour type: truecolour / truecolour with alpha
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Fills output with the residuals of one row and returns the sum of their sizes, a cheap
    /// estimate of how well the row will compress.
    /// </summary>
    private static long ApplyFilter(int filter, byte[] cur, byte[] prev, int bpp, byte[] output)
    {
        long score = 0;
        for (var i = 0; i < cur.Length; i++)
        {
            // The left neighbour lies bpp bytes back, so a channel is predicted from the same
            // channel; the first pixel uses 0.
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            var predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The cast wraps modulo 256, which a decoder undoes by adding the predictor back. A
            // value of 10 with predictor 20 is stored as 246 and scores 256 - 246 = 10.
            var v = (byte)(cur[i] - predictor);
            output[i] = v;
            score += v < 128 ? v : 256 - v;
        }

        return score;
    }

    /// <summary>
    /// Picks whichever of left, above and upper-left is closest to a + b - c. Ties must resolve in
    /// that order, because a decoder repeats the same choice. For a = 50, b = 60, c = 50 the
    /// estimate is 60, so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> header = stackalloc byte[8];
        // The length counts the data alone, without the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        for (var i = 0; i < 4; i++)
        {
            header[4 + i] = (byte)type[i];
        }

        s.Write(header);
        s.Write(data);
        // The checksum covers type and data but not the length, so it skips the first four header
        // bytes. It runs on across both parts and is inverted once at the end.
        var crc = Crc32.Update(0xFFFFFFFFu, header[4..]);
        crc = Crc32.Update(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        s.Write(crcBytes);
    }
}
