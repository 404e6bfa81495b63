using Skyline.Desktop;
using Skyline.Game.Content;
using Skyline.Platform;

// The game's entry point: parse the command line, open the saves and the log, then run windowed or headless.
LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (HelpRequestedException)
{
    Console.WriteLine("Skyline\n" + LaunchOptions.Usage);
    return 0;
}
catch (FormatException ex)
{
    Console.Error.WriteLine($"skyline: {ex.Message}\n{LaunchOptions.Usage}");
    return 2;
}

string dataDir = options.ResolveDataDir();
if (options.AnalyticsReport)
{
    Console.Write(Skyline.Platform.Packs.Analytics.SqliteAnalyticsStore.Report(dataDir));
    return 0;
}
Recording? replay = null;
if (options.ReplayPath is { } replayPath)
{
    try
    {
        replay = Recording.Load(replayPath);
        if (!replay.Complete)
            Console.WriteLine($"{replayPath} was cut short (its run never closed): it plays its {replay.FrameCount} frames up to its last whole block, and no end state can be compared");
    }
    catch (RecordingException ex)
    {
        Console.Error.WriteLine($"skyline: {ex.Message}");
        return 2;
    }
}
Log.OpenFile(Path.Combine(dataDir, "skyline.log"));
Log.Info($"Skyline starting; data folder {dataDir}");
Skyline.Platform.Packs.Analytics.SqliteAnalyticsStore? analytics = null;
if (replay is not null)
{
    // A replay plays on the saves the recording started with, in memory, and records no analytics.
    ReplaySession.Prepare(replay, options);
    SystemServices.OverrideMemoryMb(options.MemoryMb);
}
else
{
    // A save that cannot be used (in use, read-only) still opens: it keeps nothing, and the play screen says why.
    PrefsStore.Use(SqlitePrefsBackend.Open(dataDir));
    // The low quality setting is the low-memory look (from the next scene built); --memory-mb wins over it.
    ApplyQuality();
    Skyline.Game.Flow.GameSettings.Quality.Changed += ApplyQuality;
    analytics = Skyline.Platform.Packs.Analytics.SqliteAnalyticsStore.Open(dataDir);
    if (analytics is not null) Skyline.Platform.Packs.Analytics.AnalyticsSdk.Sink = analytics.Append;
}
// The analytics store is what the start-up check looks for; without it the game runs and records nothing.
// A replay answers the check as its recording did.
Skyline.Platform.Packs.Analytics.AnalyticsSdk.DependencyStatus = analytics is not null || replay?.Options.GetValueOrDefault("analytics") == "available"
    ? Skyline.Platform.Packs.Analytics.AnalyticsSdk.Available : Skyline.Platform.Packs.Analytics.AnalyticsSdk.Unavailable;
Skyline.Platform.Packs.Ads.AdsSdk.Fill = options.Ads;
Skyline.Game.Flow.TimeOfDay.CommandLineHour = options.Hour;

GameScenes.RegisterAll();
GameScenes.WarmUp();
string scene = replay?.Scene ?? options.Scene ?? GameScenes.DefaultScene;
if (!SceneRegistry.Contains(scene))
{
    Console.Error.WriteLine($"skyline: there is no scene \"{scene}\". Scenes: {string.Join(", ", SceneRegistry.Names)}");
    return 2;
}

