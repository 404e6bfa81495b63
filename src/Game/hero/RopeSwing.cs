using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.FollowCamera;

namespace Skyline.Game.Hero;

/// The swing: a move of its own beside the straight rope flight. In the air, with its control held, a rope catches a
/// building above and ahead; the hero then hangs on a rope of the caught length as a pendulum under his own gravity,
/// steered and pumped a little by the stick, until he lets go (keeping his speed, flung on and up at the top of the
/// arc), meets a wall (he clings to it), lands, or a building edge cuts the rope. It moves the hero itself through the
/// character mover (so walls, roofs and the street stop him) with the motor held kinematic, and hands him back with
/// the speed he had.
public sealed class RopeSwing : Behaviour
{
    public CustomPlayerController? hero;
    public ThirdPersonMotor? motor;
    public ThirdPersonInput? input;
    public FreeClimb? climb;
    public FollowCamera? cam;
    /// The swing's own rope, from the hero's hand to the anchor.
    public RopeLine? rope;
    /// The on-screen swing button: shown while a press would catch something, and through the swing.
    public SceneObject? swingBtn;

    public enum Phase { Idle, Swinging, Flung }
    public Phase phase;
    /// Where the rope would catch if the control were pressed now (valid while hasAnchor), and the point the
    /// swing would turn about.
    public bool hasAnchor;
    public Vector3 anchorCandidate, pivotCandidate;
    /// Whether the swing can start now: airborne and free (not on a wall, a rope flight, a board or in a car).
    public bool usable;
    /// The point the swing turns about, the building point the rope is drawn to, and the rope's length to the hand.
    /// A catch on a facade beside the street turns about a point out over the street at the caught height, so the
    /// arc runs along the street rather than into that facade; a catch ahead turns about the caught point itself.
    public Vector3 anchor, ropePoint;
    public float ropeLength;
    /// The building the rope is tied to, and the one the search found: the rope may lie against its own building's
    /// corner as he swings past it; any other building between hand and rope cuts it.
    private Collider? ropeBuilding, candidateBuilding;
    /// The hand's velocity while swinging or flung.
    public Vector3 velocity;
    /// Releases that flung the hero into a flip (tests read it).
    public int flips;

    public bool IsActive => phase != Phase.Idle;

    /// Tuning a designer would touch.
    public const float MinAnchorRise = 8f, MaxAnchorDistance = 60f;
    /// The search's cone: rays pitched up by these angles, turned off the view's heading by these; the flatter,
    /// wider rays find the facades on both sides of a street well ahead, the steep middle ones a building in front.
    public static readonly float[] ConePitches = [22f, 36f, 52f];
    public static readonly float[] ConeYaws = [-58f, -40f, -24f, 0f, 24f, 40f, 58f];
    /// The best catch: this far ahead along the view and this high above the hero, so he swings in from well
    /// behind the rope and has the whole arc to gather speed; nearer than MinAhead only a building in front.
    public const float GoodAhead = 24f, GoodRise = 18f, MinAhead = 10f;
    /// A swing's plane keeps this far off the facade it caught: the hero swings past it, not into it. It leans
    /// half way from his own line towards the middle of a street of the city's width (StreetHalfWidth off the
    /// facade), so a hero near one side is drawn back over the street swing by swing.
    public const float WallGap = 7f, StreetHalfWidth = 12f;
    /// The stick leans the swing sideways and, near the bottom of the arc, pumps it along (metres per second squared).
    public const float SteerAcceleration = 7f, PumpAcceleration = 4f;
    /// The stick also slides the swing's pivot sideways at up to this speed, so the plane follows where the player
    /// steers (a lean alone is pulled back by the rope); never nearer than WallGap to the building point it is drawn to.
    public const float PivotSlide = 5f;
    /// Below this speed the air costs nothing (a free swing keeps its height); above it the drag grows with the
    /// square of the excess, so the hero tops out at about DragFreeSpeed + sqrt(g / DragGain) (30 m/s).
    public const float DragFreeSpeed = 24f, DragGain = 0.65f;
    /// The hand hangs this far above the feet (arm raised up the rope).
    public const float GripHeight = 2f;
    /// Integration steps per physics step: the pendulum keeps its energy at these small steps.
    public const int SubSteps = 12;
    /// A let-go rising at least this fast, past the anchor, is the top of the forward arc: a flip, and a fling
    /// that adds this much speed up and this much on (the kick of the legs through the flip) to carry him to the
    /// next building.
    public const float FlipRiseSpeed = 3f, FlipMinSpeed = 9f, FlingLift = 4f, FlingOn = 3f;
    /// Field of view added per metre per second of swing speed, and at most.
    public const float FieldOfViewPerSpeed = 0.7f, MaxFieldOfViewGain = 20f;
    /// A car struck at this speed or more is thrown as by a kick, for this long.
    public const float CarKnockSpeed = 5f, CarThrowSeconds = 3f, CarShove = 6f;
    /// Below this the rope is taken as near the bottom of the arc (for the tuck and the pump).
    private const float BottomCosine = 0.94f;
    /// Moved further than this between two steps by something else (the fall net, the map): the swing ends.
    private const float TeleportDistance = 4f;

