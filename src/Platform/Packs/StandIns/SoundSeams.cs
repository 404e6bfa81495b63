namespace Skyline.Platform.Packs.StandIns;

/// A sound the game plays by reference: a name and a length in seconds.
public sealed class SoundClip(string name, float length)
{
    public string name { get; } = name;
    public float length { get; } = length;
    public override string ToString() => name;
}

/// An audio source as the game drives it.
public interface ISoundSource
{
    SoundClip? clip { get; set; }
    bool loop { get; set; }
    float volume { get; set; }
    float pitch { get; set; }
    bool playOnAwake { get; set; }
    bool isPlaying { get; }
    void Play();
    void Stop();
    void PlayOneShot(SoundClip? clip, float volumeScale = 1f);
}

/// The global listener volume (0 to 1) the mixer multiplies every source by.
public static class SoundListener
{
    private static float volume = 1f;
    public static float Volume { get => volume; set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
}

/// An audio source that keeps the playing state in game time without a device: the main clip plays until its length
/// has passed (or forever when looping) and one-shots count as playing for their own length.
public sealed class SoundSourceStandIn : Behaviour, ISoundSource
{
    private float mainLeft, oneShotLeft;
    private bool playing;

    public SoundClip? clip { get; set; }
    public bool loop { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool playOnAwake { get; set; }
    public bool isPlaying => Owner.ActiveInHierarchy && (playing || oneShotLeft > 0f);

    /// Every clip started on this source (main plays and one-shots), oldest first; tests and the debug overlay read it.
    public List<SoundClip> History { get; } = [];
    public float LastOneShotVolume { get; private set; }

    public void Play()
    {
        if (clip is null) { playing = false; return; }
        playing = true;
        mainLeft = clip.length;
        History.Add(clip);
    }

    public void Stop() { playing = false; oneShotLeft = 0f; }

    public void PlayOneShot(SoundClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        oneShotLeft = MathF.Max(oneShotLeft, shot.length);
        LastOneShotVolume = volumeScale;
        History.Add(shot);
    }

    protected override void OnEnabled()
    {
        if (playOnAwake) Play();
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        if (oneShotLeft > 0f) oneShotLeft -= dt;
        if (!playing || loop) return;
        mainLeft -= dt;
        if (mainLeft <= 0f) playing = false;
    }
}
