/*
 * Composes two looping tracks in code and writes them as WAV assets. Each track method creates a
 * sequencer, places drum hits, notes and melody strings on separate buses by sixteenth step, then
 * adds echo or reverb to some of them. Master sums the buses and sets the final level, so bus
 * effects have to be finished before it runs. The instruments are static settings, and Bass and
 * Pad serve both tracks.
 */
namespace Velocrag.Tools.Assets;

/// <summary>
/// The two music loops: "Audio/music_menu" (relaxed, 105 BPM, 16 bars ≈ 36.6 s) and "Audio/music_race"
/// (driving, 125 BPM, 16 bars ≈ 30.7 s). Both loop without a seam.
/// </summary>
internal static class MusicTracks
{
    /// <summary>
    /// Stores delegates, so no track is rendered during static initialisation, when the instrument
    /// fields further down are not set yet.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, string Description, Func<SoundBuffer> Make)> All =
    [
        ("Audio/music_menu", "menu music loop, 105 BPM, 36.6 s", Menu),
        ("Audio/music_race", "race music loop, 125 BPM, 30.7 s", Race),
    ];

    public static void Write(AssetOutput o)
    {
        foreach (var (path, _, make) in All)
        {
            o.Wav(path, make());
        }
    }

    /// <summary>
    /// Used by both tracks, so a change here alters both. The cutoff starts at 520 + 900 = 1420 Hz
    /// and has dropped to about 850 Hz after 0.09 s, which gives each note a plucked edge.
    /// </summary>
    private static readonly Instrument Bass = new(Waveform.Saw, new Envelope(0.004f, 0.18f, 0.55f, 0.05f))
    {
        Sub = 0.6f,
        Cutoff = 520f,
        FilterEnvelope = 900f,
        FilterDecay = 0.09f,
        Resonance = 1.1f,
    };

    /// <summary>
    /// Also used by both tracks. Its three saws sit at -14, 0 and +14 cents and beat slowly against
    /// one another.
    /// </summary>
    private static readonly Instrument Pad = new(Waveform.Saw, new Envelope(0.35f, 0.8f, 0.75f, 0.6f))
    {
        Unison = 3,
        DetuneCents = 14f,
        Cutoff = 1500f,
    };

    /// <summary>
    /// Two pulses at -9 and +9 cents. Vibrato starts 0.15 s into a note and reaches full depth at
    /// 0.4 s, so a two-step note in the race track, 0.24 s long, gets little of it.
    /// </summary>
    private static readonly Instrument Lead = new(Waveform.Pulse, new Envelope(0.006f, 0.16f, 0.65f, 0.09f))
    {
        Unison = 2,
        DetuneCents = 9f,
        Cutoff = 2600f,
        FilterEnvelope = 2400f,
        FilterDecay = 0.12f,
        VibratoCents = 14f,
    };

    private static readonly Instrument Arp = new(Waveform.Square, Envelope.Pluck(0.11f))
    {
        Cutoff = 2200f,
        FilterEnvelope = 2600f,
        FilterDecay = 0.05f,
    };

    /// <summary>
    /// Keeps the default 12000 Hz cutoff and has no filter envelope, which makes Render bypass the
    /// filter.
    /// </summary>
    private static readonly Instrument Bell = new(Waveform.Triangle, new Envelope(0.004f, 0.35f, 0.35f, 0.25f))
    {
        VibratoCents = 8f,
    };

    private static readonly Instrument Keys = new(Waveform.Triangle, new Envelope(0.003f, 0.16f, 0.15f, 0.08f))
    {
        Unison = 2,
        DetuneCents = 6f,
        Cutoff = 3200f,
    };

    private static SoundBuffer Race()
    {
        // 125 BPM: a sixteenth is exactly 5292 samples.
        var seq = new Sequencer(5292, 16);
        var drums = seq.NewBus();
        var bass = seq.NewBus();
        var pad = seq.NewBus();
        var lead = seq.NewBus();
        var arp = seq.NewBus();
        var rng = new Rng(7001);

        var kick = Drums.Kick();
        var snare = Drums.Snare();
        var clap = Drums.Clap();
        var hat = Drums.HiHat(0.035f);
        var openHat = Drums.HiHat(0.16f, seed: 9);
        var crash = Drums.Crash();

        string[] chords = ["A", "F", "C", "G"];
        // Semitone numbers, one chord per bar, repeating every four bars. The same index picks the
        // voicing and the bass root, so both arrays need the same length and order; bar 0 sets 57,
        // 60, 64 over root 45.
        int[][] voicing = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];