    /// The rope reels in at catch to this length when the arc's bottom would otherwise sweep the street: the feet
    /// pass at least FeetClearance over the ground below. The reel winds him in at ReelSpeed, so a catch made
    /// low (from the street, after a long fall) lifts him into the swing rather than dragging him along the ground;
    /// when it has wound in, what it gave him runs on round the arc.
    public float ropeGoal;
    public const float FeetClearance = 1.5f, ReelSpeed = 20f, MinRope = 4f;

    private Vector3 lastBodyPosition;
    private Quaternion modelTilt = Quaternion.Identity;
    private bool tucked;
    private float restFieldOfViewGain = -1f;

    private SceneObject Body => Owner;
    private Vector3 Grip => Body.Position + Vector3.UnitY * GripHeight;
    private float Gravity => motor.Exists() ? motor.gravity : 24f;

    // ---- The control ----------------------------------------------------------------------------

    /// The control's press: catches the point the search found.
    public void SwingDown()
    {
        if (phase == Phase.Swinging || !usable || !hasAnchor) return;
        AttachAt(pivotCandidate, anchorCandidate);
        ropeBuilding = candidateBuilding;
    }

    /// The control's release: lets go, keeping the speed.
    public void SwingUp()
    {
        if (phase == Phase.Swinging) Release();
    }

    /// Hangs the hero on a rope to this point, its length the distance from his hand (a test calls it with a fixed
    /// anchor; a press calls it with the point the search found).
    public void AttachAt(Vector3 point) => AttachAt(point, point);

    /// Hangs the hero on a rope turning about the pivot, drawn to the building point.
    public void AttachAt(Vector3 pivot, Vector3 buildingPoint)
    {
        if (!motor.Exists()) return;
        if (phase == Phase.Idle) velocity = motor.velocity;
        anchor = pivot;
        ropePoint = buildingPoint;
        ropeBuilding = null;
        ropeLength = MathF.Max(1f, Vector3.Distance(Grip, pivot));
        float ground = MathF.Max(GroundBelow(Body.Position), GroundBelow(new Vector3(pivot.X, Body.Position.Y, pivot.Z)));
        ropeGoal = MathF.Min(ropeLength, MathF.Max(MinRope, pivot.Y - ground - GripHeight - FeetClearance));
        // The catch carries his speed on round the arc: what ran out along the rope is turned along it, not lost.
        var u = (Grip - pivot) / ropeLength;
        float outward = Vector3.Dot(velocity, u);
        if (outward > 0f)
        {
            float speed = velocity.Length();
            var along = velocity - u * outward;
            if (along.LengthSquared() > 0.01f) velocity = Vector3.Normalize(along) * speed;
        }
        phase = Phase.Swinging;
        motor.isKinematic = true;
        motor.isJumping = false;
        motor.isGrounded = false;
        if (motor.mover.Exists()) motor.mover.Enabled = true;
        lastBodyPosition = Body.Position;
        if (rope.Exists())
        {
            rope.SetPosition(0, hero.Exists() && hero.ropeStartPoint.Exists() ? hero.ropeStartPoint.Position : Grip);
            rope.SetPosition(1, buildingPoint);
            rope.Show(true);
        }
        SetPose(swinging: true);
        WidenView(true);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayWindSoundForPlayer();
    }

