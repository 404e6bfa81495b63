/*
 * Renders four-bar music loops as mono sample arrays from note numbers and beat positions written
 * into the code. Each public method makes its own private instance, which fixes tempo, buffer
 * length and noise seed, then places notes and drum hits bar by bar. The instruments turn beats
 * into sample positions with At and sum into one shared buffer through Add, so parts can overlap.
 * Done has to come last, as it saturates the finished mix and hands out the buffer itself. Pad,
 * Snare and Hat draw from one noise sequence, so reordering those calls changes the values later
 * ones get.
 */
namespace Skyline.Game.Content.Sounds;

/// Music loops made from a few simple instruments. Notes that ring past the end of the loop wrap to its start,
/// so every loop joins without a seam.
public sealed class MusicSynth
{
    private readonly float[] buffer;
    private readonly float beat;
    /// <summary>
    /// Must not become readonly: Noise is a mutable struct, so Next would then advance a temporary
    /// copy and return the same value on each call.
    /// </summary>
    private Noise noise;

    private MusicSynth(float bpm, int bars, uint seed)
    {
        beat = 60f / bpm;
        // Four beats to the bar: 4 bars at 92 bpm last 16 * 0.652 = 10.43 s, about 230,000
        // samples. This length is also the point where Add wraps.
        buffer = Synth.Buffer(bars * 4 * beat);
        noise = new Noise(seed);
    }

    /// <summary>
    /// Shapes the summed mix in place with tanh. Synth.Clip later rescales the peak, so drive
    /// decides how hard loud passages are squashed rather than how loud the clip ends up.
    /// </summary>
    private float[] Done(float drive = 1.2f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Synth.Soft(buffer[i] * drive);
        return buffer;
    }

    /// <summary>
    /// The double remainder keeps negative positions in range too: with 100 samples, index 103
    /// lands on 3 and index -2 on 98.
    /// </summary>
    private void Add(int index, float value) => buffer[(index % buffer.Length + buffer.Length) % buffer.Length] += value;

    /// <summary>
    /// Positions are worked out from the loop's start rather than added up step by step, so the
    /// truncation to whole samples never builds up into drift.
    /// </summary>
    private int At(float beats) => Synth.Samples(beats * beat);

    // ---- Instruments --------------------------------------------------------------------------

    /// A warm pad chord: two slightly detuned saws per note, softened by a low-pass, slow attack and release.
    private void Pad(float startBeat, float beats, ReadOnlySpan<int> notes, float gain)
    {
        int start = At(startBeat);
        float length = beats * beat, release = 0.6f;
        // Renders 0.6 s beyond the held length to leave room for the release; in the last bar that
        // tail wraps into the first.
        int n = Synth.Samples(length + release);
        foreach (var note in notes)
        {
            float f = Synth.MidiToHz(note);
            // Random starting phases keep the saws of a chord from all jumping at the same
            // instant.
            double p1 = noise.Range(0f, 1f), p2 = noise.Range(0f, 1f);
            // The filters remember earlier samples, so each note gets fresh ones and starts from
            // silence.
            var lp = new OnePole(900f);
            var lp2 = new OnePole(1400f);
            for (int i = 0; i < n; i++)
            {
                float t = i * Synth.Dt;
                // The 0.3% offsets put a 220 Hz note at 220.66 and 219.34 Hz, which beat against
                // each other about 1.3 times a second.
                p1 += f * 1.003f * Synth.Dt; p2 += f * 0.997f * Synth.Dt;
                float saw = (float)(2 * (p1 - Math.Floor(p1)) - 1) + (float)(2 * (p2 - Math.Floor(p2)) - 1);
                float env = MathF.Min(1f, t / 0.35f) * (t > length ? MathF.Exp(-(t - length) / (release * 0.4f)) : 1f);
                Add(start + i, lp2.Process(lp.Process(saw)) * env * gain);
            }
        }
    }

