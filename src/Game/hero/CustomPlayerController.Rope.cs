using System.Collections;
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The rope: aiming along the fixed aiming ray, the throw, the straight flight with stunts on long flights, its
/// two endings (clinging to the wall, or dropping when blocked) and the pull of a movable object.
public sealed partial class CustomPlayerController
{
    public const float RopeRange = 220f;
    /// Targets this close are not offered: the hero can walk there.
    public const float RopeMinDistance = 5f;
    /// Within this distance of the target the probes look for something in the way.
    public const float ProbeRadius = 2f;
    public const float ProbeLength = 5f;
    /// The flight arrives within this distance of the target.
    public const float ArrivalDistance = 1f;
    /// Stunts happen only while the target is further than this.
    public const float StuntDistance = 30f;
    public const float SettleDelay = 2.5f;
    public const float FlyingFieldOfViewGain = 25f, RestFieldOfViewGain = 10f;
    public const float SettledFollowPitch = 10f;
    /// Pull: the pull towards the hero is the offset times PullGain times the step time times PullRate; the lift
    /// is LiftGain times the step time times LiftRate.
    public const float PullGain = 15f, PullRate = 20f, LiftGain = 500f, LiftRate = 25f;
    public const float CarPullSeconds = 5f;

    public RopeLine? rope;
    public RayHit playerRaycastWhileFlying;
    public Routine? stuntCo, delayCo;
    /// The object a throw at a movable target will pull. Aiming goes on during that throw, so the aim may move
    /// onto a wall before the pull event; the throw keeps what it was thrown at.
    public SceneObject? ropePullTarget;

    private readonly List<RayHit> aimHits = [];
    private Quaternion flightTilt = Quaternion.Identity;

    private SceneObject Body => _mainCharacter.Exists() ? _mainCharacter : Owner;

    /// The per-frame part: aim while allowed, and probe for obstacles near the target.
    private void UpdateRope()
    {
        if (castRayForRope) AimRope();
        ProbeNearTarget();
    }

    private void AimRope()
    {
        if (!rayCastPointForRope.Exists()) return;
        bool valid = CastAimRay(out var found);
        if (valid)
        {
            hit = found;
            var obj = found.Collider!.Owner;
            if (ropeBtn.Exists() && !ropeBtn.ActiveSelf) ropeBtn.SetActive(true);
            targetBuilding = found.Point;
            is_target_a_building = obj.Tag == FreeClimbTag;
            if (!is_target_a_building) targetToPullWithRope = obj.Root;
        }
        else if (ropeBtn.Exists() && ropeBtn.ActiveSelf) ropeBtn.SetActive(false);
    }

    public const string FreeClimbTag = "FreeClimb", MoveableTag = "MoveableObject";

    /// The first thing on the aiming ray that is not the hero himself, when it is a rope target far enough away.
    private bool CastAimRay(out RayHit found)
    {
        found = default;
        var origin = rayCastPointForRope!.Position;
        Physics.RaycastAll(origin, rayCastPointForRope.Forward, RopeRange, Physics.DefaultRayLayers, aimHits);
        var self = Body.Root;
        for (int i = 0; i < aimHits.Count; i++)
        {
            var h = aimHits[i];
            if (!h.Collider.Exists() || h.Collider.Owner.Root == self) continue;
            found = h;
            var obj = h.Collider.Owner;
            bool target = obj.Tag == FreeClimbTag || obj.Root.Tag == MoveableTag;
            return target && Vector3.Distance(h.Point, Body.Position) > RopeMinDistance;
        }
        return false;
    }

    private void ProbeNearTarget()
    {
        if (Vector3.Distance(Body.Position, targetBuilding) > ProbeRadius) return;
        foreach (var probe in multipleRaycastGOs)
        {
            if (!probe.Exists()) continue;
            if (!Physics.Raycast(probe.Position, probe.Forward, out playerRaycastWhileFlying, ProbeLength)) continue;
            stopFlying = true;
        }
    }

    public void ClickRopeBtn()
    {
        if (isOnSkateboard) StartSkating();
        isFireMode = false;
        SetBoolsForPlayerAnimator("Fire", false);
        if (ropeBtn.Exists()) ropeBtn.SetActive(false);
        var body = Body;
        if (!isOnWall)
        {
            var flat = targetBuilding - body.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-6f) body.Rotation = MathX.LookRotation(flat);
        }

