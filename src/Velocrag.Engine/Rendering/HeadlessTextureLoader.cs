/*
 * Creates textures that carry only a path and pixel size, without decoding the image or touching
 * the GPU.
 */
using System.Buffers.Binary;

namespace Velocrag.Engine.Rendering;

/// <summary>Headless textures: reads a PNG's size from its header, nothing else.</summary>
public sealed class HeadlessTextureLoader : Content.IResourceLoader
{
    public Type ResourceType => typeof(Texture);

    public IReadOnlyList<string> Extensions { get; } = [".png"];

    public object? Load(string filePath, string resourcePath)
    {
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(filePath))
        {
            // Files shorter than 24 bytes are rejected, as the size fields end there.
            if (f.Read(header) < 24 || header[0] != 0x89 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            {
                throw new InvalidDataException("not a PNG file");
            }
        }

        // Width is at bytes 16 to 19 and height at 20 to 23, high byte first: 00 00 01 00 is 256.
        var w = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        var h = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        return new Texture(resourcePath, w, h);
    }
}
