using System.Globalization;

namespace Skyline.Platform;

/// Starts and ends a recorded or replayed run for any host. A recording notes the seed, the start scene, the options
/// that change play (the memory size the game sees, the window size) and the saved data at the start; a replay
/// starts from exactly those, on saves of its own in memory, so playing a recording never touches the player's saves.
public static class ReplaySession
{
    /// Begins journaling the engine's frames. Call after the saves are open and before the first scene loads.
    public static FrameRecorder Record(Engine engine)
    {
        var recorder = new FrameRecorder();
        engine.Journal = recorder;
        return recorder;
    }

    /// Begins journaling the engine's frames into a file as they come (`--record`): the start is written at once, the
    /// frames about every second. Call after the saves are open and before the first scene loads; throws IOException
    /// or UnauthorizedAccessException when the file cannot be made. End with `recorder.File.Finish(hash)`.
    public static FrameRecorder Record(Engine engine, string path, string scene, IReadOnlyDictionary<string, PrefValue> startPrefs)
    {
        var recorder = new FrameRecorder(RecordingWriter.Create(path, scene, engine.Options.Seed, OptionsOf(engine.Options), startPrefs));
        engine.Journal = recorder;
        return recorder;
    }

    /// The recording of a run that has ended: its frames, its start and the state hash it ended with (taken while
    /// its scene still stood: `StateHash.Of`).
    public static Recording Finish(Engine engine, FrameRecorder recorder, string scene, IReadOnlyDictionary<string, PrefValue> startPrefs, ulong endHash) => new()
    {
        Scene = scene,
        Seed = engine.Options.Seed,
        Options = OptionsOf(engine.Options),
        StartPrefs = startPrefs,
        FrameCount = recorder.Frames,
        FrameBytes = recorder.FrameBytes(),
        StateHash = endHash,
    };

    private static Dictionary<string, string> OptionsOf(LaunchOptions options) => new(StringComparer.Ordinal)
    {
        ["memory-mb"] = SystemServices.MemoryMb.ToString(CultureInfo.InvariantCulture),
        ["size"] = FormattableString.Invariant($"{options.Width}x{options.Height}"),
        ["ads"] = options.Ads == Packs.Ads.AdFill.Loaded ? "loaded" : "unavailable",
        ["analytics"] = Packs.Analytics.AnalyticsSdk.DependencyStatus == Packs.Analytics.AnalyticsSdk.Available ? "available" : "unavailable",
    };

    /// Sets the options a recording was made with (seed, memory size, window size) and opens its start saves in
    /// memory. Call before the engine is made.
    public static void Prepare(Recording recording, LaunchOptions options)
    {
        options.Seed = recording.Seed;
        if (recording.Options.TryGetValue("memory-mb", out var mb) && int.TryParse(mb, NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m > 0)
            options.MemoryMb = m;
        if (recording.Options.TryGetValue("size", out var size) && size.Split('x') is [var w, var h]
            && int.TryParse(w, CultureInfo.InvariantCulture, out int width) && int.TryParse(h, CultureInfo.InvariantCulture, out int height))
        {
            options.Width = Math.Clamp(width, 160, 7680);
            options.Height = Math.Clamp(height, 120, 4320);
            options.SizeGiven = true;
        }
        if (recording.Options.TryGetValue("ads", out var ads))
            options.Ads = ads == "unavailable" ? Packs.Ads.AdFill.Unavailable : Packs.Ads.AdFill.Loaded;
        PrefsStore.Use(recording.StartStore());
    }

    /// Plays the recording's frames in place of the devices.
    public static FramePlayer Replay(Engine engine, Recording recording)
    {
        var player = new FramePlayer(recording);
        engine.Journal = player;
        return player;
    }

    /// The line a replay ends with: its hash, and whether it is the recorded one.
    public static string Verdict(ulong hash, Recording recording) =>
        !recording.Complete
        ? $"state_hash={StateHash.Format(hash)} after the {recording.FrameCount} frames up to where the recording was cut short (its last whole block); it holds no end state to compare with"
        : hash == recording.StateHash
        ? $"state_hash={StateHash.Format(hash)} matches the recording"
        : $"state_hash={StateHash.Format(hash)} differs from the recording's {StateHash.Format(recording.StateHash)}: the replay went another way";
}
