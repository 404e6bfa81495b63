using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.People;

/// On the hero: walking into a walker holds him back for a moment, so the meeting reads as a bump rather than a
/// slide past a ghost. Walkers call <see cref="Bumped"/> when he touches them.
public sealed class PlayerBumpSlowdown : Behaviour
{
    /// Share of his speed the hero keeps right after a bump.
    public float slowScale = 0.3f;
    /// Seconds he stays held back, then seconds to get back to full speed.
    public float holdSeconds = 0.35f, recoverSeconds = 0.45f;

    public ThirdPersonMotor? motor;
    private float sinceBump = float.PositiveInfinity;

    protected override void OnCreated() => motor ??= Get<ThirdPersonMotor>();

    /// Whether a bump still holds the hero back.
    public bool Slowed => sinceBump < holdSeconds + recoverSeconds;

    public void Bumped() => sinceBump = 0f;

    protected override void Update()
    {
        if (!motor.Exists() || float.IsPositiveInfinity(sinceBump)) return;
        sinceBump += Time.Delta;
        float t = Math.Clamp((sinceBump - holdSeconds) / recoverSeconds, 0f, 1f);
        motor.speedScale = slowScale + (1f - slowScale) * t;
        if (t >= 1f) sinceBump = float.PositiveInfinity;
    }

    protected override void OnDisabled()
    {
        if (motor.Exists()) motor.speedScale = 1f;
        sinceBump = float.PositiveInfinity;
    }
}
