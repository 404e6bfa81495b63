namespace Skyline.Platform.Audio;

/// A sound in memory: PCM samples in -1 to 1, mono or stereo (interleaved), at a sample rate.
public sealed class AudioClip
{
    public string name { get; }
    public int frequency { get; }
    public int channels { get; }
    /// Interleaved samples, frames * channels long.
    public float[] Data { get; }

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        Data = data;
    }

    /// Number of sample frames.
    public int samples => Data.Length / channels;
    public float length => (float)samples / frequency;

    /// Largest absolute sample (for checks and normalising).
    public float Peak()
    {
        float peak = 0;
        foreach (var s in Data) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// Root mean square of the samples.
    public float Rms()
    {
        if (Data.Length == 0) return 0;
        double sum = 0;
        foreach (var s in Data) sum += s * s;
        return (float)Math.Sqrt(sum / Data.Length);
    }

    /// The sample of a channel at a fractional frame, linearly interpolated; wraps when looping.
    internal float Read(double frame, int channel, bool loop)
    {
        int n = samples;
        if (n == 0) return 0;
        int i0 = (int)frame;
        float t = (float)(frame - i0);
        int i1 = i0 + 1;
        if (loop) { i0 %= n; i1 %= n; }
        else
        {
            if (i0 >= n) return 0;
            if (i1 >= n) i1 = n - 1;
        }
        int c = channels == 1 ? 0 : Math.Min(channel, 1);
        float a = Data[i0 * channels + c], b = Data[i1 * channels + c];
        return a + (b - a) * t;
    }
}
