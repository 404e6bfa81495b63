using System.Numerics;

namespace Skyline.Platform.UI;

/// The root of an interface: its children are laid out on a reference screen of 1920x1080 units that is scaled to
/// the window, blending between matching the width and the height so corners stay corners on any aspect.
public sealed class UICanvas : Component
{
    public static readonly Vector2 DefaultReference = new(1920, 1080);

    public Vector2 referenceResolution = DefaultReference;
    /// 0 scales with the width, 1 with the height; in between blends the two.
    public float matchWidthOrHeight = 0.5f;
    /// Canvases with a higher order draw over and are hit before those with a lower one.
    public int sortOrder;

    /// Window pixels per canvas unit for the current window.
    public float ScaleFactor { get; internal set; } = 1f;
    /// The canvas size in its own units for the current window.
    public Vector2 Size { get; internal set; } = DefaultReference;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log(screen.X / reference.X), logH = MathF.Log(screen.Y / reference.Y);
        return MathF.Exp(logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    /// Window pixels to canvas units.
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 units) => units * ScaleFactor;

    protected override void OnEnabled() => UISystem.Current?.AddCanvas(this);
    protected override void OnDisabled() => UISystem.Current?.RemoveCanvas(this);
}
