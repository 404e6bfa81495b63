using System.Numerics;
using Skyline.Platform.Packs.WorldQueries;

namespace Skyline.Platform.Packs.CharacterController;

/// Moves a standing character over the world queries: camera-relative walking, running and sprinting, turning,
/// strafing, jumping with stamina, gravity, sliding along walls and the ground check with its hooks.
/// The owner's position is the feet; its forward is where the character faces.
public sealed class ThirdPersonMotor : Behaviour
{
    public float walkSpeed = 2.2f;
    public float runSpeed = 6.2f;
    public float sprintSpeed = 9.6f;
    /// Input length below which the character walks rather than runs.
    public float walkInputThreshold = 0.55f;
    public float groundAcceleration = 45f;
    public float airAcceleration = 9f;
    /// Degrees per second the character turns towards where he moves.
    public float turnSpeed = 720f;
    public float jumpHeight = 1.6f;
    public float gravity = 24f;
    public float slopeLimit = 45f;
    public float capsuleRadius = 0.35f;
    public float capsuleHeight = 1.8f;
    /// Highest ledge the character walks up without jumping.
    public float stepHeight = 0.35f;
    /// Height above the ground from which a fall counts as a fall from a height.
    public float fallHeight = 5f;

    public float maxStamina = 200f;
    public float currentStamina = 200f;
    public float sprintStaminaPerSecond = 22f;
    public float jumpStamina = 25f;
    public float staminaRecoveryPerSecond = 45f;
    /// Seconds of rest before stamina starts to come back.
    public float staminaRecoveryDelay = 0.8f;

    /// The current movement input, camera-relative: x to the right, z forward, each -1..1.
    public Vector3 moveInput;
    /// The heading (degrees about +Y) that "forward" input means; the game keeps it at the camera's heading.
    public float referenceHeading;

    public bool isGrounded = true;
    public bool isJumping;
    public bool isSprinting;
    public bool isStrafing;
    /// While true the motor neither moves nor checks the ground (a climb or a scripted move drives the object).
    public bool isKinematic;
    /// A scripted action runs (no jump may start).
    public bool customAction;

    public ICharacterHooks? hooks;

    public Vector3 velocity;
    public Vector3 groundNormal = Vector3.UnitY;
    public float groundDistance;

    private float restTimer;
    private bool fallReported;
    private float airborneTime;

    public float Speed => velocity.Length();
    public float HorizontalSpeed => new Vector2(velocity.X, velocity.Z).Length();

    public void SetStrafe(bool on) => isStrafing = on;

    /// Starts or stops sprinting; sprinting ends by itself when stamina runs out.
    public void SetSprint(bool on) => isSprinting = on && currentStamina > 0f;

    /// The jump's conditions: grounded, no scripted action, a walkable slope, enough stamina, not already jumping.
    public bool CanJump =>
        isGrounded && !customAction && !isKinematic && MathX.Angle(groundNormal, Vector3.UnitY) < slopeLimit &&
        currentStamina >= jumpStamina && !isJumping;

    public bool TryJump()
    {
        if (!CanJump) return false;
        currentStamina -= jumpStamina;
        restTimer = 0f;
        isJumping = true;
        isGrounded = false;
        velocity.Y = MathF.Sqrt(2f * gravity * jumpHeight);
        string state = new Vector2(moveInput.X, moveInput.Z).LengthSquared() >= 0.1f ? "JumpMove" : "Jump";
        hooks?.OnPlayState(state, hooks.IsFireMode ? 10 : 0);
        return true;
    }

