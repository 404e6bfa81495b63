using System.Numerics;

namespace Skyline.Platform.Packs.CharacterController;

/// Turns the move stick (keyboard or on-screen joystick) into the motor's move input, and carries the sprint and
/// jump requests. Disabling it stops the character's own movement input (a scripted flight drives him instead).
public sealed class ThirdPersonInput : Behaviour
{
    public ThirdPersonMotor? motor;
    /// While true the move stick does not move the character.
    public bool moveInputLocked;
    /// The move stick this frame: x to the right, y forward, each -1..1. Controls write it.
    public Vector2 moveAxis;

    protected override void OnCreated()
    {
        if (!motor.Exists()) motor = Owner.Get<ThirdPersonMotor>();
    }

    /// Starts or stops sprinting and forces the motor's sprinting state to match.
    public void SetSprint(bool on)
    {
        if (!motor.Exists()) return;
        motor.SetSprint(on);
        motor.isSprinting = on && motor.currentStamina > 0f;
    }

    public bool TryJump() => motor.Exists() && motor.TryJump();

    protected override void Update()
    {
        if (!motor.Exists()) return;
        var axis = moveInputLocked ? Vector2.Zero : moveAxis;
        if (axis.LengthSquared() > 1f) axis = Vector2.Normalize(axis);
        // A sprinting stick pushes at full input, however far it is tilted.
        if (motor.isSprinting && axis.LengthSquared() > 0.01f) axis = Vector2.Normalize(axis);
        motor.moveInput = new Vector3(axis.X, 0f, axis.Y);
        // Any input counts, backwards and to the left included: the stick is camera-relative, so running towards
        // the camera is as much a run as running away from it, and deserves its footsteps (or its board sound).
        bool hasInput = axis.X != 0f || axis.Y != 0f;
        motor.hooks?.OnMoveInput(motor.Speed, hasInput);
    }
}
