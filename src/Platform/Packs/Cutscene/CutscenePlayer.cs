namespace Skyline.Platform.Packs.Cutscene;

/// Plays a timeline of tracks and named events. It starts when its object is shown (when `playOnEnable`), runs on
/// game time or real time, can be sought and skipped, and raises `stopped` with itself when it ends, is skipped or
/// is stopped. Events fire, by name, when the playing time crosses them; a seek or a skip passes them silently.
public sealed class CutscenePlayer : Behaviour
{
    public bool playOnEnable = true;
    /// Real time keeps a cutscene running while the game's time scale is 0.
    public bool useRealTime;
    /// Receives each event by name (as a by-name call) besides the `eventRaised` listeners.
    public SceneObject? eventReceiver;
    /// Keys that skip the cutscene while it plays.
    public Key[] skipKeys = [];

    public readonly List<CutsceneTrack> tracks = [];
    private readonly List<(float Time, string Name)> events = [];

    public event Action<CutscenePlayer>? stopped;
    public event Action<string>? eventRaised;

    public float time { get; private set; }
    public bool isPlaying { get; private set; }
    /// The end of the longest track or the last event, unless set longer.
    public float duration
    {
        get
        {
            float end = minimumDuration;
            foreach (var track in tracks) end = MathF.Max(end, track.End);
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => minimumDuration = value;
    }
    private float minimumDuration;

    public T Add<T>(T track) where T : CutsceneTrack
    {
        tracks.Add(track);
        return track;
    }

    public void Event(float at, string name)
    {
        int i = events.FindLastIndex(e => e.Time <= at) + 1;
        events.Insert(i, (at, name));
    }

    protected override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisabled() => isPlaying = false;

    /// From the start.
    public void Play()
    {
        foreach (var track in tracks)
            if (track is ClipTrack clips) clips.Rewind();
        time = 0f;
        isPlaying = true;
        foreach (var (at, name) in events)
            if (at <= 0f) Raise(name);
        Apply();
    }

    /// Moves to time t without firing the events in between; the tracks show that moment.
    public void Seek(float t)
    {
        time = Math.Clamp(t, 0f, duration);
        Apply();
    }

    /// Straight to the end, as it would look there, and stopped.
    public void Skip()
    {
        if (!isPlaying) return;
        Seek(duration);
        Stop();
    }

    public void Stop()
    {
        if (!isPlaying) return;
        isPlaying = false;
        stopped?.Invoke(this);
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        if (SkipPressed())
        {
            Skip();
            return;
        }
        float step = useRealTime ? Time.RealDelta : Time.Delta;
        float from = time, end = duration;
        time = MathF.Min(time + step, end);
        foreach (var (at, name) in events)
            if (at > from && at <= time) Raise(name);
        if (!isPlaying) return;
        Apply();
        if (time >= end) Stop();
    }

    private bool SkipPressed()
    {
        var input = Engine.Current?.Input;
        if (input is null) return false;
        foreach (var key in skipKeys)
            if (input.WasPressed(key)) return true;
        return false;
    }

    private void Raise(string name)
    {
        eventRaised?.Invoke(name);
        if (eventReceiver.Exists()) eventReceiver.SendMessage(name);
    }

    private void Apply()
    {
        foreach (var track in tracks) track.Evaluate(time);
    }
}
