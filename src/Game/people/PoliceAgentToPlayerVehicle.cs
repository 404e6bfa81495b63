using System.Collections;
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.Packs.Combat;

namespace Skyline.Game.People;

/// What an armed police agent does beyond the combat agent's fighting: he falls as a ragdoll when a car or a kick
/// hits him and gets up again, and when the player sits in his car and the officer has stood by it for 2 s, the
/// officer is replaced by one who walks round the car to the driver's door and pulls the player out.
public sealed partial class PoliceAgentToPlayerVehicle : Behaviour, IKnockDownOnHit, IArrestingOfficer
{
    public SceneObject? myParent;
    public SceneObject? agentToSpawn;
    public BatHit? batHit;
    public List<SceneObject> shortestPathNodes = [];
    public SceneObject? closestNode;
    /// <summary>
    /// Seconds since the last reset. It must reach ArrestCheckDelay before the distance is looked
    /// at, and then stays above it while the officer is near, so the test runs in every frame.
    /// </summary>
    public float distanceCheckDelay;
    public float playerVehicleInRadiusTimeCheck;
    public SceneObject? destination;
    /// <summary>
    /// The arresting copy made by Arrest. The walk and the door turn move this object, not Owner,
    /// and PoliceAgentDispatch keeps an agent in the world while its target exists.
    /// </summary>
    public SceneObject? target;
    public Routine? rotationRoutine;
    public bool shouldGetUpNow { get; set; }
    /// <summary>
    /// Seconds left on the ground; it runs down only while shouldGetUpNow is set.
    /// </summary>
    public float getUpTime { get; set; }
    public int iterations;
    public SceneObject? rotateTowardsThisTransformAtTargetReached;
    public bool startMoving;
    public int index;
    public int listIndex;
    public SceneObject? lookAtFootPos;
    public Routine? delayCo, ifCharReadyCheckCo;
    public int NumOfBodyParts;
    public bool checkIfCharIsNotReady;
    public bool agentHasFallen;

    public const float ArrestCheckDelay = 0.2f, ArrestRadius = 3.5f, ArrestSeconds = 2f;
    public const float NodeReach = 0.2f, DoorReach = 0.05f, WalkSpeed = 3f, WalkTurnDegrees = 4f;
    public const int DoorTurnFrames = 50;
    public const float DoorTurnDegrees = 10f;
    public const float KnockDownSpeed = 2f, LyingSeconds = 2f;
    /// How far from the car he stands when an arrest is called off.
    public const float StandBackStep = 2f;
    public const float ReadyBlend = 0.1f, ReadyPollSeconds = 0.2f, BlendStartDelay = 0.05f;

    private Animator? animator;
    private CapsuleCollider? capsule;
    private BlendRagdollToAnimation? blend;

    /// <summary>
    /// Looked up anew on each use and null once the parent is gone, so callers test the result
    /// before using it.
    /// </summary>
    private CombatAgent? Agent => myParent.Exists() ? myParent.Get<CombatAgent>() : null;

    protected override void OnCreated()
    {
        animator = Owner.Get<Animator>();
        capsule = Owner.Get<CapsuleCollider>();
        // A car coming fast enough to knock him down drives on through where he stood; a crawling one is stopped.
        if (capsule.Exists())
        {
            capsule.YieldingLayers = Layers.Mask("VehiclesLayer");
            capsule.YieldSpeed = KnockDownSpeed;
        }
        blend = Owner.Get<BlendRagdollToAnimation>();
        if (Agent is { } agent) agent.Hooks = this;
    }

    protected override void Update()
    {
        ArrestTest();
        if (startMoving) WalkToDoor();
        if (shouldGetUpNow)
        {
            getUpTime -= Time.Delta;
            if (getUpTime <= 0f)
            {
                getUpTime = LyingSeconds;
                shouldGetUpNow = false;
                GetUpAgent();
            }
        }
    }

