namespace Skyline.Game.Content.Sounds;

public enum Vowel { A, E, I, O, U, Uh, Ae }

/// What starts a syllable: nothing, breath, hissing, a stop burst or a hum.
public enum Consonant { None, H, S, Sh, T, K, M }

/// One piece of speech: a vowel gliding to another, with a pitch glide (multiples of the speaker's base pitch).
public readonly record struct Segment(float Duration, Vowel From, Vowel To, float PitchFrom, float PitchTo, float Loudness, Consonant Onset = Consonant.None);

/// A speaker: base pitch, formant scale (larger for smaller voices), breathiness and vibrato.
public readonly record struct Speaker(float BasePitch, float FormantScale, float Breath, float Vibrato, float OpenQuotient)
{
    public static Speaker Man(float pitch = 118f) => new(pitch, 1f, 0.06f, 0.012f, 0.6f);
    public static Speaker Woman(float pitch = 215f) => new(pitch, 1.17f, 0.1f, 0.016f, 0.66f);
}

/// A small formant synthesizer: a glottal pulse train shaped by four vocal-tract resonances, with breath noise
/// and consonant onsets. Used for the city's voices: grunts, screams, remarks and phone babble.
public static class VoiceSynth
{
    // Formant frequencies (Hz) of an adult male voice; smaller voices scale them up.
    private static readonly float[,] Formants =
    {
        { 730, 1090, 2440, 3400 }, // A as in "father"
        { 530, 1840, 2480, 3500 }, // E as in "bed"
        { 300, 2250, 2950, 3600 }, // I as in "see"
        { 570, 840, 2410, 3300 },  // O as in "law"
        { 320, 900, 2240, 3300 },  // U as in "boot"
        { 640, 1190, 2390, 3400 }, // Uh as in "but"
        { 660, 1720, 2410, 3450 }, // Ae as in "cat"
    };

    private static readonly float[] FormantGain = [1f, 0.62f, 0.32f, 0.14f];
    private static readonly float[] FormantQ = [7f, 11f, 16f, 20f];

    public static float[] Render(ReadOnlySpan<Segment> segments, Speaker speaker, uint seed, float tail = 0.08f)
    {
        float total = tail;
        foreach (var s in segments) total += s.Duration;
        var output = Synth.Buffer(total);
        var noise = new Noise(seed);
        Span<Biquad> tract = stackalloc Biquad[4];
        var jitter = new OnePole(18f);
        var loud = new OnePole(70f);
        var hiss = Biquad.HighPass(4200f);
        var shush = Biquad.BandPass(2600f, 2.2f);
        var hum = Biquad.LowPass(420f);
        double phase = 0;
        float lastPulse = 0;
        float vibratoPhase = noise.Range(0f, 6f);
        int index = 0;

        foreach (var seg in segments)
        {
            int n = Synth.Samples(seg.Duration);
            int onset = seg.Onset switch
            {
                Consonant.None => 0,
                Consonant.T or Consonant.K => Math.Min(n / 3, Synth.Samples(0.045f)),
                Consonant.M => Math.Min(n / 3, Synth.Samples(0.07f)),
                _ => Math.Min(n / 2, Synth.Samples(0.09f)),
            };
            for (int i = 0; i < n && index < output.Length; i++, index++)
            {
                float t = (float)i / n;
                if ((i & 15) == 0)
                {
                    float glide = t * t * (3 - 2 * t);
                    for (int f = 0; f < 4; f++)
                    {
                        float hz = Synth.Lerp(Formants[(int)seg.From, f], Formants[(int)seg.To, f], glide) * speaker.FormantScale;
                        if (i < onset && seg.Onset == Consonant.M) hz *= f == 0 ? 0.45f : 0.8f;
                        tract[f].SetBandPass(hz, FormantQ[f]);
                    }
                }

                float pitch = speaker.BasePitch * Synth.Lerp(seg.PitchFrom, seg.PitchTo, t);
                vibratoPhase += Synth.Tau * 5.3f * Synth.Dt;
                pitch *= 1f + MathF.Sin(vibratoPhase) * speaker.Vibrato + jitter.Process(noise.Next()) * 0.08f;
                phase += pitch * Synth.Dt;
                phase -= Math.Floor(phase);
                float pulse = Glottal((float)phase, speaker.OpenQuotient);
                float voiced = (pulse - lastPulse) * 18f;
                lastPulse = pulse;

                bool inOnset = i < onset;
                float voicing = 1f, breath = speaker.Breath, direct = 0f;
                if (inOnset)
                {
                    float k = (float)i / Math.Max(1, onset);
                    switch (seg.Onset)
                    {
                        case Consonant.H: voicing = k * k; breath = 0.9f * (1 - k) + speaker.Breath; break;
                        case Consonant.S: voicing = 0; breath = 0; direct = hiss.Process(noise.Next()) * 0.5f * Synth.Bell(k, 1f); break;
                        case Consonant.Sh: voicing = 0; breath = 0; direct = shush.Process(noise.Next()) * 0.8f * Synth.Bell(k, 1f); break;
                        case Consonant.T or Consonant.K:
                            voicing = 0; breath = 0;
                            if (k > 0.6f) direct = noise.Next() * 0.6f * (1 - k) * (seg.Onset == Consonant.T ? 1f : 0.7f);
                            break;
                        case Consonant.M: voicing = 0.8f; breath = 0.01f; break;
                    }
                }
                float source = voiced * voicing + noise.Next() * breath * 1.4f;
                float vowel = 0;
                for (int f = 0; f < 4; f++) vowel += tract[f].Process(source) * FormantGain[f];
                if (inOnset && seg.Onset == Consonant.M) vowel = hum.Process(vowel) * 2f;
                float envelope = loud.Process(seg.Loudness);
                output[index] = (vowel + direct) * envelope;
            }
        }
        // Let the last resonance ring out instead of stopping dead.
        for (; index < output.Length; index++) output[index] *= 0;
        Synth.Fade(output, 0.004f, 0.03f);
        return output;
    }

