using System.Numerics;

namespace Skyline.Platform;

/// A line of text drawn over the scene at a position on the 1920x1080 reference screen (origin top left).
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";
    public Vector2 Position { get; set; }
    public float FontSize { get; set; } = 36f;
    public Color Color { get; set; } = Color.White;
    public bool Shadow { get; set; } = true;

    protected override void OnEnabled() => RenderWorld.Current?.Texts.Add(this);
    protected override void OnDisabled() => RenderWorld.Current?.Texts.Remove(this);
}
