using Skyline.Platform.Audio;

namespace Skyline.Game.Content.Sounds;

/// Small building blocks for making sounds in code: a seeded noise source, filters, envelopes and buffer helpers.
/// Everything renders at one sample rate, mono.
public static class Synth
{
    public const int Rate = 22050;
    public const float Dt = 1f / Rate;
    public const float Tau = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    public static AudioClip Clip(string name, float[] data, float peak = 0.9f)
    {
        Normalize(data, peak);
        return new AudioClip(name, data, 1, Rate);
    }

    public static void Normalize(float[] data, float peak)
    {
        float max = 0;
        foreach (var s in data) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < data.Length; i++) data[i] *= k;
    }

    /// Short linear fades at both ends so a clip never starts or stops with a click.
    public static void Fade(float[] data, float inSeconds = 0.003f, float outSeconds = 0.01f)
    {
        int a = Math.Min(data.Length, Samples(inSeconds)), b = Math.Min(data.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) data[i] *= (float)i / a;
        for (int i = 0; i < b; i++) data[data.Length - 1 - i] *= (float)i / b;
    }

    /// Makes a loop seamless by blending its last part into its start; the clip gets shorter by that overlap.
    public static float[] LoopCrossfade(float[] data, float seconds)
    {
        int n = Math.Min(Samples(seconds), data.Length / 3);
        var result = new float[data.Length - n];
        Array.Copy(data, result, result.Length);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            result[i] = data[i] * MathF.Sqrt(t) + data[result.Length + i] * MathF.Sqrt(1 - t);
        }
        return result;
    }

    public static void MixInto(float[] target, float[] source, float atSeconds, float gain = 1f)
    {
        int start = Samples(atSeconds);
        for (int i = 0; i < source.Length && start + i < target.Length; i++)
            if (start + i >= 0) target[start + i] += source[i] * gain;
    }

    /// Soft saturation for grit and to tame peaks.
    public static float Soft(float x) => MathF.Tanh(x);

    /// Attack-then-exponential-decay envelope.
    public static float Hit(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// A bell-shaped rise and fall over a span (0 outside it).
    public static float Bell(float t, float length)
    {
        if (t <= 0 || t >= length) return 0;
        float x = t / length;
        return MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

/// A seeded white-noise source (xorshift), so every run makes the same sounds.
public struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 8388608f - 1f;
    }

    /// A whole number from min to max, both included.
    public int Range(int min, int max) => min + (int)((Next() * 0.5f + 0.5f) * (max - min + 1) * 0.9999f);

    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

/// A two-pole filter (low-pass, high-pass, band-pass) whose frequency can change per sample.
public struct Biquad
{
    private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q = 0.707f) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public void SetLowPass(float hz, float q = 0.707f)
    {
        Prepare(hz, q, out float cos, out float alpha);
        float a0 = 1 + alpha;
        b0 = (1 - cos) / 2 / a0; b1 = (1 - cos) / a0; b2 = b0;
        a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
    }

    public void SetHighPass(float hz, float q = 0.707f)
    {
        Prepare(hz, q, out float cos, out float alpha);
        float a0 = 1 + alpha;
        b0 = (1 + cos) / 2 / a0; b1 = -(1 + cos) / a0; b2 = b0;
        a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
    }

    /// Band-pass with a peak gain of 1 at the centre.
    public void SetBandPass(float hz, float q)
    {
        Prepare(hz, q, out float cos, out float alpha);
        float a0 = 1 + alpha;
        b0 = alpha / a0; b1 = 0; b2 = -alpha / a0;
        a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
    }

    private static void Prepare(float hz, float q, out float cos, out float alpha)
    {
        hz = Math.Clamp(hz, 10f, Synth.Rate * 0.45f);
        float w = Synth.Tau * hz / Synth.Rate;
        cos = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2 * MathF.Max(0.05f, q));
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }
}

/// A one-pole low-pass: cheap smoothing for noise and control signals.
public struct OnePole(float hz)
{
    private float k = 1f - MathF.Exp(-Synth.Tau * hz / Synth.Rate);
    private float y;

    public void SetFrequency(float hz) => k = 1f - MathF.Exp(-Synth.Tau * hz / Synth.Rate);

    public float Process(float x)
    {
        y += (x - y) * k;
        return y;
    }
}