    /// Lets go of the rope in the air: the hero flies on at the speed he had; at the top of the forward arc he
    /// flips.
    public void Release()
    {
        if (phase != Phase.Swinging) return;
        phase = Phase.Flung;
        if (rope.Exists()) rope.Show(false);
        SetPose(swinging: false);
        var fromAnchor = Grip - anchor;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        bool pastAnchor = Vector3.Dot(new Vector3(fromAnchor.X, 0f, fromAnchor.Z), flat) > 0f;
        if (velocity.Y > FlipRiseSpeed && pastAnchor && velocity.Length() > FlipMinSpeed)
        {
            velocity += MathX.NormalizeSafe(flat) * FlingOn + Vector3.UnitY * FlingLift;
            Flip();
        }
    }

    private void Flip()
    {
        flips++;
        if (!hero.Exists()) return;
        hero.SetBoolsForPlayerAnimator("Flip", true);
        if (hero.mainCharAnimator.Exists()) hero.mainCharAnimator.SetLayerWeight(7, 1f);
    }

    // ---- Each frame: what a press would catch ----------------------------------------------------

    protected override void Update()
    {
        usable = phase != Phase.Swinging && CanSwing();
        hasAnchor = usable && FindAnchor(out anchorCandidate, out pivotCandidate);
        bool show = phase == Phase.Swinging || hasAnchor;
        if (swingBtn.Exists() && swingBtn.ActiveSelf != show) swingBtn.SetActive(show);
    }

    private bool CanSwing()
    {
        if (!motor.Exists() || !hero.Exists() || !Owner.ActiveInHierarchy) return false;
        if (phase == Phase.Flung) return true;
        if (motor.isGrounded || (motor.isKinematic && phase == Phase.Idle) || !motor.IsActiveAndEnabled) return false;
        if (hero.moveNow || !hero.castRayForRope || hero.isOnWall || hero.isOnSkateboard || hero.isBike) return false;
        if (climb.Exists() && climb.isClimbing) return false;
        var manager = GamePlayManager.instance;
        return !(manager.Exists() && manager.isDriving);
    }

    /// A few rays in an upward cone round the view's heading; the best building point at least MinAnchorRise
    /// above the hero and within MaxAnchorDistance: high on a facade well ahead, on either side. The pivot is that
    /// point moved sideways over his own line (a building's corner ahead swings him past it, along the street), and
    /// for a facade beside him leaning towards the street's middle, at least WallGap off it.
    public bool FindAnchor(out Vector3 point, out Vector3 pivot)
    {
        point = pivot = default;
        float heading = cam.Exists() ? cam.ViewHeading : Body.EulerAngles.Y;
        var forward = Vector3.Transform(MathX.Forward, MathX.Euler(0f, heading, 0f));
        var right = Vector3.Transform(MathX.Right, MathX.Euler(0f, heading, 0f));
        var origin = Grip;
        var self = Body.Root;
        float best = float.NegativeInfinity;
        foreach (float yaw in ConeYaws)
        {
            foreach (float pitch in ConePitches)
            {
                var dir = Vector3.Transform(MathX.Forward, MathX.Euler(pitch, heading + yaw, 0f));
                if (!Physics.Raycast(origin, dir, out var hit, MaxAnchorDistance)) continue;
                if (!hit.Collider.Exists() || hit.Collider.Owner.Root == self) continue;
                if (hit.Collider.Owner.Tag != CustomPlayerController.FreeClimbTag) continue;
                float rise = hit.Point.Y - Body.Position.Y;
                if (rise < MinAnchorRise) continue;
                var offset = hit.Point - Body.Position;
                float ahead = Vector3.Dot(offset, forward);
                if (ahead < 2f) continue;
                // A side facade (its face turned across the view) swings him along it; a face ahead, towards it, so
                // a street's facades come first and a face ahead only when it is straight in front.
                float lateral = Vector3.Dot(offset, right);
                float across = MathF.Abs(Vector3.Dot(hit.Normal, right));
                float score = -MathF.Abs(ahead - GoodAhead) / 6f - MathF.Abs(rise - GoodRise) / 12f;
                score += across > 0.7f ? 2f : -MathF.Abs(lateral) / 6f;
                if (ahead < MinAhead) score -= 4f;
                if (score <= best) continue;
                best = score;
                point = hit.Point;
                candidateBuilding = hit.Collider;
                float shift = 0f;
                if (across > 0.7f)
                {
                    float middle = lateral - MathF.Sign(lateral) * StreetHalfWidth;
                    shift = middle * 0.5f;
                    shift = lateral > 0f ? MathF.Min(shift, lateral - WallGap) : MathF.Max(shift, lateral + WallGap);
                }
                pivot = hit.Point - right * (lateral - shift);
            }
        }
        return best > float.NegativeInfinity;
    }