    /// One period of a smooth glottal flow pulse (phase 0 to 1), open for the open quotient.
    private static float Glottal(float p, float open)
    {
        float rise = open * 0.66f;
        if (p < rise) return 0.5f * (1 - MathF.Cos(MathF.PI * p / rise));
        if (p < open) return MathF.Cos(0.5f * MathF.PI * (p - rise) / (open - rise));
        return 0;
    }

    // ---- Kinds of voice sounds -----------------------------------------------------------------

    /// A short effort or pain sound: breath, then a falling "uh".
    public static float[] Grunt(Speaker speaker, uint seed, float pitch = 1f, float length = 0.26f)
    {
        var r = new Noise(seed);
        Vowel v = r.Next() > 0 ? Vowel.Uh : Vowel.A;
        Segment[] segs =
        [
            new(0.05f, v, v, 1.1f * pitch, 1.15f * pitch, 0.5f, Consonant.H),
            new(length, v, Vowel.Uh, 1.2f * pitch, 0.82f * pitch, 1f),
            new(0.06f, Vowel.Uh, Vowel.Uh, 0.8f * pitch, 0.75f * pitch, 0f),
        ];
        return Render(segs, speaker, seed);
    }

    /// A scream: a high, strained "aah" that rises, holds with a tremble and falls away.
    public static float[] Scream(Speaker speaker, uint seed, float pitch = 2.7f, float length = 1.0f)
    {
        var strained = speaker with { Breath = speaker.Breath + 0.14f, Vibrato = 0.035f, OpenQuotient = 0.5f };
        var r = new Noise(seed);
        Vowel start = r.Next() > 0 ? Vowel.Ae : Vowel.A;
        Segment[] segs =
        [
            new(0.08f, start, Vowel.A, pitch * 0.85f, pitch, 0.6f, Consonant.H),
            new(length * 0.55f, Vowel.A, Vowel.A, pitch, pitch * 1.12f, 1f),
            new(length * 0.45f, Vowel.A, Vowel.Uh, pitch * 1.12f, pitch * 0.8f, 0.55f),
            new(0.05f, Vowel.Uh, Vowel.Uh, pitch * 0.8f, pitch * 0.7f, 0f),
        ];
        var data = Render(segs, strained, seed);
        for (int i = 0; i < data.Length; i++) data[i] = Synth.Soft(data[i] * 2.2f);
        return data;
    }

    /// A short exclamation: "hey!", "whoa!", "oi!".
    public static float[] Exclaim(Speaker speaker, uint seed)
    {
        var r = new Noise(seed);
        int kind = r.Range(0, 2);
        Segment[] segs = kind switch
        {
            0 => [new(0.07f, Vowel.E, Vowel.E, 1.35f, 1.45f, 0.6f, Consonant.H), new(0.26f, Vowel.E, Vowel.I, 1.5f, 1.05f, 1f), new(0.05f, Vowel.I, Vowel.I, 1f, 1f, 0f)],
            1 => [new(0.12f, Vowel.U, Vowel.O, 1.2f, 1.55f, 0.8f, Consonant.M), new(0.3f, Vowel.O, Vowel.A, 1.55f, 0.95f, 1f), new(0.05f, Vowel.A, Vowel.A, 0.9f, 0.9f, 0f)],
            _ => [new(0.22f, Vowel.O, Vowel.I, 1.5f, 1.2f, 1f), new(0.06f, Vowel.I, Vowel.I, 1.1f, 1.1f, 0f),
                  new(0.08f, Vowel.E, Vowel.E, 1.2f, 1.25f, 0.5f, Consonant.H), new(0.22f, Vowel.E, Vowel.I, 1.35f, 1.0f, 0.9f), new(0.05f, Vowel.I, Vowel.I, 1f, 1f, 0f)],
        };
        return Render(segs, speaker, seed);
    }

