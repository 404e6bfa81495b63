using System.Diagnostics;
using Raylib_cs;
using Skyline.Desktop.Rendering;
using Skyline.Platform;

namespace Skyline.Desktop;

/// The windowed game: a Raylib window that runs the engine's frame loop and draws the active scene.
internal sealed class DesktopHost(Engine engine, LaunchOptions options)
{
    public const int TargetFps = 60;

    public FrameStats Stats { get; } = new();
    /// The walkers and cars alive when the run ended, for the summary line.
    public string Population { get; private set; } = "";

    /// Hooks that other parts of the desktop layer (interface, audio) add before the loop starts.
    public event Action<SceneRenderer>? RendererCreated;
    public event Action? BeforeTick;
    public event Action? Closing;
    /// Ends the run after the frame in which it turns true (the end of a replay).
    public Func<bool>? StopWhen { get; set; }

    public void Run(string startScene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: a software rasterizer pays for every sample, which doubled the city's frame time.
        // A measured run (--frames) draws as fast as it can, so that a frame's figure is its drawing and nothing else.
        bool measured = options.Frames is not null;
        // The window keeps running while minimised (slowly, drawing nothing), so that the game sees it go to the
        // taskbar and come back: that, and not a focus change, is the game leaving and returning to the foreground.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (measured ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(options.Width, options.Height, "Skyline");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The game window could not be opened (no display or no OpenGL 3.3).");
        WindowSystemErrors.Install();
        Raylib.SetWindowMinSize(LaunchOptions.MinWidth, LaunchOptions.MinHeight);
        Raylib.SetTargetFPS(measured ? 0 : TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's pause key

        using var display = new DisplaySettings(options, measured).Attach();
        var renderer = new SceneRenderer(engine, options.Camera);
        RendererCreated?.Invoke(renderer);
        engine.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A measured run builds its scene before the first frame so that every frame it times is the scene's;
        // otherwise the window shows a loading bar while the scene builds a step per frame.
        // A recorded or replayed run builds it first too, so that the headless host, which always does, replays it alike.
        SceneLoad? loading = null;
        if (measured || engine.Journal is not null) engine.Scenes.LoadNow(startScene);
        else loading = engine.Scenes.LoadAsync(startScene);

        int frame = 0, settleFrames = 0;
        double settleFrom = -1;
        bool first = true;
        // The window's close button, the desktop taking the window away and a stop signal all end the run here,
        // after a whole frame, so that what follows (the recording's end, the log) happens as on quitting.
        while (!Raylib.WindowShouldClose() && !WindowSystemErrors.WindowLost && StopSignals.Requested is null)
        {
            display.Update();
            DesktopInput.Read(engine.Input);
            BeforeTick?.Invoke();
            // A stall (a scene build, the window being dragged) is cut by the clock to its longest frame.
            float dt = first ? 1f / TargetFps : Raylib.GetFrameTime();
            first = false;
            Stats.AddSim(engine.TimedTick(dt));
            // A load the game starts (a door, a restart, "Home") builds behind the same bar as the first one.
            if (engine.Scenes.Loading is { } started && started != loading)
            {
                loading = started;
                settleFrames = 0;
                settleFrom = -1;
            }
            if (engine.MeasureStages) Stats.AddStages(engine.StageMs);

            if (Raylib.IsWindowMinimized())
            {
                // Nobody sees a minimised window: the game ticks on (paused) a few times a second for the
                // window's events, the recording and the return, and draws nothing.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                Raylib.WaitTime(MinimisedFrameSeconds);
                continue;
            }

            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            if (loading is { IsDone: false }) LoadingScreen.Draw(loading, renderer.Fonts);
            else if (loading is not null && !SceneSettled(engine, ref settleFrames, ref settleFrom))
            {
                // The new scene draws underneath (its meshes go up to the GPU) while the full bar still covers it.
                renderer.Draw();
                LoadingScreen.Draw(loading, renderer.Fonts);
            }
            else renderer.Draw();
            display.DrawOverlay();
            // A pad press shorter than a frame falls between the window's polls (it has no pad events); one more poll halves the chance.
            DesktopInput.Sample(engine.Input);
            // Batched 2D drawing (screen texts) must reach the frame before a screenshot reads it back.
            Rlgl.DrawRenderBatchActive();
            frame++;
            bool last = options.Frames is int n && frame >= n || StopWhen?.Invoke() == true;
            if (last && options.ScreenshotPath is { } path) SaveScreenshot(path);
            // The frame's figure includes presenting it: a software rasterizer finishes its work in the swap.
            Raylib.EndDrawing();
            if (!last || options.ScreenshotPath is null) Stats.AddRender(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (last) break;
        }
        WindowSystemErrors.ReportOnce();
        if (StopSignals.Requested is { } signal) Log.Info($"Stopped by {signal}; closing as on quitting.");
        Closing?.Invoke();
        Population = Skyline.Game.Flow.PopulationFigures.Describe();
        // GPU resources go before the window: the GL context dies with it.
        engine.Scenes.Active.Roots.ToList().ForEach(r => r.DestroyNow());
        renderer.Dispose();
        Raylib.CloseWindow();
    }

    /// Real seconds between the ticks of a minimised window.
    private const double MinimisedFrameSeconds = 0.1;

    /// Frames and real seconds a freshly loaded scene runs behind the full loading bar: its start-up places
    /// the hero and fills the map, and the first draws upload its meshes, so the first frame shown is whole.
    private const int SettleFrames = 6;
    private const double SettleSeconds = 0.3;

    private static bool SceneSettled(Engine engine, ref int frames, ref double from)
    {
        double now = engine.Clock.RealTime;
        if (from < 0) from = now;
        frames++;
        return frames > SettleFrames && now - from >= SettleSeconds;
    }

    private static void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {full}");
        else Log.Error($"Could not save the screenshot to {full}");
    }
}