    // ---- Each physics step: the pendulum and what it meets --------------------------------------

    protected override void PhysicsStep()
    {
        if (phase == Phase.Idle) return;
        if (!motor.Exists()) return;
        if (hero.Exists() && (hero.moveNow || !hero.castRayForRope))
        {
            // A rope throw took the hero over: its flight drives him now.
            Stop(handBack: false);
            return;
        }
        if (!motor.isKinematic || (climb.Exists() && climb.isClimbing) || Vector3.Distance(Body.Position, lastBodyPosition) > TeleportDistance)
        {
            // Something else moved the hero (a climb, the fall net, a map jump): the swing stops where he is.
            velocity = Vector3.Zero;
            Stop(handBack: !motor.isKinematic || !(climb.Exists() && climb.isClimbing));
            return;
        }
        float dt = Time.Delta;
        var before = Grip;
        var p = before;
        var v = velocity;
        var steer = SteerInput();
        if (phase == Phase.Swinging && steer.X != 0f) SlidePivot(steer.X * PivotSlide * dt);
        float h = dt / SubSteps;
        for (int i = 0; i < SubSteps; i++) Integrate(ref p, ref v, steer, h);

        if (HitAhead(before, p, v)) return;
        var mover = motor.mover;
        var flags = mover.Exists() ? mover.Move(p - before) : MoveFlags.None;
        if (!mover.Exists()) Body.Position += p - before;
        var moved = Grip - before;
        // Whatever the mover took off the motion (a wall, a ledge) is taken off the speed too.
        if ((flags & (MoveFlags.Sides | MoveFlags.Above)) != 0) v = moved / dt;
        velocity = v;
        lastBodyPosition = Body.Position;
        FaceTheSwing();

        if ((flags & MoveFlags.Below) != 0)
        {
            Stop(handBack: true);
            return;
        }
        if (phase == Phase.Swinging)
        {
            UpdateTuck();
            if (RopeCut()) Release();
        }
    }

    /// One small step: gravity, the stick, the drag, then the taut rope takes the outward speed.
    private void Integrate(ref Vector3 p, ref Vector3 v, Vector3 steer, float h)
    {
        var a = new Vector3(0f, -Gravity, 0f);
        if (phase == Phase.Swinging)
        {
            var n = p - anchor;
            float len = n.Length();
            if (len > 1e-4f) n /= len;
            var lean = steer with { Z = 0f };
            var side = StickRight() * lean.X * SteerAcceleration;
            a += side - n * Vector3.Dot(side, n);
            // A pump along the swing, only round the bottom of the arc.
            var flat = new Vector3(v.X, 0f, v.Z);
            if (-n.Y > BottomCosine && flat.LengthSquared() > 0.25f && steer.Z != 0f)
                a += Vector3.Normalize(flat) * (PumpAcceleration * steer.Z);
        }
        else a += StickRight() * (steer.X * SteerAcceleration * 0.4f);
        float speed = v.Length();
        if (speed > DragFreeSpeed)
        {
            float excess = speed - DragFreeSpeed;
            a -= v / speed * (DragGain * excess * excess);
        }
        v += a * h;
        p += v * h;
        if (phase != Phase.Swinging) return;
        float reel = 0f;
        bool wound = false;
        if (ropeLength > ropeGoal)
        {
            reel = ReelSpeed;
            ropeLength = MathF.Max(ropeGoal, ropeLength - ReelSpeed * h);
            wound = ropeLength <= ropeGoal;
        }
        var d = p - anchor;
        float dist = d.Length();
        if (dist <= ropeLength || dist < 1e-4f) return;
        var u = d / dist;
        p = anchor + u * ropeLength;
        float outward = Vector3.Dot(v, u);
        if (outward > -reel) v -= u * (outward + reel);
        if (!wound) return;
        float kept = v.Length();
        var along = v - u * Vector3.Dot(v, u);
        if (along.LengthSquared() > 0.01f) v = Vector3.Normalize(along) * kept;
    }

