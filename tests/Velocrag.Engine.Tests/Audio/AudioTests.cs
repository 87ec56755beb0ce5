/*
 * Tests how sound files load as clips and how sources and the master volume behave. Wav and Ogg
 * build small files in memory, and the tests write them to a temporary folder that the constructor
 * adds as a resource root. Loading then goes through the engine's resources by name without
 * extension, as it would in the game. Playback is driven by a headless host with a fixed step, so
 * play state depends on counted steps and not on real time.
 */
using System.Buffers.Binary;
using System.Text;
using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Tests.Audio;

/// <summary>
/// The test framework creates a new instance for each test case, so every case has its own folder,
/// engine and log. The error counts below rely on that.
/// </summary>
public sealed class AudioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-audio-").FullName;
    private readonly EngineRuntime _engine = EngineComposition.Create();

    public AudioTests() => _engine.Resources.AddRoot(_dir);

    public void Dispose()
    {
        // The engine goes first, so that it is no longer using the folder when the folder is
        // deleted.
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>A PCM WAV with an extra chunk before the data, as some writers add.</summary>
    private static byte[] Wav(int rate, int channels, int bits, int frames)
    {
        // Whole bytes per sample: with fewer than 8 bits the division gives 0, so such a file has
        // an empty data chunk while its header still states the odd bit depth.
        var data = frames * channels * (bits / 8);
        var ms = new MemoryStream();
        void U32(uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(b, v);
            ms.Write(b);
        }

        void U16(ushort v)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(b, v);
            ms.Write(b);
        }

        ms.Write("RIFF"u8);
        // The RIFF size counts everything after this field: the WAVE tag, the fmt chunk, the LIST
        // chunk with its pad byte, and the data chunk. That is 48 plus the data, so 176448 for
        // 44100 stereo 16-bit frames.
        U32((uint)(4 + 8 + 16 + 8 + 3 + 1 + 8 + data));
        ms.Write("WAVE"u8);
        ms.Write("fmt "u8);
        U32(16);
        // Format 1 is plain PCM. The fields after it are channels, sample rate, bytes per second,
        // bytes per frame and bits per sample, all little-endian.
        U16(1);
        U16((ushort)channels);
        U32((uint)rate);
        U32((uint)(rate * channels * bits / 8));
        U16((ushort)(channels * bits / 8));
        U16((ushort)bits);
        ms.Write("LIST"u8);
        // The declared size leaves out the pad byte. A reader that steps over 3 bytes instead of 4
        // would look for the data chunk one byte too early.
        U32(3);
        ms.Write("abc\0"u8); // odd size, padded
        ms.Write("data"u8);
        U32((uint)data);
        ms.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>The first and last Ogg pages of a Vorbis stream (identification header, final granule position).</summary>
    private static byte[] Ogg(int rate, int channels, long samples)
    {
        var ms = new MemoryStream();
        // The page fields and checksums are zero filler, so this cannot be decoded as sound. It
        // carries just what the format and length need: after the vorbis marker come four version
        // bytes, the channel count and the sample rate.
        ms.Write("OggS"u8);
        ms.Write(new byte[24]);
        ms.Write(new byte[] { 1 });
        ms.Write(Encoding.ASCII.GetBytes("\u0001vorbis"));
        ms.Write(new byte[4]);
        ms.WriteByte((byte)channels);
        var r = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(r, rate);
        ms.Write(r);
        ms.Write(new byte[200]);
        ms.Write("OggS"u8);
        // Version 0 and flag 4, which marks the last page of the stream. The next eight bytes are
        // the granule position, which in Vorbis counts samples per channel up to that point.
        ms.Write(new byte[] { 0, 4 });
        var g = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(g, samples);
        ms.Write(g);
        ms.Write(new byte[20]);
        return ms.ToArray();
    }

    [Fact]
    public void Clips_know_their_format_and_length()
    {
        // 44100 frames at 22050 per second give 2 seconds; 44100 * 90 samples at 44100 per second
        // give 90. The two channels must not double either length.
        File.WriteAllBytes(Path.Combine(_dir, "splash.wav"), Wav(22050, 2, 16, 44100));
        File.WriteAllBytes(Path.Combine(_dir, "music.ogg"), Ogg(44100, 2, 44100 * 90));
        var wav = _engine.Resources.Load<AudioClip>("splash")!;
        Assert.Equal(2f, wav.Length, 1e-4f);
        Assert.Equal(2, wav.Channels);
        Assert.Equal(22050, wav.Frequency);
        var ogg = _engine.Resources.Load<AudioClip>("music")!;
        Assert.Equal(90f, ogg.Length, 1e-3f);
        Assert.Equal(44100, ogg.Frequency);
    }

    /// <summary>
    /// The cases are a wrong form tag after RIFF, a file that ends right after its first tag, and
    /// an Ogg page marker with no Vorbis header behind it.
    /// </summary>
    [Theory]
    [InlineData("bad.wav", "RIFF....WAVX")]
    [InlineData("bad.wav", "RIFF")]
    [InlineData("bad.ogg", "OggS but no vorbis header here")]
    public void A_broken_sound_file_yields_none_and_an_error(string file, string content)
    {
        File.WriteAllText(Path.Combine(_dir, file), content);
        Assert.Null(_engine.Resources.Load<AudioClip>(Path.GetFileNameWithoutExtension(file)));
        Assert.True(_engine.Log.Count(LogLevel.Error) > 0);
    }

    /// <summary>
    /// For 1, 4 and 7 bits the header's bytes per frame round down to 0, a value no length can be
    /// divided by. The file must be refused with one error giving its full path and bit depth.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_wav_with_fewer_than_8_bits_per_sample_is_refused_naming_the_file(int bits)
    {
        var file = Path.Combine(_dir, "thin.wav");
        File.WriteAllBytes(file, Wav(8000, 1, bits, 4000));
        Assert.Null(_engine.Resources.Load<AudioClip>("thin"));
        var error = Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(bits + " bits per sample", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_device_sources_are_silent_but_keep_their_play_state()
    {
        File.WriteAllBytes(Path.Combine(_dir, "beep.wav"), Wav(8000, 1, 16, 4000)); // 0.5 s
        var clip = _engine.Resources.Load<AudioClip>("beep")!;
        // Each step is 0.1 s and the clip lasts 0.5 s. After 3 steps (0.3 s) it still plays, and
        // after 7 (0.7 s) it has ended; the checks keep clear of the exact end, where rounding
        // could decide.
        var host = new HeadlessHost(_engine, 0.1f);
        var go = new GameObject(_engine, "Speaker");
        // The object stays inactive until the clip is set. On an active object the source would
        // wake as soon as it was added, with no clip to play.
        go.SetActive(false);
        var once = go.AddComponent<AudioSource>();
        once.clip = clip;
        go.SetActive(true); // play on awake
        Assert.True(once.isPlaying);
        Assert.False(AudioSettings.For(_engine).DeviceReady);
        host.Step(3);
        Assert.True(once.isPlaying);
        host.Step(4);
        Assert.False(once.isPlaying); // the clip has ended

        var looped = new GameObject(_engine, "Music").AddComponent<AudioSource>();
        looped.playOnAwake = false;
        looped.clip = clip;
        looped.loop = true;
        Assert.False(looped.isPlaying);
        looped.Play();
        // 20 steps are 2 s, four times the clip's length, so only looping can keep it playing.
        host.Step(20);
        Assert.True(looped.isPlaying);
        looped.Pause();
        Assert.False(looped.isPlaying);
        looped.UnPause();
        Assert.True(looped.isPlaying);
        looped.gameObject.SetActive(false); // disabling stops it
        Assert.False(looped.isPlaying);
    }

    /// <summary>
    /// Values outside the range move to the nearer end. NaN needs its own case because it fails
    /// every ordered comparison and would pass through a plain clamp; 0 is expected for it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Master_volume_stays_within_zero_and_one(float set, float expected)
    {
        var audio = AudioSettings.For(_engine);
        audio.MasterVolume = set;
        Assert.Equal(expected, audio.MasterVolume);
        // One settings object serves the whole engine, so a volume set through one look-up is seen
        // through the next.
        Assert.Same(audio, AudioSettings.For(_engine));
    }
}
