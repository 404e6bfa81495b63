using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The handlers the on-screen controls and the keyboard call.
public sealed partial class CustomPlayerController
{
    public void AttackBtnDown()
    {
        if (isOnWall) return;
        if (Unarmed) PunchDown();
        else FireDown();
    }

    public void AttackBtnUp()
    {
        // Armed: the selected weapon ends fire mode at its next firing tick.
        if (!Unarmed) isFireMode = false;
        // A punch held while a gun was picked ends too, or the hero would stay rooted to the spot.
        PunchUp();
    }

    /// No weapon selected (or no weapon selector in this scene).
    private static bool Unarmed => !GamePlayWeaponSelection.instance.Exists() || GamePlayWeaponSelection.instance.isUnarmed;

    /// Starts the punch combo: the hero stops and swings while the attack button is held.
    public void PunchDown()
    {
        isPunchPressed = true;
        if (input.Exists()) input.moveInputLocked = true;
        if (motor.Exists()) motor.moveInput = Vector3.Zero;
        Owner.Rotation = rotationTowardsTarget();
        LungeAtTarget();
        if (!mainCharAnimator.Exists()) return;
        EndFlinch();
        mainCharAnimator.SetBool("WeakAttackFinish", false);
        mainCharAnimator.SetInteger("WeakAttack", Rand.Range(1, Math.Max(1, punchAnimations.Length)));
    }

    public void PunchUp()
    {
        if (!isPunchPressed) return;
        isPunchPressed = false;
        if (input.Exists()) input.moveInputLocked = false;
        if (!mainCharAnimator.Exists()) return;
        mainCharAnimator.SetInteger("WeakAttack", 0);
        mainCharAnimator.SetBool("WeakAttackFinish", true);
    }

    public void FireUp() => isFireMode = false;

    /// The kick: starts the manager's cool-down (the kick button ignores touches until its fill drains).
    public void Kick()
    {
        if (isOnWall) return;
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.kickBtn.Exists() && !manager.kickBtn.interactable) return;
        Owner.Rotation = rotationTowardsTarget();
        LungeAtTarget();
        CrossFade("Kick", 0.25f, 4);
        if (manager.Exists()) manager.KickDelay();
    }

    public void sprintDown() => input?.SetSprint(true);
    public void sprintUp() => input?.SetSprint(false);

    public void OnJumpBtnDown()
    {
        if (isOnWall)
        {
            // Letting go during a throw from the wall calls the throw off first, so the flight never starts and
            // the character controller gets the hero back whole.
            if (!castRayForRope) CallOffRope();
            climb?.LeaveWall();
            if (SoundManager.instance.Exists()) SoundManager.instance.PlayWindSoundForPlayer();
            return;
        }
        input?.TryJump();
        if (climb is not null) climb.grabRequested = true;
    }

    public void OnJumpBtnUp()
    {
        if (climb is not null) climb.grabRequested = false;
    }

    public void onDragStart() => shouldDrag = true;
    public void OnDragEnd() => shouldDrag = false;

    public void _lookAround(Vector2 lookValues)
    {
        if (!_cameraController.Exists()) return;
        _cameraController.PitchBy(lookValues.Y);
        _cameraController.TurnBy(lookValues.X);
    }

    public void stopRollAnim() => SetBoolsForPlayerAnimator("Roll", false);
}