var engine = new Engine(options).MakeCurrent();
engine.MeasureStages = options.Stages && options.Frames is not null;
// In the window and headless alike, so that a recording made in one replays in the other.
Skyline.Game.Flow.DeveloperKeys.Attach(engine);
var startPrefs = Recording.SnapshotPrefs(PrefsStore.Backend);
FrameRecorder? recorder = null;
if (options.RecordPath is { } recordPath)
{
    // The file is made now and written as play goes, so that a run that ends any way at all leaves its recording.
    try
    {
        recorder = ReplaySession.Record(engine, recordPath, scene, startPrefs);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"skyline: the recording could not be written to {recordPath}: {ex.Message}");
        (PrefsStore.Backend as IDisposable)?.Dispose();
        analytics?.Dispose();
        return 2;
    }
    // The connection to the display breaking ends the process from inside the window library: keep what was played.
    WindowSystemErrors.ConnectionLost = () => recorder.File!.Dispose();
}
StopSignals.Install();
var player = replay is not null ? ReplaySession.Replay(engine, replay) : null;
ulong? endHash = null;
bool recordingWritten = true;
FrameStats stats;
string population = "";
try
{
    if (options.Headless)
    {
        stats = new FrameStats();
        engine.Scenes.LoadNow(scene);
        int frames = player is not null ? Math.Min(replay!.FrameCount, options.Frames ?? int.MaxValue) : options.Frames ?? 600;
        for (int i = 0; i < frames && StopSignals.Requested is null; i++)
        {
            stats.AddSim(engine.TimedTick(1f / 60f));
            if (engine.MeasureStages) stats.AddStages(engine.StageMs);
        }
        if (StopSignals.Requested is { } signal) Log.Info($"Stopped by {signal}; closing as on quitting.");
        if (recorder is not null || player is not null) endHash = StateHash.Of(engine);
        population = Skyline.Game.Flow.PopulationFigures.Describe();
    }
    else
    {
        var host = new DesktopHost(engine, options);
        DesktopExtensions.Attach(host, engine);
        if (player is not null) host.StopWhen = () => player.Finished;
        // The hash is taken before the window closes and the scene goes.
        if (recorder is not null || player is not null) host.Closing += () => endHash = StateHash.Of(engine);
        host.Run(scene);
        stats = host.Stats;
        population = host.Population;
    }
    if (recorder is not null && endHash is { } recordedHash) recordingWritten = SaveRecording(recordedHash);
}
catch (Exception ex)
{
    Log.Error($"Skyline stopped: {ex}");
    Console.Error.WriteLine($"skyline: the game stopped because of an internal error: {ex.Message}. Details are in {Path.Combine(dataDir, "skyline.log")}.");
    // The run that stopped is the one most worth sending with a report: its recording is kept.
    if (recorder is not null)
    {
        ulong stoppedHash = 0;
        try { stoppedHash = StateHash.Of(engine); }
        catch (Exception hashError) { Log.Error($"The stopped run's state could not be hashed: {hashError.Message}"); }
        SaveRecording(stoppedHash);
    }
    return 1;
}
finally
{
    // Whatever happened, the frames played so far are in the file (a run that wrote no end plays as one cut short).
    recorder?.File?.Dispose();
    (PrefsStore.Backend as IDisposable)?.Dispose();
    Skyline.Platform.Packs.Analytics.AnalyticsSdk.Sink = null;
    analytics?.Dispose();
}

engine.LogErrorSummary();
if (!recordingWritten) return 1;
if (player is not null && endHash is { } hash)
{
    Console.WriteLine(ReplaySession.Verdict(hash, replay!));
    if (!player.Finished) Console.WriteLine($"the replay stopped after {player.Frames} of its {replay!.FrameCount} frames");
}
if (engine.MeasureStages) Console.WriteLine(stats.StageSummary());
if (options.Frames is not null) Console.WriteLine(stats.Summary(engine.ErrorCount, population));
Log.CloseFile();
return 0;

bool SaveRecording(ulong hash)
{
    var file = recorder!.File!;
    try
    {
        file.Finish(hash);
        Console.WriteLine($"state_hash={StateHash.Format(hash)} recorded {file.WrittenFrames} frames into {file.Path}");
        return true;
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"skyline: the recording could not be written to {options.RecordPath}: {ex.Message}");
        return false;
    }
}

void ApplyQuality() => SystemServices.OverrideMemoryMb(options.MemoryMb
    ?? (Skyline.Game.Flow.GameSettings.Quality.Value == "low" ? Skyline.Game.Flow.GameSettings.LowQualityMemoryMb : null));