        if (is_target_a_building)
        {
            stopFlying = false;
            castRayForRope = false;
            if (input.Exists()) input.moveInputLocked = true;
            if (motor.Exists())
            {
                motor.moveInput = Vector3.Zero;
                motor.isKinematic = true;
                if (motor.mover.Exists()) motor.mover.Enabled = false;
            }
            // Thrown from a wall, the climb lets go so that only the flight moves the hero.
            if (climb.Exists()) climb.isClimbing = false;
            if (isOnWall)
            {
                SetLayerWeight(6, 0f);
                SetLayerWeight(8, 1f);
                CrossFade("WallToWallLayer.ThrowRopeMask", 0.2f, 8);
            }
            else
            {
                SetLayerWeight(6, 1f);
                SetLayerWeight(8, 0f);
                SetBoolsForPlayerAnimator("Fly", true);
                CrossFade("FlyLayer.ThrowRope", 0.2f, 6);
            }
            StopRoutine(delayCo);
            delayCo = StartRoutine(Delay());
        }
        else
        {
            ropePullTarget = targetToPullWithRope;
            SetLayerWeight(6, 1f);
            CrossFade("FlyLayer.ThrowRope", 0.2f, 6);
        }

        if (!rope.Exists()) return;
        rope.SetPosition(0, ropeStartPoint.Exists() ? ropeStartPoint.Position : body.Position);
        rope.SetPosition(1, targetBuilding);
        // A car may drive on while the throw winds up: the rope's end stays on it.
        if (!is_target_a_building && ropePullTarget.Exists()) rope.AttachEnd(ropePullTarget, targetBuilding);
    }

    /// The throw's flight event: the hero leaves along the rope.
    public void startMovingThorughAnim()
    {
        // Only a throw at a wall waits for the flight (aiming has stopped); a pull's throw never flies.
        if (!is_target_a_building || castRayForRope) return;
        var body = Body;
        if (isOnWall)
        {
            var flat = targetBuilding - body.Position;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-6f) body.Rotation = MathX.Slerp(body.Rotation, MathX.LookRotation(flat), Time.Delta * 100f);
        }
        moveNow = true;
        SetLayerWeight(6, 1f);
        SetLayerWeight(8, 0f);
        SetBoolsForPlayerAnimator("Fly", true);
        flightTilt = charModel.Exists() ? charModel.Rotation : body.Rotation;
        StopRoutine(stuntCo);
        stuntCo = StartRoutine(CheckForStuntInAirWhileFlyingWithRope());
    }

    protected override void PhysicsStep()
    {
        if (moveNow && !isBike) FlightStep(Time.Delta);
    }

    private void FlightStep(float dt)
    {
        var body = Body;
        if (stopFlying)
        {
            RestoreControl(kinematic: false);
            EndFlight();
            return;
        }
        if (Vector3.Distance(body.Position, targetBuilding) > ArrivalDistance)
        {
            body.Position = MathX.MoveTowards(body.Position, targetBuilding, moveSpeed * dt);
            if (rope.Exists() && ropeStartPoint.Exists()) rope.SetPosition(0, ropeStartPoint.Position);
            var cam = _cameraController;
            if (cam.Exists())
            {
                if (cam.FlightEffect is { } effect && !effect.ActiveSelf) effect.SetActive(true);
                cam.maxFieldOfView = cam.startFieldOfView + FlyingFieldOfViewGain;
            }
            var from = charModel.Exists() ? charModel.Position : body.Position;
            var towards = targetBuilding - from;
            if (towards.LengthSquared() > 1e-6f) flightTilt = MathX.Slerp(flightTilt, MathX.LookRotation(towards), dt * 10f);
            return;
        }
        RestoreControl(kinematic: true);
        if (climb.Exists()) climb.ClimbAtHit(hit);
        EndFlight();
    }

    /// Hands the hero back to the character controller after a flight; kinematic when he clings to a wall.
    private void RestoreControl(bool kinematic)
    {
        if (input.Exists())
        {
            input.moveInputLocked = false;
            input.Enabled = true;
        }
        if (!motor.Exists()) return;
        motor.isKinematic = kinematic;
        motor.Enabled = true;
        if (motor.mover.Exists()) motor.mover.Enabled = true;
        if (!kinematic) motor.Unground();
    }

    private void EndFlight()
    {
        if (rope.Exists()) rope.Show(false);
        var cam = _cameraController;
        if (cam.Exists()) cam.headingHold = false;
        SetBoolsForPlayerAnimator("Fly", false);
        SetLayerWeight(6, 0f);
        if (cam.Exists())
        {
            if (cam.FlightEffect is { } effect && effect.ActiveSelf) effect.SetActive(false);
            cam.maxFieldOfView = cam.startFieldOfView + RestFieldOfViewGain;
        }
        castRayForRope = true;
        if (ropeBtn.Exists()) ropeBtn.SetActive(false);
        moveNow = false;
        shouldDrag = false;
        if (cam.Exists()) cam.moveBehind = true;
        ChangeCamerFollowPointRotOnX(0f);
        if (charModel.Exists()) charModel.LocalRotation = Quaternion.Identity;
        if (SoundManager.instance.Exists()) SoundManager.instance.StopWindSound();
    }

    /// The body leans towards the target while flying; the model's pose is drawn after the controller placed it.
    protected override void AfterAnimation()
    {
        if (moveNow && charModel.Exists()) charModel.Rotation = flightTilt;
        LeanIntoSprint();
    }

    /// A sprinting hero leans forward from the feet; the lean eases in and out with the sprint.
    private void LeanIntoSprint()
    {
        float goal = IsSprintingFlatOut ? SprintLean : 0f;
        sprintLean = MathX.MoveTowards(sprintLean, goal, LeanRate * Time.Delta);
        // The motor places the model afresh every frame; without it the lean would pile up frame on frame.
        if (sprintLean <= 0f || moveNow || !charModel.Exists() || !motor.Exists() || !motor.IsActiveAndEnabled) return;
        charModel.LocalRotation *= MathX.Euler(-sprintLean, 0f, 0f);
    }

    public IEnumerator CheckForStuntInAirWhileFlyingWithRope()
    {
        timeToNextAnim = 1.5f;
        if (!moveNow) yield break;
        yield return Wait.Seconds(timeToNextAnim);
        while (true)
        {
            if (Vector3.Distance(Body.Position, targetBuilding) > StuntDistance)
            {
                if (Rand.Range(0, 1) == 1)
                {
                    SetBoolsForPlayerAnimator("Roll", true);
                    SetLayerWeight(7, 1f);
                    yield return Wait.Seconds(0.02f);
                    SetBoolsForPlayerAnimator("Roll", false);
                    timeToNextAnim = 1.5f;
                }
                else
                {
                    SetBoolsForPlayerAnimator("Flip", true);
                    SetLayerWeight(7, 1f);
                    timeToNextAnim = 2f;
                }
            }
            if (!moveNow) yield break;
            yield return Wait.Seconds(timeToNextAnim);
        }
    }

    /// Ends a throw at a wall or its flight where the hero is, with gravity and collisions back.
    public void CallOffRope()
    {
        if (castRayForRope && !moveNow) return;
        RestoreControl(kinematic: false);
        EndFlight();
    }

    public IEnumerator Delay()
    {
        yield return Wait.Seconds(SettleDelay);
        if (castRayForRope) yield break;
        // A throw whose flight never began (its animation was cut off) would hold the hero in the air for good.
        if (!moveNow)
        {
            CallOffRope();
            yield break;
        }
        var cam = _cameraController;
        if (cam.Exists()) cam.headingHold = true;
        ChangeCamerFollowPointRotOnX(SettledFollowPitch);
        shouldDrag = false;
        if (cam.Exists()) cam.moveBehind = true;
    }

    /// The throw's pull event: a movable target is yanked towards the hero and into the air.
    public void PullObject()
    {
        var target = ropePullTarget.Exists() ? ropePullTarget : is_target_a_building ? null : targetToPullWithRope;
        ropePullTarget = null;
        if (!target.Exists()) return;
        var root = target.Root;
        var car = root.Get<VehicleAI>();
        car?.GetKickRopeHit(CarPullSeconds);
        var body = root.Get<PhysicsBody>();
        if (body.Exists())
        {
            // The pull is one blow raised by an animation event, so it is scaled by the physics step, not by the
            // frame that happened to carry the event: it throws the car as far at 30 frames a second as at 60.
            const float dt = Clock.FixedStep;
            var at = target.Position;
            body.AddForceAtPosition((Owner.Position - root.Position) * (PullGain * dt * PullRate), at, ForceMode.Acceleration);
            body.AddForceAtPosition(Vector3.UnitY * (LiftGain * dt * LiftRate), at, ForceMode.Acceleration);
        }
        if (rope.Exists()) rope.Show(false);
        SetLayerWeight(6, 0f);
        car?.ListenToCrashSound();
    }

    private void SetLayerWeight(int layer, float weight)
    {
        if (mainCharAnimator.Exists()) mainCharAnimator.SetLayerWeight(layer, weight);
    }
}
