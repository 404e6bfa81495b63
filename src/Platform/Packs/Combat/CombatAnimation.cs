namespace Skyline.Platform.Packs.Combat;

/// Picks the body's animation from what the agent does: running, walking, aiming; a shot plays the firing state.
/// Switched off (a fall), it leaves the animator alone.
public sealed class CombatAnimation : Behaviour
{
    public Animator? animator;
    /// The agent fights with a series of attacks rather than aimed shots; the aim component then stays off.
    public bool playsMultiAttackAnimations;
    public string runState = "RunChase", walkState = "Move_Walk", idleState = "Idle", aimState = "PistolIdle", fireState = "PistolFire";
    public float runSpeed = 2.2f, walkSpeed = 0.3f, fade = 0.2f;

    /// The state last asked for.
    public string Playing { get; private set; } = "";

    /// Called by the agent each frame with its speed and whether it aims.
    public void Show(float speed, bool aiming)
    {
        if (!Enabled || !animator.Exists()) return;
        string want = speed >= runSpeed ? runState : aiming ? aimState : speed >= walkSpeed ? walkState : idleState;
        if (want == Playing) return;
        Playing = want;
        animator.CrossFadeInFixedTime(want, fade);
    }

    /// A round left the gun.
    public void Shot()
    {
        if (!Enabled || !animator.Exists() || Playing != aimState) return;
        animator.CrossFadeInFixedTime(fireState, 0.05f);
        Playing = fireState;
    }
}
