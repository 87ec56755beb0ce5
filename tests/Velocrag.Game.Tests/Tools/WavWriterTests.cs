/*
 * Checks the sound writer at byte level and the mixing of a sound into a looping buffer. The first
 * test reads header fields at their fixed offsets and then decodes the samples; the second
 * compares a small buffer after one wrapped mix.
 */
using System.Buffers.Binary;
using System.Text;
using Velocrag.Tools.Assets;

namespace Velocrag.Game.Tests.Tools;

public class WavWriterTests
{
    [Fact]
    public void Header_describes_mono_16_bit_pcm_and_samples_are_rounded_and_clipped()
    {
        float[] samples = [0f, 1f, -1f, 0.5f, 2f, -3f, 0.25f];

        var wav = WavWriter.Encode(samples);

        Assert.Equal(44 + (samples.Length * 2), wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The size field leaves out the 8 bytes of the tag and itself: 7 samples make 58 bytes, so
        // it holds 50.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // byte rate
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32))); // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));

        var decoded = Enumerable.Range(0, samples.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2)))).ToArray();
        // Scaled by 32767 on both sides, so -1 gives -32767. 0.5 is 16383.5 and rounds to 16384; 2
        // and -3 are clipped to full scale first.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 8192 }, decoded);
    }

    [Fact]
    public void Loop_mixing_wraps_the_tail_to_the_start()
    {
        var loop = new SoundBuffer(10);

        // Four samples at half gain start at index 8 of 10. The first two land on 8 and 9 as 0.5
        // and 1, the other two wrap to 0 and 1 as 1.5 and 2.
        loop.Mix(8, [1f, 2f, 3f, 4f], 0.5f, wrap: true);

        Assert.Equal(new[] { 1.5f, 2f, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f, 1f }, loop.Samples);
    }
}
