using Skyline.Platform;

namespace Skyline.Game.Content.Effects;

/// Removes an effect made of several particle systems once its longest part is over. Counts again from zero each
/// time the object is shown.
public sealed class EffectLifetime : Behaviour
{
    public float seconds = 2f;
    private float age;

    protected override void OnEnabled() => age = 0f;

    protected override void Update()
    {
        age += Time.Delta;
        if (age >= seconds && !Owner.IsDestroyed) Owner.Destroy();
    }
}
