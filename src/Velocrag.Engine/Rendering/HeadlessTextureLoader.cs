/*
 * Builds a Texture from the first 24 bytes of a PNG: the signature at the start, the chunk type at
 * 12, the width at 16 and the height at 20. Content that fails a check raises
 * InvalidDataException, which GpuTextureLoader, calling this same code, turns into a placeholder.
 */
using System.Buffers.Binary;

namespace Velocrag.Engine.Rendering;

/// <summary>Headless textures: reads a PNG's size from its header, nothing else.</summary>
public sealed class HeadlessTextureLoader : Content.IResourceLoader
{
    /// <summary>Largest side a texture may have (what graphics cards accept).</summary>
    public const int MaxSize = 16384;

    public Type ResourceType => typeof(Texture);

    public IReadOnlyList<string> Extensions { get; } = [".png"];

    public object? Load(string filePath, string resourcePath)
    {
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(filePath))
        {
            // Comparing the count first also rejects files too short to hold the size fields.
            if (f.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            {
                throw new InvalidDataException("not a PNG file");
            }
        }

        // PNG stores sizes big-endian: bytes 00 00 04 00 give 1024. A set top bit reads as
        // negative and fails the range check below.
        var w = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        if (!header[12..16].SequenceEqual("IHDR"u8) || w is < 1 or > MaxSize || h is < 1 or > MaxSize)
        {
            throw new InvalidDataException("PNG header with a size of " + w.ToString(System.Globalization.CultureInfo.InvariantCulture) + " x "
                + h.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (1 to 16384 pixels a side are usable)");
        }

        return new Texture(resourcePath, w, h);
    }
}
