using System.Numerics;

namespace Skyline.Platform.Packs.CharacterController;

/// Drives a standing character through the physics layer's capsule mover: camera-relative walking, running and
/// sprinting, turning, strafing, jumping with stamina, gravity, and the ground check with its hooks.
/// The owner's position is the feet; its forward is where the character faces.
public sealed class ThirdPersonMotor : Behaviour
{
    public float walkSpeed = 2f;
    public float runSpeed = 5.2f;
    public float sprintSpeed = 9.5f;
    /// Scales the speed the character heads for, for whatever briefly holds him back (1 is full speed).
    public float speedScale = 1f;
    /// Input length below which the character walks rather than runs.
    public float walkInputThreshold = 0.55f;
    public float groundAcceleration = 45f;
    public float airAcceleration = 9f;
    /// Degrees per second the character turns towards where he moves.
    public float turnSpeed = 720f;
    public float jumpHeight = 1.6f;
    public float gravity = 24f;
    public float slopeLimit = 45f;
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
    /// The visible model under the character: drawn between the last two physics poses, so movement computed at
    /// the fixed step looks smooth at any frame rate.
    public SceneObject? visual;
    /// Raises (or shifts) the model off the body in the body's space: a rider stands on what he rides.
    public Vector3 visualOffset;
    /// The physics layer's capsule mover on the same object (added when missing).
    public CharacterMover? mover;

    /// The last move's velocity in metres per second.
    public Vector3 velocity;
    public Vector3 groundNormal = Vector3.UnitY;
    public float groundDistance;

    private const float GroundStick = 2f;
    /// Enough lift that the mover's ground probe no longer touches what it stood on.
    private const float ReleaseLift = 0.25f;
    /// How far below the feet the fall check looks for ground.
    private const float FallProbe = 200f;

    private StepInterpolator interpolator;
    private Vector3 horizontalVelocity;
    private float verticalSpeed;
    private float restTimer;
    private bool fallReported;
    private float airborneTime;

    protected override void Update() => PlaceVisual();

    /// Puts the model where the body was a fraction of a step ago: between the pose before the last physics step and
    /// the current one, by the time left over since that step.
    private void PlaceVisual()
    {
        if (!visual.Exists()) return;
        var (localPosition, localRotation) = interpolator.ShownLocal(Owner.Position, Owner.Rotation);
        visual.LocalPosition = localPosition + visualOffset;
        visual.LocalRotation = localRotation;
    }

    protected override void OnCreated()
    {
        interpolator.Reset(Owner.Position, Owner.Rotation);
        if (!mover.Exists()) mover = Owner.Get<CharacterMover>() ?? Owner.Add<CharacterMover>();
        mover.SlopeLimit = slopeLimit;
    }

    /// A short scripted step over the ground (a lunge into a blow): for `seconds` the character moves at the
    /// velocity that covers `displacement`, whatever the input says, sliding along what it meets, then stops.
    public void Lunge(Vector3 displacement, float seconds)
    {
        displacement.Y = 0f;
        if (seconds <= 0f || displacement.LengthSquared() < 1e-6f) return;
        lungeVelocity = displacement / seconds;
        lungeTime = seconds;
    }

    /// Seconds left of a running lunge (0 when none).
    public float LungeTimeLeft => lungeTime;