    /// A plucked note: a few harmonics, the higher ones dying first.
    private void Pluck(float startBeat, int note, float gain, float decay = 0.35f, float brightness = 1f)
    {
        int start = At(startBeat);
        float f = Synth.MidiToHz(note);
        // Four decay times are enough: at brightness 1 the fundamental is down to roughly 0.1% of
        // its level by then.
        int n = Synth.Samples(decay * 4f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            float s = 0;
            // Harmonic h starts at 1/h strength and decays h times as fast as the fundamental.
            // Brightness multiplies that rate, so a larger value makes all five die sooner.
            for (int h = 1; h <= 5; h++)
                s += MathF.Sin(Synth.Tau * f * h * t) / h * MathF.Exp(-t * h * brightness / decay);
            Add(start + i, s * Synth.Hit(t, 0.003f, decay * 1.5f) * gain);
        }
    }

    /// A round bass: a sine with a little grit.
    private void Bass(float startBeat, float beats, int note, float gain)
    {
        int start = At(startBeat);
        float f = Synth.MidiToHz(note), length = beats * beat;
        int n = Synth.Samples(length + 0.05f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // Saturating the octave above adds overtones, which help the line stay audible where
            // the fundamental is very low, such as 55 Hz for note 33.
            float s = MathF.Sin(Synth.Tau * f * t) + 0.25f * Synth.Soft(3f * MathF.Sin(Synth.Tau * f * 2 * t));
            float env = MathF.Min(1f, t / 0.008f) * (0.6f + 0.4f * MathF.Exp(-t * 6f)) * (t > length ? MathF.Exp(-(t - length) * 60f) : 1f);
            Add(start + i, s * env * gain);
        }
    }

