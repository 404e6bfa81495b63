using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The on-screen stick steps back on the desktop: it fades out while the keyboard or a pad moves the hero, and comes
/// back the moment the pointer takes hold of it.
public sealed class JoystickFade : Behaviour
{
    public UIJoystick? stick;
    /// How much of the stick still shows while faded, and how fast it fades either way (of the full change per second).
    public float fadedAlpha = 0.15f, fadePerSecond = 4f;

    private UIImage[] images = [];
    private float[] fullAlpha = [];
    private float shown = 1f;
    private bool faded;

    public bool Faded => faded;

    protected override void OnFirstFrame()
    {
        if (!stick.Exists()) return;
        images = stick.Owner.GetAllInChildren<UIImage>(includeInactive: true).ToArray();
        fullAlpha = new float[images.Length];
        for (int i = 0; i < images.Length; i++) fullAlpha[i] = images[i].color.A;
    }

    protected override void Update()
    {
        if (!stick.Exists()) return;
        if (stick.IsTouched) faded = false;
        else if (stick.ExternalValue.LengthSquared() > 0.01f) faded = true;
        float target = faded ? fadedAlpha : 1f;
        if (shown == target) return;
        float step = fadePerSecond * Time.RealDelta;
        shown = shown < target ? MathF.Min(target, shown + step) : MathF.Max(target, shown - step);
        for (int i = 0; i < images.Length; i++)
            if (images[i].Exists()) images[i].color = images[i].color.WithAlpha(fullAlpha[i] * shown);
    }
}