    private Vector3 lungeVelocity;
    private float lungeTime;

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
        verticalSpeed = MathF.Sqrt(2f * gravity * jumpHeight);
        string state = new Vector2(moveInput.X, moveInput.Z).LengthSquared() >= 0.1f ? "JumpMove" : "Jump";
        hooks?.OnPlayState(state, hooks.IsFireMode ? 10 : 0);
        return true;
    }

    /// Puts the character down at a pose and forgets its motion (start points, teleports).
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        ReleaseGround();
        Owner.SetPositionAndRotation(position, rotation);
        interpolator.Reset(position, rotation);
        velocity = horizontalVelocity = Vector3.Zero;
        verticalSpeed = 0f;
        fallReported = false;
        lungeTime = 0f;
    }

    protected override void PhysicsStep()
    {
        interpolator.BeforeStep(Owner.Position, Owner.Rotation);
        float dt = Time.Delta;
        UpdateStamina(dt);
        if (isKinematic || !mover.Exists()) { velocity = horizontalVelocity = Vector3.Zero; verticalSpeed = 0f; lungeTime = 0f; return; }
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
        speed *= Math.Clamp(speedScale, 0f, 1f);

        float accel = isGrounded ? groundAcceleration : airAcceleration;
        bool lunging = lungeTime > 0f;
        if (lunging)
        {
            // The last step covers only what is left of the lunge.
            float part = MathF.Min(dt, lungeTime);
            lungeTime -= part;
            horizontalVelocity = lungeVelocity * (part / dt);
        }
        else
        {
            horizontalVelocity = MathX.MoveTowards(horizontalVelocity, wish * speed, accel * dt);
            Face(wish, amount, dt);
        }

        // Grounded, a small downward push keeps the mover on slopes and steps; airborne, gravity accumulates.
        verticalSpeed = isGrounded && !isJumping ? -GroundStick : verticalSpeed - gravity * dt;
        var flags = mover!.Move((horizontalVelocity + new Vector3(0f, verticalSpeed, 0f)) * dt);
        if ((flags & MoveFlags.Above) != 0 && verticalSpeed > 0f) verticalSpeed = 0f;
        velocity = mover.Velocity;
        // A wall takes the speed that pushed into it, so the character does not keep pressing once he stops.
        horizontalVelocity = new Vector3(velocity.X, 0f, velocity.Z) is var moved && moved.LengthSquared() < horizontalVelocity.LengthSquared()
            ? moved : horizontalVelocity;
        // A lunge ends at rest instead of sliding on.
        if (lunging && lungeTime <= 0f) horizontalVelocity = Vector3.Zero;
    }

    private void Face(Vector3 wish, float amount, float dt)
    {
        Quaternion goal;
        if (isStrafing) goal = MathX.Euler(0f, referenceHeading, 0f);
        else if (amount > 0.05f) goal = MathX.LookRotation(wish);
        else return;
        Owner.Rotation = MathX.RotateTowards(Owner.Rotation, goal, turnSpeed * dt);
    }

    private void GroundCheck(float dt)
    {
        var m = mover!;
        bool onGround = m.IsGrounded && verticalSpeed <= 0.01f;
        groundDistance = onGround ? 0f : m.HeightAboveGround(FallProbe);
        if (onGround)
        {
            bool justLanded = !isGrounded;
            groundNormal = m.GroundNormal;
            verticalSpeed = 0f;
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

    /// Lets go of the ground the mover rides, so that placing the character somewhere else by code sticks (a mover
    /// standing on something carries the character back to it on its next move otherwise).
    public void ReleaseGround()
    {
        if (!mover.Exists() || !mover.IsGrounded || !mover.IsActiveAndEnabled) return;
        var before = Owner.Position;
        mover.Move(new Vector3(0f, ReleaseLift, 0f));
        Owner.Position = before;
    }

    /// Hands the character back to the motor after a climb or a scripted move: not kinematic, moving through an
    /// enabled mover (a disabled one would let him pass through the ground), airborne until the ground check finds
    /// ground. Every path that ends a climb or a scripted move goes through here.
    public void ResumeFreeMovement()
    {
        isKinematic = false;
        isJumping = false;
        if (mover.Exists()) mover.Enabled = true;
        Unground();
    }

    /// Hands the character back to the motor in the air, moving at a velocity something else gave him (a let-go
    /// from a swing keeps its speed): free movement as after a climb, with that velocity as the fall's start.
    public void Launch(Vector3 at)
    {
        ResumeFreeMovement();
        horizontalVelocity = new Vector3(at.X, 0f, at.Z);
        verticalSpeed = at.Y;
        velocity = at;
    }

    /// Forces the next ground check to treat the character as airborne (a let-go from a wall).
    public void Unground()
    {
        isGrounded = false;
        fallReported = false;
        verticalSpeed = MathF.Min(verticalSpeed, 0f);
    }

    /// Capsule radius and height of the mover.
    public float CapsuleRadius => mover.Exists() ? mover.Radius : 0.3f;
    public float CapsuleHeight => mover.Exists() ? mover.Height : 1.8f;

    public float AirborneTime => airborneTime;
}
