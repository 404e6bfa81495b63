using Skyline.Platform;

namespace Skyline.Game.Content.Effects;

/// Fades a line renderer out over its lifetime in game time, then destroys the object (bullet trails). Starts over
/// each time the object is shown.
public sealed class LineFade : Behaviour
{
    public float lifetime = 0.12f;
    public bool destroyWhenDone = true;

    private LineRenderer? line;
    private Color start, end;
    private float age;

    protected override void OnCreated()
    {
        line = Get<LineRenderer>();
        if (line is null) return;
        start = line.StartColor;
        end = line.EndColor;
    }

    protected override void OnEnabled()
    {
        age = 0f;
        if (line is null) return;
        line.StartColor = start;
        line.EndColor = end;
    }

    protected override void Update()
    {
        if (line is null) return;
        age += Time.Delta;
        float k = lifetime > 0f ? Math.Clamp(1f - age / lifetime, 0f, 1f) : 0f;
        line.StartColor = start.WithAlpha(start.A * k);
        line.EndColor = end.WithAlpha(end.A * k);
        if (k <= 0f && destroyWhenDone && !Owner.IsDestroyed) Owner.Destroy();
    }
}
