/*
 * Builds AudioClip metadata from file headers without decoding any samples. Load picks the Ogg
 * reader by file extension and treats everything else as WAV. Both readers need a seekable stream,
 * and they throw InvalidDataException when the header is unusable instead of returning null.
 */
using System.Buffers.Binary;
using Velocrag.Engine.Content;

namespace Velocrag.Engine.Audio;

/// <summary>Reads the format and length of WAV (PCM or float) and Ogg Vorbis files; the samples stay in the file.</summary>
public sealed class AudioClipLoader : IResourceLoader
{
    public Type ResourceType => typeof(AudioClip);

    public IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg"];

    public object? Load(string filePath, string resourcePath)
    {
        var name = Path.GetFileName(resourcePath);
        using var f = File.OpenRead(filePath);
        return filePath.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? ReadOgg(f, name, filePath) : ReadWav(f, name, filePath);
    }

    internal static AudioClip ReadWav(Stream s, string name, string filePath)
    {
        Span<byte> head = stackalloc byte[12];
        if (s.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF/WAVE file");
        }

        int channels = 0, rate = 0, bits = 0;
        // Stays -1 until a data chunk is found, which keeps a missing chunk distinct from an empty
        // one; the latter is accepted with length 0.
        long dataBytes = -1;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (s.Read(chunk) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || s.Read(fmt) != 16)
                {
                    throw new InvalidDataException("WAV format chunk is too short");
                }

                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // Skips any format extension plus the pad byte that follows odd-sized chunks. A
                // size of 18 skips 2 more bytes; without this the next chunk header would be read
                // misaligned.
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // The declared size is capped at the bytes left, so a truncated file reports only
                // what it holds. Scanning ends here, so the format chunk must come before the
                // data.
                dataBytes = Math.Min(size, s.Length - s.Position);
                break;
            }
            else
            {
                s.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0)
        {
            throw new InvalidDataException("WAV file without a usable format or data chunk");
        }

        // At least 8 bits also keeps bits / 8 above zero, so the division below has a nonzero
        // divisor.
        if (bits is < 8 or > 64)
        {
            throw new InvalidDataException("WAV file with " + bits.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bits per sample (8 to 64 are playable)");
        }

        // Bytes divided by bytes per frame, then by rate: 176,400 bytes of 16-bit stereo at 44,100
        // Hz is 44,100 frames, or 1 second.
        var length = (float)(dataBytes / (double)(channels * (bits / 8)) / rate);
        return new AudioClip(name, filePath, length, channels, rate);
    }

    internal static AudioClip ReadOgg(Stream s, string name, string filePath)
    {
        // First page: the Vorbis identification header (channels, rate).
        var first = new byte[Math.Min(s.Length, 4096)];
        s.ReadExactly(first);
        var id = first.AsSpan().IndexOf("\u0001vorbis"u8);
        // The 7-byte signature and a 4-byte version precede the channel byte at offset 11 and the
        // rate at 12 to 15, hence the 16 bytes required.
        if (!first.AsSpan().StartsWith("OggS"u8) || id < 0 || id + 16 > first.Length)
        {
            throw new InvalidDataException("not an Ogg Vorbis file");
        }

        int channels = first[id + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(first.AsSpan(id + 12));
        if (channels <= 0 || rate <= 0)
        {
            throw new InvalidDataException("Ogg Vorbis header without channels or rate");
        }

        // Last page: its granule position is the total sample count.
        var tailSize = (int)Math.Min(s.Length, 65536);
        var tail = new byte[tailSize];
        s.Seek(-tailSize, SeekOrigin.End);
        s.ReadExactly(tail);
        // Searching backwards finds the final page without walking the whole file. Its granule
        // sits at offset 6 and takes 8 bytes, hence the check for 14.
        var last = tail.AsSpan().LastIndexOf("OggS"u8);
        var length = 0f;
        if (last >= 0 && last + 14 <= tail.Length)
        {
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6));
            // A missing page or a granule of zero or less leaves the length at 0, meaning unknown.
            // Otherwise 88,200 samples at 44,100 Hz give 2 seconds.
            if (granule > 0)
            {
                length = (float)(granule / (double)rate);
            }
        }

        return new AudioClip(name, filePath, length, channels, rate);
    }
}