        for (var bar = 0; bar < seq.Bars; bar++)
        {
            var s = bar * 16;
            // The arrangement builds in four-bar sections: claps join at bar 4, the extra hats and
            // the arpeggio at bar 8.
            var section = bar / 4;
            var chord = bar % 4;
            for (var beat = 0; beat < 4; beat++)
            {
                seq.Hit(drums, kick, s + (beat * 4), 0.95f);
            }

            seq.Hit(drums, snare, s + 4, 0.55f);
            seq.Hit(drums, snare, s + 12, 0.55f);
            if (section >= 1)
            {
                seq.Hit(drums, clap, s + 4, 0.35f);
                seq.Hit(drums, clap, s + 12, 0.35f);
            }

            for (var e = 0; e < 16; e++)
            {
                // Steps 2, 6, 10 and 14 carry the main hat, with the last one open. The quiet
                // extra hats fall on odd steps, so the two patterns cannot collide.
                if (e % 4 == 2)
                {
                    seq.Hit(drums, e == 14 ? openHat : hat, s + e, 0.32f);
                }
                else if (section >= 2 && e % 2 == 1)
                {
                    seq.Hit(drums, hat, s + e, 0.12f + (rng.NextFloat() * 0.05f));
                }
            }

            if (bar % 8 == 0)
            {
                seq.Hit(drums, crash, s, 0.35f);
            }

            if (bar == seq.Bars - 1)
            {
                // A snare fill that leads back into the top of the loop.
                for (var f = 8; f < 16; f++)
                {
                    // Loudness climbs from 0.25 at step 8 to 0.53 at step 15.
                    seq.Hit(drums, snare, s + f, 0.25f + (0.04f * (f - 8)));
                }
            }

            // Semitones above the root, one per eighth note: 12 is the octave and 7 the fifth. Bar
            // 0 plays 45, 45, 57, 45, 45, 57, 52, 45.
            int[] pattern = [0, 0, 12, 0, 0, 12, 7, 0];
            for (var e = 0; e < 8; e++)
            {
                seq.Note(bass, Bass, s + (e * 2), 1.6f, roots[chord] + pattern[e], e % 2 == 0 ? 0.9f : 0.7f);
            }

            foreach (var note in voicing[chord])
            {
                seq.Note(pad, Pad, s, 15.5f, note, 0.16f);
            }

            if (section >= 2)
            {
                // The chord an octave up plus its lowest note two octaves up gives four rising
                // tones, 69, 72, 76 and 81 in bar 0. The entries of the order array index these,
                // so they must stay within 0 to 3.
                var tones = voicing[chord].Select(n => n + 12).Concat([voicing[chord][0] + 24]).ToArray();
                int[] order = [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 2, 3, 1];
                for (var e = 0; e < 16; e++)
                {
                    seq.Note(arp, Arp, s + e, 0.8f, tones[order[e]], 0.22f);
                }
            }

            _ = chords;
        }

        // One string per bar, written as note/steps with a dash for a rest. The lengths in each
        // string add up to 16, which fills its bar exactly.
        string[] leadA =
        [
            "A4/2 C5/2 E5/4 D5/2 C5/2 A4/4",
            "F4/2 A4/2 C5/4 A4/2 C5/2 D5/4",
            "E5/2 G5/2 E5/2 C5/2 D5/4 E5/4",
            "D5/4 B4/4 G4/4 -/4",
        ];
        string[] leadB =
        [
            "A5/3 G5/3 E5/2 -/2 E5/2 G5/2 A5/2",
            "C6/4 A5/2 G5/2 F5/4 E5/4",
            "E5/2 D5/2 C5/2 D5/2 E5/4 G5/4",
            "B5/4 A5/2 G5/2 D5/6 -/2",
        ];
        for (var bar = 0; bar < 4; bar++)
        {
            seq.Melody(lead, Lead, (4 + bar) * 16, leadA[bar], 0.30f);
            seq.Melody(lead, Lead, (8 + bar) * 16, leadB[bar], 0.30f);
            seq.Melody(lead, Lead, (12 + bar) * 16, leadA[bar], 0.26f);
            // Doubles the phrase with its octave-4 notes raised by an octave, so A4/2 becomes
            // A5/2. Including the slash in the search text protects lengths such as the 4 in E5/4;
            // notes already in octave 5 are doubled at the same pitch.
            seq.Melody(lead, Lead, (12 + bar) * 16, leadA[bar].Replace("4/", "5/", StringComparison.Ordinal), 0.14f);
        }