    /// Puts the character down at a pose and forgets its motion (start points, teleports).
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Owner.SetPositionAndRotation(position, rotation);
        velocity = Vector3.Zero;
        fallReported = false;
    }

    protected override void PhysicsStep()
    {
        float dt = Time.Delta;
        UpdateStamina(dt);
        if (isKinematic) { velocity = Vector3.Zero; return; }
        Move(dt);
        GroundCheck(dt);
    }

    private void UpdateStamina(float dt)
    {
        bool moving = new Vector2(moveInput.X, moveInput.Z).LengthSquared() > 0.01f;
        if (isSprinting && moving && isGrounded)
        {
            currentStamina = MathF.Max(0f, currentStamina - sprintStaminaPerSecond * dt);
            restTimer = 0f;
            if (currentStamina <= 0f) isSprinting = false;
            return;
        }
        restTimer += dt;
        if (restTimer >= staminaRecoveryDelay)
            currentStamina = MathF.Min(maxStamina, currentStamina + staminaRecoveryPerSecond * dt);
    }

    private void Move(float dt)
    {
        var input = new Vector2(moveInput.X, moveInput.Z);
        float amount = MathF.Min(1f, input.Length());
        var basis = MathX.Euler(0f, referenceHeading, 0f);
        var forward = Vector3.Transform(MathX.Forward, basis);
        var right = Vector3.Transform(MathX.Right, basis);
        var wish = forward * input.Y + right * input.X;
        wish = amount > 1e-3f ? Vector3.Normalize(wish) : Vector3.Zero;

        float speed = amount < walkInputThreshold ? walkSpeed * amount / walkInputThreshold : runSpeed;
        if (isSprinting && amount > 0.1f) speed = sprintSpeed;
        var target = wish * speed;

        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        float accel = isGrounded ? groundAcceleration : airAcceleration;
        horizontal = MathX.MoveTowards(horizontal, target, accel * dt);

        Face(wish, amount, dt);

        if (!isGrounded) velocity.Y -= gravity * dt;
        var step = horizontal * dt;
        step = SlideAlongWalls(step);
        velocity.X = step.X / dt;
        velocity.Z = step.Z / dt;
        Owner.Position += step + new Vector3(0f, velocity.Y * dt, 0f);
    }

    private void Face(Vector3 wish, float amount, float dt)
    {
        Quaternion goal;
        if (isStrafing) goal = MathX.Euler(0f, referenceHeading, 0f);
        else if (amount > 0.05f) goal = MathX.LookRotation(wish);
        else return;
        Owner.Rotation = MathX.RotateTowards(Owner.Rotation, goal, turnSpeed * dt);
    }

    /// Removes the part of a step that would push into a wall, so the character slides along it.
    private Vector3 SlideAlongWalls(Vector3 step)
    {
        float length = step.Length();
        if (length < 1e-6f) return step;
        var queries = WorldQuery.Current;
        var root = Owner.Root;
        // Two probes: one above the step height (walls) and one near the head (overhangs at head height).
        for (int probe = 0; probe < 2; probe++)
        {
            float height = probe == 0 ? stepHeight + capsuleRadius : capsuleHeight - capsuleRadius;
            var origin = Owner.Position + new Vector3(0f, height, 0f);
            var dir = step / length;
            if (!queries.SphereCast(origin, capsuleRadius * 0.9f, dir, length + 0.02f, out var hit, root)) continue;
            if (MathF.Abs(hit.Normal.Y) > 0.7f) continue;
            var n = Vector3.Normalize(new Vector3(hit.Normal.X, 0f, hit.Normal.Z));
            float into = Vector3.Dot(step, n);
            if (into < 0f) step -= n * into;
            length = step.Length();
            if (length < 1e-6f) return Vector3.Zero;
        }
        return step;
    }

    private void GroundCheck(float dt)
    {
        var queries = WorldQuery.Current;
        var origin = Owner.Position + new Vector3(0f, stepHeight + 0.05f, 0f);
        float reach = isGrounded ? stepHeight * 2f + 0.1f : stepHeight + 0.05f + MathF.Max(0f, -velocity.Y * dt);
        bool hitGround = queries.Raycast(origin, -Vector3.UnitY, 500f, out var hit, Owner.Root);
        groundDistance = hitGround ? MathF.Max(0f, hit.Distance - stepHeight - 0.05f) : float.PositiveInfinity;

        bool onGround = hitGround && hit.Distance <= reach && velocity.Y <= 0.01f;
        if (onGround)
        {
            bool justLanded = !isGrounded;
            Owner.Position = new Vector3(Owner.Position.X, hit.Point.Y, Owner.Position.Z);
            groundNormal = hit.Normal;
            velocity.Y = 0f;
            isGrounded = true;
            isJumping = false;
            fallReported = false;
            airborneTime = 0f;
            hooks?.OnGrounded(justLanded);
            return;
        }

        isGrounded = false;
        airborneTime += dt;
        if (!fallReported && groundDistance > fallHeight && !(hooks?.IsOnRopeFlight ?? false))
        {
            fallReported = true;
            hooks?.OnFallingFromHeight();
        }
    }

    /// Forces the next ground check to treat the character as airborne (a let-go from a wall).
    public void Unground()
    {
        isGrounded = false;
        fallReported = false;
    }

    public float AirborneTime => airborneTime;
}
