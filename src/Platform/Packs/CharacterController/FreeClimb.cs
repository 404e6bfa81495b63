using System.Numerics;

namespace Skyline.Platform.Packs.CharacterController;

/// Wall climbing on surfaces tagged "FreeClimb": grabs a wall in front while a grab is requested, moves up, down and
/// sideways on it with the move input, climbs over a roof edge, and lets go.
public sealed class FreeClimb : Behaviour
{
    public const string ClimbTag = "FreeClimb";

    public ThirdPersonMotor? motor;
    /// While true, a climbable wall in front of the character is grabbed.
    public bool grabRequested;
    public bool isClimbing;
    public float climbSpeed = 3.4f;
    /// How far in front of the chest a wall is grabbed.
    public float grabReach = 0.7f;
    /// Distance kept between the body's centre line and the wall.
    public float wallOffset = 0.4f;
    public float chestHeight = 1.2f;
    /// How far the character is pushed off the wall when letting go.
    public float letGoPush = 0.35f;

    public Vector3 wallNormal;
    public SceneObject? wallObject;
    /// The let-go animation chosen by the last LeaveWall.
    public string lastLetGoState = "";

    protected override void OnCreated()
    {
        if (!motor.Exists()) motor = Owner.Get<ThirdPersonMotor>();
    }

    protected override void PhysicsStep()
    {
        if (!motor.Exists()) return;
        if (isClimbing) { Climb(Time.Delta); return; }
        if (!grabRequested || motor.isKinematic) return;
        var chest = Owner.Position + new Vector3(0f, chestHeight, 0f);
        if (!Physics.Raycast(chest, Flat(Owner.Forward), out var hit, grabReach + wallOffset)) return;
        if (!IsClimbable(hit) || MathF.Abs(hit.Normal.Y) > 0.5f) return;
        ClimbAtHit(hit);
    }

    /// A hit surface whose normal rises this steeply is ground (a roof top), not a wall.
    public const float GroundNormalY = 0.7f;

    /// Starts a climb on the surface of a hit, as if the character had grabbed it. A surface that faces up is not a
    /// wall: the character is put standing on it instead.
    public void ClimbAtHit(RayHit hit)
    {
        if (!motor.Exists()) return;
        var m = motor;
        if (hit.Normal.Y >= GroundNormalY)
        {
            StandOn(hit.Point);
            return;
        }
        var n = Flat(hit.Normal);
        if (n == Vector3.Zero) n = -Flat(Owner.Forward);
        m.ReleaseGround();
        wallNormal = n;
        wallObject = hit.Collider.Exists() ? hit.Collider.Owner : null;
        isClimbing = true;
        motor.isKinematic = true;
        motor.isJumping = false;
        motor.isGrounded = false;
        motor.velocity = Vector3.Zero;
        var feet = new Vector3(hit.Point.X, hit.Point.Y - chestHeight, hit.Point.Z) + n * wallOffset;
        // A grab lower than the chest above the ground at the wall's foot would bury the feet: stand there instead.
        var above = feet + new Vector3(0f, chestHeight + 0.1f, 0f);
        if (Physics.Raycast(above, -Vector3.UnitY, out var ground, chestHeight + 0.1f) && ground.Normal.Y >= GroundNormalY &&
            !(ground.Collider.Exists() && ground.Collider.Owner.Root == Owner.Root))
        {
            Owner.Rotation = MathX.LookRotation(-n);
            StandOn(ground.Point);
            return;
        }
        Owner.SetPositionAndRotation(feet, MathX.LookRotation(-n));
        motor.hooks?.OnClimbStarted();
    }

    /// Puts the character on his feet at a point on top of something, facing where he faced.
    private void StandOn(Vector3 point)
    {
        var m = motor!;
        isClimbing = false;
        wallObject = null;
        m.ResumeFreeMovement();
        var facing = Flat(Owner.Forward);
        m.Teleport(point, facing == Vector3.Zero ? Owner.Rotation : MathX.LookRotation(facing));
    }

    /// Ends the climb: the body falls freely again, the let-go animation is chosen by whether ground lies within
    /// 0.5 below, a moving parent is left behind, and the character is moved a little away from the wall.
    public void LeaveWall()
    {
        if (!motor.Exists()) return;
        bool wasClimbing = isClimbing;
        isClimbing = false;
        motor.ResumeFreeMovement();
        bool groundNear = motor.mover.Exists() && motor.mover.GroundWithin(0.5f);
        lastLetGoState = groundNear ? "LetGoLow" : "LetGoHigh";
        if (Owner.Parent is not null) Owner.Detach();
        if (wasClimbing) Owner.Position += wallNormal * letGoPush;
        motor.hooks?.OnPlayState(lastLetGoState, 0);
    }

    private void Climb(float dt)
    {
        var m = motor!;
        var input = new Vector2(m.moveInput.X, m.moveInput.Z);
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);
        // Right as the climber sees it while facing the wall (along -normal).
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, wallNormal));
        var move = (Vector3.UnitY * input.Y + right * input.X) * climbSpeed * dt;
        if (move == Vector3.Zero) return;

        var next = Owner.Position + move;
        var chest = next + new Vector3(0f, chestHeight, 0f);
        float reach = wallOffset + 0.3f;
        if (Physics.Raycast(chest, -wallNormal, out var wall, reach) && IsClimbable(wall))
        {
            wallNormal = Flat(wall.Normal) is var n && n != Vector3.Zero ? n : wallNormal;
            Owner.Position = wall.Point - new Vector3(0f, chestHeight, 0f) + wallNormal * wallOffset;
            if (input.Y < 0f && m.mover.Exists() && m.mover.GroundWithin(0.1f))
                StepOffAtBottom();
            return;
        }
        if (input.Y > 0.1f) { TryClimbOver(); return; }
        // Sideways past a corner or down past the wall's foot: stay where the wall still is.
    }

    /// At the top of a wall: find the roof just beyond the edge and stand on it.
    private void TryClimbOver()
    {
        var m = motor!;
        var above = Owner.Position + new Vector3(0f, chestHeight + m.CapsuleHeight, 0f) - wallNormal * (wallOffset + m.CapsuleRadius + 0.2f);
        if (!Physics.Raycast(above, -Vector3.UnitY, out var roof, m.CapsuleHeight + chestHeight + 0.5f)) return;
        if (roof.Normal.Y < 0.7f) return;
        isClimbing = false;
        m.ResumeFreeMovement();
        m.Teleport(roof.Point, MathX.LookRotation(-wallNormal));
        m.hooks?.OnPlayState("ClimbOver", 0);
    }

    private void StepOffAtBottom()
    {
        var m = motor!;
        isClimbing = false;
        m.ResumeFreeMovement();
        Owner.Position += wallNormal * 0.1f;
    }

    private static bool IsClimbable(RayHit hit) => hit.Collider.Exists() && hit.Collider.Owner.Tag == ClimbTag;

    private static Vector3 Flat(Vector3 v) => MathX.NormalizeSafe(new Vector3(v.X, 0f, v.Z));
}
