using Raylib_cs;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Desktop;

/// Puts the player's display settings into the window, at start and whenever one changes: fullscreen (F11 toggles
/// it), the window size, the frame cap, vsync and the frame-rate figure. A measured run (--frames) keeps its own
/// uncapped, unsynchronised window, and a size given on the command line (or by a replay) wins over the setting.
internal sealed class DisplaySettings(LaunchOptions options, bool measured) : IDisposable
{
    public DisplaySettings Attach()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0) GameSettings.FitWindowSizesTo(mw, mh);
        foreach (var s in GameSettings.Display) s.Changed += OnChanged;
        Apply();
        return this;
    }

    private void OnChanged() => Apply();

    public void Apply()
    {
        if (!options.SizeGiven && !Raylib.IsWindowFullscreen() && ParseSize(GameSettings.WindowSize.Value) is var (w, h)
            && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h))
            Raylib.SetWindowSize(w, h);
        if (GameSettings.Fullscreen.Value != Raylib.IsWindowFullscreen() && !measured) ToggleFullscreen();
        if (measured) return;
        Raylib.SetTargetFPS(GameSettings.FrameCap.Value switch { "30" => 30, "120" => 120, "off" => 0, _ => 60 });
        if (GameSettings.Vsync.Value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// Fullscreen at the monitor's own size; back in a window at the size the setting asks for.
    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
            return;
        }
        Raylib.ToggleFullscreen();
        if (ParseSize(GameSettings.WindowSize.Value) is var (w, h)) Raylib.SetWindowSize(w, h);
    }

    private static (int, int)? ParseSize(string size) => GameSettings.ParseSize(size);

    /// Once per frame, from the real keyboard: F11 flips fullscreen (a window matter, outside the game's input).
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) GameSettings.Fullscreen.Value = !GameSettings.Fullscreen.Value;
    }

    /// The frame-rate figure in the corner, when the player asked for it.
    public void DrawOverlay()
    {
        if (GameSettings.ShowFps.Value) Raylib.DrawFPS(12, Raylib.GetScreenHeight() - 34);
    }

    public void Dispose()
    {
        foreach (var s in GameSettings.Display) s.Changed -= OnChanged;
    }
}
