/*
 * Decodes PNG files into plain pixel bytes so that tests can compare images. Decode walks the
 * chunks, checks each CRC, takes the format from IHDR and gathers the IDAT bodies; it then
 * inflates them as one stream and undoes the row filters. What it does not support, or finds
 * damaged, ends in an exception and not in a partial image. Size is a shortcut that reads two
 * fixed positions and checks nothing, so it needs data that is known to be a PNG.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Velocrag.Tools.Assets;

namespace Velocrag.Game.Tests;

/// <summary>A minimal PNG reader for tests: 8-bit RGB or RGBA, non-interlaced; every chunk's CRC is checked.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>3 (RGB) or 4 (RGBA).</summary>
    public int Channels { get; }

    /// <summary>Rows top to bottom, <see cref="Channels"/> bytes per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Gives the colour without alpha, also for RGBA images. Pixels lie row by row: in an RGB image
    /// 10 wide, (2, 1) starts at (10 + 2) * 3 = 36. x has to stay below Width, as a larger one can
    /// land in the next row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * Channels;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Width and height from the IHDR chunk only.</summary>
    public static (int Width, int Height) Size(byte[] png) =>
        (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));

    public static PngImage Decode(byte[] data)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10];
        if (!data.AsSpan().StartsWith(signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        // Eight bytes are the least a chunk header needs, its length and its type; data that stops
        // before IEND leaves the loop here and is rejected below.
        while (!sawEnd && pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            // The CRC covers the type and the body but not the length field, hence the start at
            // pos + 4 and the 4 extra bytes.
            if (crc != Crc32.Compute(data.AsSpan(pos + 4, 4 + length)))
            {
                throw new InvalidDataException("bad CRC in chunk " + type);
            }

            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Byte 8 of the header is the bit depth and byte 12 the interlace method.
                if (body[8] != 8 || body[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit non-interlaced images are read");
                }

                // Colour type 2 is RGB and 6 is RGBA; greyscale and palette images are refused.
                channels = body[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException("colour type " + body[9] + " is not read"),
                };
            }
            else if (type == "IDAT")
            {
                // An encoder may cut the compressed stream at any byte, so the bodies are joined
                // first; a single one need not be decompressible by itself.
                idat.Write(body);
            }
            else if (type == "IEND")
            {
                sawEnd = true;
            }

            // Length, type and CRC take 4 bytes each, which makes the 12 around the body.
            pos += 12 + length;
        }

        if (!sawEnd)
        {
            throw new InvalidDataException("no IEND chunk");
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one filter byte. An RGB image of 2 by 2 has a stride of 6, so 14
        // raw bytes turn into 12 pixel bytes.
        var raw = new byte[(stride + 1) * height];
        // Throws when the stream is too short; the extra ReadByte then catches one that is too
        // long, so the size must match the header exactly.
        z.ReadExactly(raw);
        if (z.ReadByte() != -1)
        {
            throw new InvalidDataException("more image data than the header says");
        }

        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format treats that missing row as zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are a to the left, b above and c above left, each one pixel away
                // so that red is matched with red. They are read from finished output, which is
                // why rows must run top to bottom and bytes left to right.
                int a = i >= channels ? row[i - channels] : 0;
                int b = up[i];
                int c = i >= channels ? up[i - channels] : 0;
                // The sum is meant to wrap at 256: 200 + 100 = 300 is stored as 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("bad filter " + filter),
                });
            }
        }

        return new PngImage(width, height, channels, pixels);
    }

    /// <summary>The pixels as RGBA, opaque where the image has no alpha.</summary>
    public byte[] Rgba()
    {
        // An RGBA image hands out its own array, so writing to the result changes the image; an
        // RGB image gets a new array on each call.
        if (Channels == 4)
        {
            return Pixels;
        }

        var rgba = new byte[Width * Height * 4];
        for (var p = 0; p < Width * Height; p++)
        {
            Pixels.AsSpan(p * 3, 3).CopyTo(rgba.AsSpan(p * 4));
            rgba[p * 4 + 3] = 255;
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, the distances are 5, 5 and 0, and the result is c. The order of
    /// the ties is part of the format, and changing it would corrupt pixels.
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
