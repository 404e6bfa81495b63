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
Log.OpenFile(Path.Combine(dataDir, "skyline.log"));
Log.Info($"Skyline starting; data folder {dataDir}");
// A save that cannot be used (in use, read-only) still opens: it keeps nothing, and the play screen says why.
PrefsStore.Use(SqlitePrefsBackend.Open(dataDir));
SystemServices.OverrideMemoryMb(options.MemoryMb);
var analytics = Skyline.Platform.Packs.Analytics.SqliteAnalyticsStore.Open(dataDir);
if (analytics is not null) Skyline.Platform.Packs.Analytics.AnalyticsSdk.Sink = analytics.Append;
// The analytics store is what the start-up check looks for; without it the game runs and records nothing.
Skyline.Platform.Packs.Analytics.AnalyticsSdk.DependencyStatus = analytics is not null
    ? Skyline.Platform.Packs.Analytics.AnalyticsSdk.Available : Skyline.Platform.Packs.Analytics.AnalyticsSdk.Unavailable;
Skyline.Platform.Packs.Ads.AdsSdk.Fill = options.Ads;

GameScenes.RegisterAll();
GameScenes.WarmUp();
string scene = options.Scene ?? GameScenes.DefaultScene;
if (!SceneRegistry.Contains(scene))
{
    Console.Error.WriteLine($"skyline: there is no scene \"{scene}\". Scenes: {string.Join(", ", SceneRegistry.Names)}");
    return 2;
}

var engine = new Engine(options).MakeCurrent();
engine.MeasureStages = options.Stages && options.Frames is not null;
FrameStats stats;
string population = "";
try
{
    if (options.Headless)
    {
        stats = new FrameStats();
        engine.Scenes.LoadNow(scene);
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames; i++)
        {
            stats.AddSim(engine.TimedTick(1f / 60f));
            if (engine.MeasureStages) stats.AddStages(engine.StageMs);
        }
        population = Skyline.Game.Flow.PopulationFigures.Describe();
    }
    else
    {
        var host = new DesktopHost(engine, options);
        DesktopExtensions.Attach(host, engine);
        host.Run(scene);
        stats = host.Stats;
        population = host.Population;
    }
}
catch (Exception ex)
{
    Log.Error($"Skyline stopped: {ex}");
    Console.Error.WriteLine($"skyline: the game stopped because of an internal error: {ex.Message}. Details are in {Path.Combine(dataDir, "skyline.log")}.");
    return 1;
}
finally
{
    (PrefsStore.Backend as IDisposable)?.Dispose();
    Skyline.Platform.Packs.Analytics.AnalyticsSdk.Sink = null;
    analytics?.Dispose();
}

engine.LogErrorSummary();
if (engine.MeasureStages) Console.WriteLine(stats.StageSummary());
if (options.Frames is not null) Console.WriteLine(stats.Summary(engine.ErrorCount, population));
Log.CloseFile();
return 0;
