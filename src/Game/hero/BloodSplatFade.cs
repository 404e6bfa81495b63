using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Hero;

/// A blood splat on the screen: it holds a moment, fades out and removes itself.
public sealed class BloodSplatFade : Behaviour
{
    public float holdSeconds = 0.4f, fadeSeconds = 0.8f;
    private UIImage? image;
    private float startAlpha = 1f, age;

    protected override void OnCreated()
    {
        image = Get<UIImage>();
        if (image.Exists()) startAlpha = image.color.A;
    }

    protected override void Update()
    {
        age += Time.Delta;
        float k = fadeSeconds > 0f ? Math.Clamp(1f - (age - holdSeconds) / fadeSeconds, 0f, 1f) : 0f;
        if (image.Exists()) image.color = image.color.WithAlpha(startAlpha * k);
        if (age >= holdSeconds + fadeSeconds && !Owner.IsDestroyed) Owner.Destroy();
    }
}