    private void ArrestTest()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || manager.playerIsUnderArrest || !manager.playerIsReadyToDrive || agentHasFallen) return;
        if (manager.arrestCooldown > 0f) return;
        distanceCheckDelay += Time.Delta;
        if (distanceCheckDelay < ArrestCheckDelay) return;
        if (manager.MainChar.Exists() && manager.MainChar.ActiveInHierarchy)
        {
            distanceCheckDelay = 0f;
            return;
        }
        var car = manager.targetVehicleToRideIn;
        if (!car.Exists()) return;
        if (Vector3.Distance(Owner.Position, car.Position) < ArrestRadius)
        {
            // Time by the car adds up over separate approaches: only the check's delay starts again on leaving.
            playerVehicleInRadiusTimeCheck += Time.Delta;
            if (playerVehicleInRadiusTimeCheck >= ArrestSeconds) Arrest();
        }
        else distanceCheckDelay = 0f;
    }

    /// The car stops dead; the fighting agent goes and an arresting officer takes his place, walking round the car.
    public void Arrest()
    {
        var manager = GamePlayManager.instance;
        var car = manager.Exists() ? manager.targetVehicleToRideIn : null;
        if (car.Exists() && car.Parent.Exists() && car.Parent.TryGet<PhysicsBody>(out var body)) body.IsKinematic = true;
        Log.Info("Player Is Under Arrest");
        if (myParent.Exists())
        {
            myParent.SetActive(false);
            if (animator.Exists()) animator.Enabled = false;
            for (int i = 0; i < Owner.ChildCount; i++) Owner.GetChild(i).SetActive(false);
            if (agentToSpawn.Exists()) target = agentToSpawn.Copy(Owner.Position, Owner.Rotation, null);
            moveThisAgent();
        }
        var sequence = manager.Exists() ? manager.moveOnPoints : null;
        if (sequence.Exists())
        {
            destination = sequence.destination;
            rotateTowardsThisTransformAtTargetReached = sequence.rotateTowardsThisTransformAtTargetReached;
        }
        if (manager.Exists())
        {
            manager.playerIsUnderArrest = true;
            manager.arrestingOfficer = this;
        }
        distanceCheckDelay = 0f;
        playerVehicleInRadiusTimeCheck = 0f;
    }

    SceneObject? IArrestingOfficer.Walker => target.Exists() ? target : null;
    bool IArrestingOfficer.AtDoor => reachedDoor;
    /// The walking officer has got to the door and turns to open it.
    private bool reachedDoor;

    /// The arrest is off: the walking officer goes and the fighting agent stands where he stood, a step back from
    /// the car, and fights on.
    public void StandBack()
    {
        startMoving = false;
        reachedDoor = false;
        StopRoutine(rotationRoutine);
        shortestPathNodes.Clear();
        var at = target.Exists() ? target.Position : Owner.Position;
        if (target.Exists()) target.Destroy();
        target = null;
        if (!myParent.Exists()) return;
        var away = destination.Exists() ? at - destination.Position : Vector3.Zero;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.Zero;
        var spot = at + away * StandBackStep;
        myParent.Position = spot;
        if (Agent?.navigationAgent is { } nav && nav.Exists()) nav.Warp(spot);
        Owner.Position = myParent.Position;
        for (int i = 0; i < Owner.ChildCount; i++) Owner.GetChild(i).SetActive(true);
        if (animator.Exists()) animator.Enabled = true;
        myParent.SetActive(true);
    }

    /// Plans the shorter way along the ring of walk points round the car from the point nearest the officer.
    public void moveThisAgent()
    {
        startMoving = false;
        reachedDoor = false;
        var manager = GamePlayManager.instance;
        var ring = manager.Exists() && manager.moveOnPoints.Exists() ? manager.moveOnPoints : null;
        shortestPathNodes.Clear();
        if (ring is null || ring.points.Count == 0 || !target.Exists()) return;
        // Round the side of the car that is free: the other may run into the wall its nose is against. With no free
        // way he stands, and the arrest is called off.
        if (!ring.ChooseClearWalk(target.Position, shortestPathNodes)) return;
        closestNode = shortestPathNodes.Count > 0 ? shortestPathNodes[0] : ring.destination;
        index = closestNode is null ? 0 : ring.points.IndexOf(closestNode);
        listIndex = 0;
        startMoving = true;
    }

    private void WalkToDoor()
    {
        if (!target.Exists()) return;
        if (closestNode.Exists() && Flat(target.Position - closestNode.Position) < NodeReach)
        {
            listIndex++;
            closestNode = listIndex < shortestPathNodes.Count ? shortestPathNodes[listIndex] : destination;
        }
        if (destination.Exists() && Flat(target.Position - destination.Position) < DoorReach)
        {
            target.Position = new Vector3(destination.Position.X, target.Position.Y, destination.Position.Z);
            reachedDoor = true;
            index = 0;
            listIndex = 0;
            startMoving = false;
            StopRoutine(rotationRoutine);
            rotationRoutine = StartRoutine(rotateTowardsCarDoor());
            target.GetInChildren<Animator>()?.CrossFadeInFixedTime("EnteringCar", 0.5f);
            return;
        }
        if (!closestNode.Exists()) return;
        var to = closestNode.Position - target.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        target.Rotation = MathX.RotateTowards(target.Rotation, MathX.LookRotation(to), WalkTurnDegrees);
        var goal = new Vector3(closestNode.Position.X, target.Position.Y, closestNode.Position.Z);
        target.Position = MathX.MoveTowards(target.Position, goal, WalkSpeed * Time.Delta);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    public IEnumerator rotateTowardsCarDoor()
    {
        iterations = 0;
        if (!target.Exists()) yield break;
        for (; iterations < DoorTurnFrames; iterations++)
        {
            if (FacingOf(target, rotateTowardsThisTransformAtTargetReached) is { } facing)
                target.Rotation = MathX.RotateTowards(target.Rotation, facing, DoorTurnDegrees);
            yield return null;
        }
        // Sets the exact facing, whatever angle the stepped turn has left.
        if (target.Exists() && FacingOf(target, rotateTowardsThisTransformAtTargetReached) is { } final) target.Rotation = final;
    }

    /// <summary>
    /// Level rotation from one object towards another, ignoring height. Null when either is missing
    /// or they stand practically above one another; callers then leave the rotation alone.
    /// </summary>
    private static Quaternion? FacingOf(SceneObject? from, SceneObject? point)
    {
        if (!from.Exists() || !point.Exists()) return null;
        var to = point.Position - from.Position;
        to.Y = 0f;
        return to.LengthSquared() < 1e-8f ? null : MathX.LookRotation(to);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (HitKnocksDown(other.Owner)) KnockDown();
    }

    // The capsule's own blow, for a car that reached it without passing through the wider trigger first.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (HitKnocksDown(collision.Object)) KnockDown();
    }

    /// A car (the vehicles' layer) or a kick ("Foot") coming at 2 m/s or more knocks a standing officer down.
    public bool HitKnocksDown(SceneObject? other)
    {
        if (agentHasFallen || !other.Exists()) return false;
        if (other.Layer != Layers.NameToLayer("VehiclesLayer") && other.Tag != "Foot") return false;
        // The struck collider's object may carry no body of its own, so the speed is then read
        // from the body on its root.
        var body = other.Get<PhysicsBody>() ?? other.Root.Get<PhysicsBody>();
        return body.Exists() && body.Speed >= KnockDownSpeed && myParent.Exists();
    }

    /// Goes limp: the ragdoll takes over and the agent's navigation, animation, gun and aim stop.
    public void KnockDown()
    {
        agentHasFallen = true;
        if (capsule.Exists()) capsule.Enabled = false;
        // Switching the ragdoll on first hands each bone the speed it had, so the body falls on.
        Owner.Get<Ragdoll>()?.SetOn(true);
        var agent = Agent;
        if (agent is not null && agent.health.Exists())
        {
            // Kinematic bodies ignore forces, so the bones must be released before they can fall.
            foreach (var body in agent.health.ragdollBodies) if (body.Exists()) body.IsKinematic = false;
            foreach (var collider in agent.health.collidersToEnable) if (collider.Exists()) collider.Enabled = true;
        }
        if (animator.Exists()) animator.Enabled = false;
        if (agent is not null) SwitchAgent(agent, false);
        shouldGetUpNow = true;
        getUpTime = LyingSeconds;
    }

    private static void SwitchAgent(CombatAgent agent, bool on)
    {
        if (agent.navigationAgent.Exists()) agent.navigationAgent.Enabled = on;
        if (agent.combatAnimation.Exists()) agent.combatAnimation.Enabled = on;
        if (agent.gun.Exists()) agent.gun.Enabled = on;
        // Aim stays off, even when the agent is switched on, if its combat animation plays
        // multi-attack animations.
        if (agent.aim.Exists()) agent.aim.Enabled = on && !(agent.combatAnimation.Exists() && agent.combatAnimation.playsMultiAttackAnimations);
    }

    /// Stands the body over where the skeleton lies and starts the blend into the get-up.
    public void GetUpAgent()
    {
        if (Owner.ChildCount == 0) return;
        var skeleton = Owner.GetChild(0);
        // The skeleton's world pose is read before anything moves, since moving Owner carries its
        // child along. With Owner at X 10 and the skeleton at X 12, Owner ends at 12 and the
        // skeleton at local zero, so the body stays where it lay.
        var p = skeleton.Position;
        var e = skeleton.EulerAngles;
        skeleton.LocalPosition = Vector3.Zero;
        skeleton.LocalRotation = Quaternion.Identity;
        Owner.Position = p;
        Owner.EulerAngles = e;
        if (myParent.Exists())
        {
            myParent.Position = Owner.Position;
            if (FacingOf(myParent, lookAtFootPos) is { } facing) myParent.Rotation = facing;
        }
        if (blend.Exists() && blend.JustAnimGO.Exists())
        {
            blend.JustAnimGO.SetActive(true);
            blend.JustAnimGO.Get<Animator>()?.Play("LayDown");
        }
        if (blend.Exists())
        {
            // A Delay left from an earlier fall is stopped, so only one get-up runs at a time.
            StopRoutine(delayCo);
            delayCo = StartRoutine(Delay(BlendStartDelay));
        }
        Log.Info("Raaaannnnnnn");
    }

    public IEnumerator Delay(float seconds)
    {
        yield return Wait.Seconds(seconds);
        StopRoutine(ifCharReadyCheckCo);
        ifCharReadyCheckCo = StartRoutine(checkIfCharacterIsReadyToGetUp());
        foreach (var part in BlendParts()) part.runNow = true;
    }

    private IEnumerable<RagdollBodyPartsToBlend> BlendParts()
    {
        if (!blend.Exists()) yield break;
        foreach (var bone in blend.RagdollParts)
            if (bone.Exists() && bone.TryGet<RagdollBodyPartsToBlend>(out var part)) yield return part;
    }

    /// Waits until every bone has all but a tenth of its ragdoll share blended away (exactly a tenth is ready).
    public IEnumerator checkIfCharacterIsReadyToGetUp()
    {
        // The list is fixed once, so all polls and the reset at the end cover the same bones. With
        // no parts the wait is skipped and the get-up starts at once.
        var parts = BlendParts().ToList();
        NumOfBodyParts = parts.Count;
        while (NumOfBodyParts > 0)
        {
            yield return Wait.Seconds(ReadyPollSeconds);
            checkIfCharIsNotReady = false;
            foreach (var part in parts)
            {
                // One bone above the limit is enough to wait for another poll: shares of 0.05, 0.1
                // and 0.3 wait because of the third.
                if (part.m_blend <= ReadyBlend) continue;
                Log.Info("Condition Got Break On   " + part.Owner.Name);
                checkIfCharIsNotReady = true;
                break;
            }
            if (!checkIfCharIsNotReady) break;
        }
        Log.Info("Flow Is Hereeee");
        if (animator.Exists())
        {
            animator.Enabled = true;
            // Layers 1 and 2 are silenced so that they don't play over the get-up on the base
            // layer; EnableAgentColliders restores them.
            SetUpperLayers(0f);
            animator.Play("GetUpFromBack");
        }
        if (FacingOf(Owner, lookAtFootPos) is { } facing) Owner.Rotation = facing;
        foreach (var part in parts)
        {
            part.runNow = false;
            // Back to a full ragdoll share, ready for the next fall.
            part.m_blend = 1f;
        }
    }

    private void SetUpperLayers(float weight)
    {
        if (!animator.Exists()) return;
        // Layer 0 is left alone, and the LayerCount test allows for animators with fewer than
        // three layers.
        for (int layer = 1; layer <= 2 && layer < animator.LayerCount; layer++) animator.SetLayerWeight(layer, weight);
    }

    /// The end of the get-up: the body stands under animation again and the agent takes over a frame later.
    public void EnableAgentColliders()
    {
        if (animator.Exists()) animator.Enabled = false;
        var p = Owner.Position;
        if (Owner.ChildCount > 0)
        {
            var skeleton = Owner.GetChild(0);
            // The world position is saved before the local X and Z are cleared; simpleDelay then
            // moves Owner there. An unrotated Owner at X 5 with its skeleton 0.4 to the side ends
            // at 5.4, with the skeleton centred on it.
            p = skeleton.Position;
            skeleton.LocalPosition = new Vector3(0f, skeleton.LocalPosition.Y, 0f);
        }
        StartRoutine(simpleDelay(p));
        Log.Info("CurrentChildPosIs  " + p);
        if (capsule.Exists()) capsule.Enabled = true;
        if (Agent is { health: { } health } && health.Exists())
            foreach (var body in health.ragdollBodies) if (body.Exists()) body.IsKinematic = true;
        Owner.Get<Ragdoll>()?.SetOn(false);
        SetUpperLayers(1f);
        agentHasFallen = false;
        Log.Info("EnableAgentColliderRan");
    }

    public IEnumerator simpleDelay(Vector3 pos)
    {
        yield return null;
        // Only X and Z are taken over: pos is the skeleton's position, whose height is not that of
        // Owner.
        Owner.Position = new Vector3(pos.X, Owner.Position.Y, pos.Z);
        if (animator.Exists()) animator.Enabled = true;
        var agent = Agent;
        if (!myParent.Exists() || agent is null) yield break;
        myParent.Position = Owner.Position;
        SwitchAgent(agent, true);
        if (agent.navigationAgent.Exists())
        {
            // The agent comes back standing still and without the path it had before the fall.
            agent.navigationAgent.IsStopped = true;
            agent.navigationAgent.ResetPath();
        }
    }

    public void SetBatHitTrue() { if (batHit.Exists()) batHit.shouldDamage = true; }
    public void SetBatHitFalse() { if (batHit.Exists()) batHit.shouldDamage = false; }
    public void openCarDoor() => PlayOnTargetVehicle("OpenDoor");
    public void closeCarDoor() => PlayOnTargetVehicle("CloseDoor");

    /// <summary>
    /// Plays the state on the first animator found under the vehicle the manager has as the
    /// player's target, and does nothing if either is missing.
    /// </summary>
    private static void PlayOnTargetVehicle(string state)
    {
        var manager = GamePlayManager.instance;
        var car = manager.Exists() ? manager.targetVehicleToRideIn : null;
        if (!car.Exists()) return;
        var doors = car.GetInChildren<Animator>();
        if (doors.Exists()) doors.Play(state);
    }

    public void ActivateCharacterInsideVehicle()
    {
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.moveOnPoints.Exists()) manager.moveOnPoints.PlayMainCharPulledOutAnim(0f);
    }
}