    private void SlidePivot(float by)
    {
        var moved = anchor + StickRight() * by;
        float before = Flat(ropePoint - anchor), after = Flat(ropePoint - moved);
        if (after < WallGap && after < before) return;
        anchor = moved;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// The stick: x to the right, z forward (camera-relative, as the player sees it).
    private Vector3 SteerInput()
    {
        if (!input.Exists()) return Vector3.Zero;
        var axis = input.moveAxis;
        if (axis.LengthSquared() > 1f) axis = Vector2.Normalize(axis);
        return new Vector3(axis.X, 0f, axis.Y);
    }

    private Vector3 StickRight()
    {
        float heading = cam.Exists() ? cam.ViewHeading : Body.EulerAngles.Y;
        return Vector3.Transform(MathX.Right, MathX.Euler(0f, heading, 0f));
    }

    /// Looks along this step's path for a wall (grabbed, as the rope flight's arrival does) or a car (knocked
    /// down). Returns true when the swing ended on a wall.
    private bool HitAhead(Vector3 from, Vector3 to, Vector3 v)
    {
        var path = to - from;
        float length = path.Length();
        if (length < 1e-4f) return false;
        var dir = path / length;
        var chest = Body.Position + Vector3.UnitY * (climb.Exists() ? climb.chestHeight : 1.2f);
        float reach = length + (climb.Exists() ? climb.wallOffset + 0.2f : 0.6f);
        if (!Physics.Raycast(chest, dir, out var hit, reach)) return false;
        if (!hit.Collider.Exists() || hit.Collider.Owner.Root == Body.Root) return false;
        var struck = hit.Collider.Owner;
        if (struck.Root.Get<VehicleAI>() is { } car)
        {
            if (!car.gotHit && v.Length() >= CarKnockSpeed) KnockCar(car, struck.Root, hit.Point, v);
            return false;
        }
        if (struck.Tag != CustomPlayerController.FreeClimbTag || MathF.Abs(hit.Normal.Y) > 0.5f || !climb.Exists()) return false;
        GrabWall(hit);
        return true;
    }

    private static void KnockCar(VehicleAI car, SceneObject root, Vector3 at, Vector3 v)
    {
        car.GetKickRopeHit(CarThrowSeconds);
        var body = root.Get<PhysicsBody>();
        if (body.Exists())
        {
            var flat = MathX.NormalizeSafe(new Vector3(v.X, 0f, v.Z));
            body.AddForceAtPosition(flat * CarShove + Vector3.UnitY * (CarShove * 0.5f), at, ForceMode.VelocityChange);
        }
        car.ListenToCrashSound();
    }

    /// A wall met mid-swing: the hero clings to it where he met it, as at the end of a rope flight.
    private void GrabWall(RayHit hit)
    {
        Stop(handBack: false);
        if (input.Exists())
        {
            input.moveInputLocked = false;
            input.Enabled = true;
        }
        motor!.isKinematic = true;
        motor.Enabled = true;
        if (motor.mover.Exists()) motor.mover.Enabled = true;
        climb!.ClimbAtHit(hit);
        // A wall hit low enough to stand at its foot puts him on his feet instead: the motor has him back.
        if (!climb.isClimbing) motor.ResumeFreeMovement();
    }

    /// Height of what lies under a point (the street, a roof), or far below when nothing does.
    private float GroundBelow(Vector3 at)
    {
        var from = at + Vector3.UnitY * 0.5f;
        const float Probe = 200f;
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, Probe) && hit.Collider.Exists() && hit.Collider.Owner.Root != Body.Root)
            return hit.Point.Y;
        return from.Y - Probe;
    }

    /// The rope's line from the hand to the anchor crosses a building (its edge came between): it lets go.
    private bool RopeCut()
    {
        var from = Grip;
        var towards = ropePoint - from;
        float length = towards.Length();
        const float Margin = 0.6f;
        if (length <= Margin * 2f) return false;
        if (!Physics.Raycast(from, towards / length, out var hit, length - Margin)) return false;
        return hit.Collider.Exists() && hit.Collider != ropeBuilding && hit.Collider.Owner.Root != Body.Root;
    }

    /// Ends the swing or the flight after a let-go; handBack gives the motor the hero with his speed.
    private void Stop(bool handBack)
    {
        var was = phase;
        phase = Phase.Idle;
        if (rope.Exists()) rope.Show(false);
        if (was == Phase.Swinging) SetPose(swinging: false);
        WidenView(false);
        modelTilt = Quaternion.Identity;
        if (hero.Exists() && hero.charModel.Exists()) hero.charModel.LocalRotation = Quaternion.Identity;
        if (handBack && motor.Exists()) motor.Launch(velocity);
        if (SoundManager.instance.Exists()) SoundManager.instance.StopWindSound();
    }

    /// Ends any swing at once and gives the hero back to the motor as he is.
    public void Cancel()
    {
        if (phase == Phase.Idle) return;
        Stop(handBack: true);
    }

    /// Hidden mid-swing (a car taken, a close-up): he comes back on his feet under the motor, not on a rope.
    protected override void OnDisabled()
    {
        velocity = Vector3.Zero;
        Cancel();
    }

    private void FaceTheSwing()
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() < 1f) return;
        Body.Rotation = MathX.RotateTowards(Body.Rotation, MathX.LookRotation(flat), 360f * Time.Delta);
    }

    private void UpdateTuck()
    {
        var n = Vector3.Normalize(Grip - anchor);
        bool bottom = -n.Y > BottomCosine && velocity.LengthSquared() > 36f;
        if (bottom == tucked) return;
        tucked = bottom;
        if (hero.Exists()) hero.SetBoolsForPlayerAnimator("SwingTuck", bottom);
    }

    private void SetPose(bool swinging)
    {
        tucked = false;
        if (!hero.Exists()) return;
        hero.SetBoolsForPlayerAnimator("Swing", swinging);
        hero.SetBoolsForPlayerAnimator("SwingTuck", false);
        if (hero.mainCharAnimator.Exists()) hero.mainCharAnimator.SetLayerWeight(6, swinging ? 1f : 0f);
    }

    private void WidenView(bool on)
    {
        if (!cam.Exists()) return;
        if (on && restFieldOfViewGain < 0f) restFieldOfViewGain = cam.maxFieldOfView - cam.startFieldOfView;
        if (!on && restFieldOfViewGain >= 0f)
        {
            cam.maxFieldOfView = cam.startFieldOfView + restFieldOfViewGain;
            restFieldOfViewGain = -1f;
        }
        if (on) cam.maxFieldOfView = cam.startFieldOfView + MaxFieldOfViewGain;
    }

    /// Degrees the view widens by for the swing's speed.
    public float FieldOfViewGain => IsActive ? MathF.Min(MaxFieldOfViewGain, velocity.Length() * FieldOfViewPerSpeed) : 0f;

    /// The body hangs along the rope: the model turns from upright to the rope's line, about the hand.
    protected override void AfterAnimation()
    {
        if (phase != Phase.Swinging || !hero.Exists() || !hero.charModel.Exists()) return;
        var model = hero.charModel;
        // The motor has just put the model upright where the body is shown; the hand it hangs from is above that.
        var grip = model.Position + Vector3.UnitY * GripHeight;
        var up = ropePoint - grip;
        if (up.LengthSquared() < 1e-4f) return;
        var goal = MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(up)) * Body.Rotation;
        modelTilt = modelTilt == Quaternion.Identity ? goal : MathX.Slerp(modelTilt, goal, MathF.Min(1f, Time.Delta * 12f));
        model.SetPositionAndRotation(grip - Vector3.Transform(Vector3.UnitY * GripHeight, modelTilt), modelTilt);
        if (rope.Exists() && hero.ropeStartPoint.Exists()) rope.SetPosition(0, hero.ropeStartPoint.Position);
    }
}