    private static readonly Consonant[] Onsets = [Consonant.None, Consonant.H, Consonant.S, Consonant.Sh, Consonant.T, Consonant.K, Consonant.M, Consonant.T, Consonant.M];
    private static readonly Vowel[] Vowels = [Vowel.A, Vowel.E, Vowel.I, Vowel.O, Vowel.U, Vowel.Uh, Vowel.Ae, Vowel.E, Vowel.A];

    /// Speech-like babble: words of one to three syllables with natural intonation, pauses between phrases.
    /// Ending pitch up makes it sound like a question or a cheerful remark.
    public static float[] Babble(Speaker speaker, uint seed, float seconds, float liveliness = 1f, bool endUp = false)
    {
        var r = new Noise(seed);
        var segs = new List<Segment>();
        float t = 0;
        float phraseStart = 0;
        float phraseLength = r.Range(1.1f, 2.0f);
        while (t < seconds)
        {
            int syllables = r.Range(1, 3);
            for (int s = 0; s < syllables; s++)
            {
                float d = r.Range(0.11f, 0.2f);
                float phraseT = Math.Clamp((t - phraseStart) / phraseLength, 0f, 1f);
                float declination = 1.12f - 0.22f * phraseT;
                bool stressed = s == 0;
                bool last = t + d >= seconds - 0.15f;
                float p0 = declination * (stressed ? 1.12f : 1f) * (1f + r.Next() * 0.06f * liveliness);
                float p1 = p0 * (stressed ? 0.94f : 0.98f);
                if (last && endUp) p1 = p0 * 1.3f;
                var from = Vowels[r.Range(0, Vowels.Length - 1)];
                var to = r.Next() > 0.3f ? from : Vowels[r.Range(0, Vowels.Length - 1)];
                segs.Add(new Segment(d, from, to, p0, p1, stressed ? 1f : 0.78f, Onsets[r.Range(0, Onsets.Length - 1)]));
                t += d;
            }
            float gap = r.Next() > 0.55f ? r.Range(0.18f, 0.38f) : r.Range(0.03f, 0.08f);
            segs.Add(new Segment(gap, Vowel.Uh, Vowel.Uh, 0.9f, 0.9f, 0f));
            t += gap;
            if (t - phraseStart > phraseLength)
            {
                phraseStart = t;
                phraseLength = r.Range(1.1f, 2.0f);
            }
        }
        return Render(segs.ToArray(), speaker, seed);
    }

    /// A firm shouted order: short strong syllables with a stop before the last.
    public static float[] Shout(Speaker speaker, uint seed)
    {
        var loud = speaker with { OpenQuotient = 0.48f, Breath = 0.05f };
        var r = new Noise(seed);
        int kind = r.Range(0, 2);
        Segment[] segs = kind switch
        {
            0 => [new(0.1f, Vowel.A, Vowel.A, 1.6f, 1.6f, 0.3f, Consonant.S), new(0.3f, Vowel.A, Vowel.O, 1.75f, 1.4f, 1f, Consonant.T), new(0.09f, Vowel.O, Vowel.O, 1.3f, 1.3f, 0.0f, Consonant.K)],
            1 => [new(0.18f, Vowel.I, Vowel.I, 1.55f, 1.7f, 0.9f, Consonant.S), new(0.34f, Vowel.I, Vowel.I, 1.8f, 1.35f, 1f), new(0.05f, Vowel.I, Vowel.I, 1.3f, 1.3f, 0f)],
            _ => [new(0.2f, Vowel.Ae, Vowel.Ae, 1.6f, 1.7f, 0.9f, Consonant.H), new(0.12f, Vowel.Uh, Vowel.Uh, 1.5f, 1.45f, 0.0f, Consonant.S),
                  new(0.32f, Vowel.Uh, Vowel.Uh, 1.75f, 1.3f, 1f, Consonant.T), new(0.05f, Vowel.Uh, Vowel.Uh, 1.2f, 1.2f, 0f)],
        };
        var data = Render(segs, loud, seed);
        for (int i = 0; i < data.Length; i++) data[i] = Synth.Soft(data[i] * 1.6f);
        return data;
    }
}