        // The delay is three sixteenths, 3 × 5292 / 44100 = 0.36 s, which keeps the repeats on the
        // grid. It must change together with the step length given to the sequencer.
        lead.Echo(3 * 5292 / 44100f, 0.32f, 0.30f, circular: true);
        arp.Echo(3 * 5292 / 44100f, 0.25f, 0.25f, circular: true);
        return Master(seq, (drums, 0.85f), (bass, 0.55f), (pad, 0.5f), (lead, 0.55f), (arp, 0.35f));
    }

    private static SoundBuffer Menu()
    {
        // 105 BPM: a sixteenth is exactly 6300 samples.
        var seq = new Sequencer(6300, 16);
        var drums = seq.NewBus();
        var bass = seq.NewBus();
        var keys = seq.NewBus();
        var pad = seq.NewBus();
        var lead = seq.NewBus();
        var rng = new Rng(7002);

        var kick = Drums.Kick(0.4f, 140f, 50f);
        var clap = Drums.Clap();
        var shaker = Drums.HiHat(0.025f, seed: 12);
        var openHat = Drums.HiHat(0.12f, seed: 13);

        int[][] voicing = [[53, 57, 60, 64], [55, 59, 62, 67], [52, 55, 59, 62], [57, 60, 64, 67]];
        int[] roots = [41, 43, 40, 45];
        for (var bar = 0; bar < seq.Bars; bar++)
        {
            var s = bar * 16;
            var section = bar / 4;
            var chord = bar % 4;
            seq.Hit(drums, kick, s, 0.9f);
            seq.Hit(drums, kick, s + 7, 0.55f);
            seq.Hit(drums, kick, s + 8, 0.8f);
            seq.Hit(drums, clap, s + 4, 0.40f);
            seq.Hit(drums, clap, s + 12, 0.40f);
            for (var e = 0; e < 16; e++)
            {
                var accent = e % 4 == 2 ? 0.16f : 0.07f;
                // The random number is drawn on every step, whichever hat plays, so the jitter
                // sequence does not depend on the section. Open hats replace the shaker on steps 6
                // and 14 from bar 4 on.
                seq.Hit(drums, e % 8 == 6 && section >= 1 ? openHat : shaker, s + e, accent + (rng.NextFloat() * 0.03f));
            }

            // Syncopated bass: root, root on the "and", fifth, octave push into the next bar.
            seq.Note(bass, Bass, s, 3f, roots[chord], 0.9f);
            seq.Note(bass, Bass, s + 6, 1.5f, roots[chord], 0.7f);
            seq.Note(bass, Bass, s + 8, 3f, roots[chord] + 7, 0.8f);
            seq.Note(bass, Bass, s + 14, 1.5f, roots[chord] + 12, 0.6f);

            // Off-beat chord stabs give it the bounce.
            for (var beat = 0; beat < 4; beat++)
            {
                foreach (var note in voicing[chord])
                {
                    seq.Note(keys, Keys, s + (beat * 4) + 2, 1.2f, note + 12, 0.10f);
                }
            }

            if (section >= 1)
            {
                foreach (var note in voicing[chord])
                {
                    seq.Note(pad, Pad, s, 15.5f, note, 0.09f);
                }
            }

            // Two extra claps on the last two sixteenths lead back into bar 0.
            if (bar == seq.Bars - 1)
            {
                seq.Hit(drums, clap, s + 14, 0.3f);
                seq.Hit(drums, clap, s + 15, 0.35f);
            }
        }

        string[] melodyA =
        [
            "A5/4 G5/2 F5/2 E5/4 C5/4",
            "D5/6 B4/2 D5/4 G5/4",
            "E5/4 G5/2 B5/2 A5/4 G5/4",
            "E5/8 -/4 C5/2 D5/2",
        ];
        string[] melodyB =
        [
            "C6/4 A5/2 G5/2 A5/4 F5/4",
            "G5/6 D5/2 B4/4 D5/4",
            "E5/2 G5/2 B5/4 C6/2 B5/2 G5/4",
            "A5/10 -/6",
        ];
        // Bars 0 to 3 stay without a melody; A, B and a softer A then fill bars 4 to 15.
        for (var bar = 0; bar < 4; bar++)
        {
            seq.Melody(lead, Bell, (4 + bar) * 16, melodyA[bar], 0.34f);
            seq.Melody(lead, Bell, (8 + bar) * 16, melodyB[bar], 0.34f);
            seq.Melody(lead, Bell, (12 + bar) * 16, melodyA[bar], 0.30f);
        }

        lead.Echo(3 * 6300 / 44100f, 0.35f, 0.35f, circular: true);
        // Runs after the echo, so the repeats are reverberated too.
        lead.Reverb(0.25f, 1f, circular: true);
        keys.Reverb(0.2f, 1f, circular: true);
        return Master(seq, (drums, 0.75f), (bass, 0.55f), (keys, 0.6f), (pad, 0.5f), (lead, 0.6f));
    }

    /// <summary>
    /// Sums the buses at their gains into a fresh bus and masters the result; the source buses
    /// should already carry their effects.
    /// </summary>
    private static SoundBuffer Master(Sequencer seq, params (SoundBuffer Bus, float Gain)[] buses)
    {
        var master = seq.NewBus();
        foreach (var (bus, gain) in buses)
        {
            master.Mix(bus, gain);
        }

        // Removing the offset first keeps it from skewing the peak that the next step measures.
        master.RemoveDc();
        // Brings any mix to the same peak before the clipper, so the amount of saturation does not
        // depend on how loud the buses add up.
        master.Normalize(1.1f);
        master.SoftClip(1.2f);
        // Clipping changes the peak, so the final level of 0.85 has to be set after it.
        master.Normalize(0.85f);
        return master;
    }
}