    /// A singing lead: odd harmonics (a soft square) with a vibrato that sets in after the attack.
    private void Lead(float startBeat, float beats, int note, float gain)
    {
        int start = At(startBeat);
        float f = Synth.MidiToHz(note), length = beats * beat;
        int n = Synth.Samples(length + 0.25f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // The vibrato swings the pitch by 0.6% at 5.5 Hz. Its depth is zero until 0.15 s and
            // full from 0.4 s, so short notes stay nearly straight.
            float vib = 1f + 0.006f * MathF.Sin(Synth.Tau * 5.5f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.15f) * 4f);
            // The phase is summed sample by sample because the frequency moves; multiplying the
            // current frequency by t would make the pitch swing grow with time.
            phase += f * vib * Synth.Dt;
            float p = Synth.Tau * (float)phase;
            float s = MathF.Sin(p) + MathF.Sin(3 * p) / 5f + MathF.Sin(5 * p) / 12f;
            float env = MathF.Min(1f, t / 0.03f) * (t > length ? MathF.Exp(-(t - length) / 0.06f) : 0.85f + 0.15f * MathF.Exp(-t * 5f));
            Add(start + i, s * env * gain);
            // A quiet echo a dotted eighth later widens the line.
            Add(start + i + At(0.75f), s * env * gain * 0.28f);
        }
    }

    /// A soft bell for sparkle.
    private void Bell(float startBeat, int note, float gain)
    {
        int start = At(startBeat);
        float f = Synth.MidiToHz(note);
        int n = Synth.Samples(1.4f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // Modulating the phase at 3.5 times the note gives inharmonic, metallic overtones. The
            // depth fades faster than the volume, so the strike is bright and the ring ends close
            // to a plain sine.
            float mod = MathF.Sin(Synth.Tau * f * 3.5f * t) * 1.2f * MathF.Exp(-t * 4f);
            Add(start + i, MathF.Sin(Synth.Tau * f * t + mod) * MathF.Exp(-t * 3f) * Synth.Hit(t, 0.002f, 10f) * gain);
        }
    }

    private void Kick(float startBeat, float gain)
    {
        int start = At(startBeat);
        int n = Synth.Samples(0.4f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // The pitch drops from 143 Hz towards 48 Hz with a time constant of about 36 ms, which
            // makes the thump. A changing frequency again needs a summed phase.
            phase += (48f + 95f * MathF.Exp(-t * 28f)) * Synth.Dt;
            Add(start + i, MathF.Sin(Synth.Tau * (float)phase) * Synth.Hit(t, 0.002f, 0.14f) * gain);
        }
    }

    private void Snare(float startBeat, float gain)
    {
        int start = At(startBeat);
        int n = Synth.Samples(0.3f);
        var bp = Biquad.BandPass(2400f, 0.8f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            // Band-passed noise makes the rattle and a shorter 190 Hz sine the body of the drum.
            float s = bp.Process(noise.Next()) * Synth.Hit(t, 0.001f, 0.07f) * 1.6f + MathF.Sin(Synth.Tau * 190f * t) * Synth.Hit(t, 0.001f, 0.05f) * 0.5f;
            Add(start + i, s * gain);
        }
    }

    private void Hat(float startBeat, float gain, float decay = 0.03f)
    {
        int start = At(startBeat);
        int n = Synth.Samples(decay * 5f);
        var hp = Biquad.HighPass(7000f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Synth.Dt;
            Add(start + i, hp.Process(noise.Next()) * Synth.Hit(t, 0.0005f, decay) * gain);
        }
    }

    // ---- The loops ----------------------------------------------------------------------------

    /// The menu: an easy, hopeful loop in A minor (Am, F, C, G) with a pad, an arpeggio and light drums.
    public static float[] MenuLoop()
    {
        var m = new MusicSynth(92f, 4, 201);
        // The tables hold one row per bar, so more bars need more rows. Arpeggio rows need four
        // notes, since the pattern indexes up to 3.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        int[][] arps = [[69, 72, 76, 81], [65, 69, 72, 77], [67, 72, 76, 79], [67, 71, 74, 79]];
        for (int bar = 0; bar < 4; bar++)
        {
            float b0 = bar * 4;
            m.Pad(b0, 4, chords[bar], 0.045f);
            m.Bass(b0, 1.5f, roots[bar] - 12, 0.28f);
            m.Bass(b0 + 2, 1.5f, roots[bar] - 12, 0.22f);
            m.Bass(b0 + 3.5f, 0.5f, roots[bar], 0.16f);
            int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
            // Eighth notes climb the row and turn back: bar 0 plays 69, 72, 76, 81, 76, 72, 76,
            // 81, with the even steps louder.
            for (int e = 0; e < 8; e++) m.Pluck(b0 + e * 0.5f, arps[bar][pattern[e]], e % 2 == 0 ? 0.14f : 0.1f, 0.3f);
            m.Kick(b0, 0.5f);
            m.Kick(b0 + 2.5f, 0.35f);
            m.Snare(b0 + 1, 0.16f);
            m.Snare(b0 + 3, 0.16f);
            for (int e = 0; e < 8; e++) m.Hat(b0 + e * 0.5f, e % 2 == 1 ? 0.1f : 0.05f);
        }
        m.Bell(0, 88, 0.07f);
        m.Bell(8, 84, 0.07f);
        return m.Done(1.4f);
    }

    /// The casino: a smooth four-on-the-floor lounge groove in E minor (Em7, Cmaj7, Am7, B7) with a walking bass.
    public static float[] CasinoLoop()
    {
        var m = new MusicSynth(118f, 4, 401);
        int[][] chords = [[64, 67, 71, 74], [60, 64, 67, 71], [57, 60, 64, 67], [59, 63, 66, 69]];
        int[] roots = [40, 36, 45, 47];
        for (int bar = 0; bar < 4; bar++)
        {
            float b0 = bar * 4;
            m.Pad(b0, 4, chords[bar], 0.035f);
            // Semitones above the bass root: root, fifth, octave, fifth, one per beat.
            int[] walk = [0, 7, 12, 7];
            for (int q = 0; q < 4; q++) m.Bass(b0 + q, 0.8f, roots[bar] - 12 + walk[q], q == 0 ? 0.28f : 0.2f);
            foreach (var off in (ReadOnlySpan<float>)[0.5f, 1.5f, 2.5f, 3.5f])
                foreach (var note in chords[bar]) m.Pluck(b0 + off, note, 0.045f, 0.12f, 1.2f);
            for (int q = 0; q < 4; q++) m.Kick(b0 + q, 0.45f);
            m.Snare(b0 + 1, 0.14f);
            m.Snare(b0 + 3, 0.14f);
            for (int e = 0; e < 8; e++) m.Hat(b0 + e * 0.5f, e % 2 == 1 ? 0.11f : 0.04f);
            m.Bell(b0 + 3.5f, chords[bar][3] + 12, 0.05f);
        }
        return m.Done(1.3f);
    }

    /// <summary>
    /// CityLoop and CityLayer share this tempo and both ask for four bars, so their buffers have
    /// equal length. Changing either on its own would let the two drift apart when looped together.
    /// </summary>
    private const float CityBpm = 104f;
    private static readonly int[][] CityChords = [[62, 65, 69], [58, 62, 65], [60, 65, 69], [60, 64, 67]];
    private static readonly int[] CityRoots = [38, 34, 41, 36];

    /// The city: a driving groove in D minor (Dm, Bb, F, C) with punchy drums, a moving bass and chord stabs.
    public static float[] CityLoop()
    {
        var m = new MusicSynth(CityBpm, 4, 301);
        for (int bar = 0; bar < 4; bar++)
        {
            float b0 = bar * 4;
            m.Pad(b0, 4, CityChords[bar], 0.03f);
            int root = CityRoots[bar];
            int[] bassLine = [0, 0, 12, 0, 0, 7, 12, 10];
            for (int e = 0; e < 8; e++) m.Bass(b0 + e * 0.5f, 0.42f, root + bassLine[e], e == 0 ? 0.3f : 0.24f);
            foreach (var off in (ReadOnlySpan<float>)[0.5f, 1.5f, 2.75f, 3.5f])
                foreach (var note in CityChords[bar]) m.Pluck(b0 + off, note + 12, 0.06f, 0.14f, 1.4f);
            m.Kick(b0, 0.6f);
            m.Kick(b0 + 1.75f, 0.4f);
            m.Kick(b0 + 2, 0.55f);
            m.Snare(b0 + 1, 0.3f);
            m.Snare(b0 + 3, 0.3f);
            // A pickup into the repeat: it starts a quarter beat before the end, and its last 0.16
            // s or so wraps into the first bar.
            if (bar == 3) m.Snare(b0 + 3.75f, 0.16f);
            // Sixteenth notes, louder on each half beat (s % 4 == 2). Steps 6 and 14, beats 1.5
            // and 3.5 of the bar, also ring longer, like an open hat.
            for (int s = 0; s < 16; s++) m.Hat(b0 + s * 0.25f, s % 4 == 2 ? 0.12f : 0.05f, s % 8 == 6 ? 0.09f : 0.025f);
        }
        return m.Done(1.3f);
    }

    /// A second layer for the city loop, same tempo, key and length: a lead tune and bells answering it.
    public static float[] CityLayer()
    {
        var m = new MusicSynth(CityBpm, 4, 401);
        // (beat, length in beats, note) over the four bars, on the D minor pentatonic.
        (float at, float len, int note)[] tune =
        [
            (0, 1.5f, 74), (1.5f, 0.5f, 72), (2, 1, 69), (3, 1, 72),
            (4, 1.5f, 70), (5.5f, 0.5f, 69), (6, 2, 65),
            (8, 1, 69), (9, 0.5f, 72), (9.5f, 0.5f, 74), (10, 1.5f, 77), (11.5f, 0.5f, 76),
            (12, 1, 74), (13, 1, 72), (14, 2, 74),
        ];
        // Holding 92% of the written length starts each release just before the next note, so
        // repeated attacks stay distinct.
        foreach (var (at, len, note) in tune) m.Lead(at, len * 0.92f, note, 0.16f);
        foreach (var (at, note) in (ReadOnlySpan<(float, int)>)[(3.5f, 81), (7.5f, 77), (11f, 84), (15.5f, 81)]) m.Bell(at, note, 0.08f);
        // The quarter-beat shift puts these hats between the eighth notes, off the accented hats
        // of CityLoop.
        for (int bar = 0; bar < 4; bar++)
            for (int e = 0; e < 8; e++) m.Hat(bar * 4 + e * 0.5f + 0.25f, 0.04f, 0.02f);
        return m.Done(1.2f);
    }
}
