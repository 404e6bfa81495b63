using System.Numerics;

namespace Skyline.Platform;

/// A straight line between two points drawn as a flat ribbon that turns to face the camera (a rope, a bullet
/// trail). The points are in world space, or in the object's space when UseWorldSpace is false, so a line fixed to a
/// moving object follows it.
public sealed class LineRenderer : Component
{
    public Vector3 Start { get; set; }
    public Vector3 End { get; set; }
    public bool UseWorldSpace { get; set; } = true;
    /// Width in metres at each end.
    public float StartWidth { get; set; } = 0.05f;
    public float EndWidth { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    /// Glowing lines (tracers) add their colour to what is behind them instead of covering it.
    public bool Additive { get; set; }
    /// Lit by nothing and untouched by fog (interface pointers, debug lines).
    public bool IgnoreFog { get; set; }

    /// The same width at both ends.
    public float Width
    {
        get => StartWidth;
        set { StartWidth = value; EndWidth = value; }
    }

    /// The same colour at both ends.
    public Color Color
    {
        get => StartColor;
        set { StartColor = value; EndColor = value; }
    }

    public void SetPositions(Vector3 start, Vector3 end)
    {
        Start = start;
        End = end;
    }

    public Vector3 WorldStart => UseWorldSpace ? Start : Owner.TransformPoint(Start);
    public Vector3 WorldEnd => UseWorldSpace ? End : Owner.TransformPoint(End);

    public static LineRenderer Attach(SceneObject obj, Vector3 start, Vector3 end, float width, Color color)
    {
        var line = obj.Add<LineRenderer>();
        line.SetPositions(start, end);
        line.Width = width;
        line.Color = color;
        return line;
    }

    /// The four corners of the ribbon from a to b seen from the eye: start left, start right, end right, end left.
    /// The ribbon lies across the line and across the view direction, so it shows its full width from any side; a
    /// line pointing straight at the eye falls back to a fixed side direction. Returns false for a zero-length line.
    public static bool Ribbon(Vector3 a, Vector3 b, Vector3 eye, float widthA, float widthB, Span<Vector3> corners)
    {
        var along = b - a;
        float length = along.Length();
        if (length < 1e-6f) return false;
        along /= length;
        var toEye = eye - (a + b) * 0.5f;
        var side = Vector3.Cross(along, toEye);
        if (side.LengthSquared() < 1e-8f * MathF.Max(toEye.LengthSquared(), 1f))
        {
            side = Vector3.Cross(along, Vector3.UnitY);
            if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(along, Vector3.UnitX);
        }
        side = Vector3.Normalize(side);
        var ha = side * (widthA * 0.5f);
        var hb = side * (widthB * 0.5f);
        corners[0] = a - ha;
        corners[1] = a + ha;
        corners[2] = b + hb;
        corners[3] = b - hb;
        return true;
    }

    protected override void OnEnabled() => RenderWorld.Current?.Lines.Add(this);
    protected override void OnDisabled() => RenderWorld.Current?.Lines.Remove(this);
}
