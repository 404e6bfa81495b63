/*
 * Paints one whole loading frame from the build's current progress and keeps no state between
 * calls, so the bar moves only when the caller draws again within a Raylib drawing frame.
 */
using System.Numerics;
using Raylib_cs;


namespace Skyline.Desktop.Rendering;

/// What the window shows while a scene builds: the game's name and a bar that follows the build.
public static class LoadingScreen
{
    private static readonly Color Top = new(24, 33, 58, 255), Bottom = new(58, 45, 84, 255);
    private static readonly Color Track = new(255, 255, 255, 40), Fill = new(255, 200, 61, 255);

    public static void Draw(Skyline.Platform.SceneLoad load, Fonts fonts)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The smaller ratio wins, so the 1920x1080 layout fits either way: 2560x1080 gives 1, and
        // 960x1080 gives 0.5.
        float s = MathF.Min(w / 1920f, h / 1080f);
        Raylib.DrawRectangleGradientV(0, 0, w, h, Top, Bottom);

        const string title = "SKYLINE";
        float titleSize = 120f * s;
        // Size and spacing must match the draw call below, or the title sits off centre.
        var titleWidth = Raylib.MeasureTextEx(fonts.Bold, title, titleSize, 8f * s).X;
        Raylib.DrawTextEx(fonts.Bold, title, new Vector2((w - titleWidth) / 2f, h * 0.36f), titleSize, 8f * s, Color.White);

        float barWidth = 760f * s, barHeight = 18f * s;
        var bar = new Rectangle((w - barWidth) / 2f, h * 0.62f, barWidth, barHeight);
        Raylib.DrawRectangleRounded(bar, 1f, 8, Track);
        float progress = Math.Clamp(load.Progress, 0f, 1f);
        // Never narrower than it is high, which keeps the ends round: at full scale 1% would be
        // 7.6 wide and becomes 18.
        if (progress > 0f) Raylib.DrawRectangleRounded(bar with { Width = MathF.Max(barHeight, barWidth * progress) }, 1f, 8, Fill);

        string label = FormattableString.Invariant($"Loading  {progress * 100f:0}%");
        float labelSize = 34f * s;
        var labelWidth = Raylib.MeasureTextEx(fonts.Regular, label, labelSize, 1f).X;
        Raylib.DrawTextEx(fonts.Regular, label, new Vector2((w - labelWidth) / 2f, bar.Y + barHeight + 22f * s), labelSize, 1f, new Color(230, 230, 240, 255));
    }
}
