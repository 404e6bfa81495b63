using System.Collections;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.People;

/// A walker's knock-down: it collapses as a ragdoll, lies for a while and, still alive, gets up through the
/// animation-only copy's "GetUpFromBack" before walking on. The walker's own part of it is in
/// CivilianGetHitRagdollBehaviour.Walker.cs.
public sealed partial class CivilianGetHitRagdollBehaviour : Behaviour
{
    /// Seconds a knocked-down walker lies before it gets up.
    public const float LyingSeconds = 5f;
    private const float RunOverSpeed = 2f;
    private const float BlendStartDelay = 0.05f;
    private const float ReadyPollSeconds = 0.2f;
    private const float ReadyBlend = 0.1f;
    private const string FootTag = "Foot";
    private const string VehiclesLayer = "VehiclesLayer";

    public SceneObject[] ragdollParts = [];
    public Animator? animator;
    public NavAgent? navigationAgent;
    public SceneObject? lookAtFootPos;
    public Routine? delayCo, ifCharReadyCheckCo;
    public Routine? simpleCo;
    public int NumOfBodyParts;
    public bool checkIfCharIsNotReady;
    public bool agentHasFallen;
    public bool shouldGetUpNow;
    public float getUpTime;
    public bool setIkWeight;

    private CapsuleCollider? capsule;
    private BlendRagdollToAnimation? blend;
    private Ragdoll? ragdoll;
    // World poses of the bones, kept while the root is moved under the lying body.
    private Vector3[] heldPositions = [];
    private Quaternion[] heldRotations = [];

    protected override void OnCreated() => FindParts();

    protected override void OnFirstFrame()
    {
        FindParts();
        FindWalker();
    }

    // Again on the first frame: a builder may add the capsule or set the bones after adding this behaviour.
    private void FindParts()
    {
        capsule = Get<CapsuleCollider>();
        // A car running him over knocks him down and drives on; a crawling one is stopped by him.
        if (capsule.Exists())
        {
            capsule.YieldingLayers = Layers.Mask(VehiclesLayer);
            capsule.YieldSpeed = RunOverSpeed;
        }
        blend = Get<BlendRagdollToAnimation>();
        ragdoll = Get<Ragdoll>();
        if (heldPositions.Length == ragdollParts.Length) return;
        heldPositions = new Vector3[ragdollParts.Length];
        heldRotations = new Quaternion[ragdollParts.Length];
    }

    partial void FindWalker();
    partial void StopWalker();
    partial void HurtWalker(bool hitByVehicle, bool isPlayerVehicle, ref bool dead);
    partial void WalkerIsAlive(ref bool alive);
    partial void ResumeWalker();

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Object;
        if (!other.Exists() || agentHasFallen) return;
        if (other.Layer != Layers.NameToLayer(VehiclesLayer) && other.Tag != FootTag) return;
        var body = collision.Body ?? other.Get<PhysicsBody>() ?? other.Root.Get<PhysicsBody>();
        if (!body.Exists()) return;
        if (collision.RelativeVelocity.Length() < RunOverSpeed) return;
        if (!other.Root.TryGet<IRunOverVehicle>(out var vehicle)) return;
        GotHitOnRagdoll(true, vehicle.isMainCharacterDriving);
    }

    /// Knocks the walker down: the walker and its agent stop, the bones fall under physics.
    public void GotHitOnRagdoll(bool hitByVehicle, bool isPlayerVehicle)
    {
        agentHasFallen = true;
        FindWalker();
        StopWalker();
        if (capsule.Exists()) capsule.Enabled = false;
        // Switching the ragdoll on first hands each bone the speed the walk gave it, so the body falls on.
        if (ragdoll.Exists()) ragdoll.SetOn(true);
        foreach (var part in ragdollParts)
        {
            if (!part.Exists()) continue;
            if (part.TryGet<PhysicsBody>(out var body))
            {
                body.Constraints = BodyConstraints.None;
                body.IsKinematic = false;
            }
            if (part.TryGet<Collider>(out var collider)) collider.Enabled = true;
        }
        if (navigationAgent.Exists()) navigationAgent.Enabled = false;
        if (animator.Exists()) animator.Enabled = false;
        StopGettingUp();

        bool dead = false;
        HurtWalker(hitByVehicle, isPlayerVehicle, ref dead);
        if (dead) return;
        shouldGetUpNow = true;
        getUpTime = LyingSeconds;
    }

    protected override void Update()
    {
        if (!shouldGetUpNow) return;
        getUpTime -= Time.Delta;
        if (getUpTime > 0f) return;
        bool alive = true;
        WalkerIsAlive(ref alive);
        if (!alive) return;
        getUpTime = 2f;
        shouldGetUpNow = false;
        GetUpAgent();
    }

    // A blow that lands while the body is getting up knocks it down again: the running get-up must not stand it up
    // before the new countdown ends.
    private void StopGettingUp()
    {
        StopRoutine(delayCo);
        StopRoutine(ifCharReadyCheckCo);
        delayCo = ifCharReadyCheckCo = null;
        if (!blend.Exists()) return;
        foreach (var part in blend.RagdollParts)
        {
            if (!part.Exists() || !part.TryGet<RagdollBodyPartsToBlend>(out var blending)) continue;
            blending.runNow = false;
            blending.m_blend = 1f;
        }
        if (blend.JustAnimGO.Exists()) blend.JustAnimGO.SetActive(false);
    }

    /// Puts the root under the lying body and starts the get-up on the animation-only copy.
    public void GetUpAgent()
    {
        if (Owner.ChildCount == 0) return;
        var skeleton = Owner.GetChild(0);
        var p = skeleton.Position;
        var e = skeleton.EulerAngles;
        float y = Owner.Position.Y;
        HoldBones();
        skeleton.LocalPosition = Vector3.Zero;
        skeleton.LocalRotation = Quaternion.Identity;
        Owner.Position = new Vector3(p.X, y, p.Z);
        Owner.EulerAngles = e;
        // The bones are dynamic: moving the root would carry the body with it, and the hips would land on the
        // root's height, half sunk into the ground. They stay where they lie.
        ReleaseBones();

        var copy = blend.Exists() ? blend.JustAnimGO : null;
        if (copy.Exists())
        {
            copy.SetActive(true);
            if (lookAtFootPos.Exists())
            {
                var towards = lookAtFootPos.Position - Owner.Position;
                towards.Y = 0f;
                if (towards.LengthSquared() > 1e-6f) copy.Rotation = MathX.LookRotation(Vector3.Normalize(towards));
            }
            copy.Get<Animator>()?.Play("GetUpFromBack", 0, 0f);
        }
        if (!blend.Exists()) return;
        StopRoutine(delayCo);
        delayCo = StartRoutine(Delay(BlendStartDelay));
    }

    private void HoldBones()
    {
        FindParts();
        for (int i = 0; i < ragdollParts.Length; i++)
        {
            if (!ragdollParts[i].Exists()) continue;
            heldPositions[i] = ragdollParts[i].Position;
            heldRotations[i] = ragdollParts[i].Rotation;
        }
    }

    private void ReleaseBones()
    {
        for (int i = 0; i < ragdollParts.Length; i++)
            if (ragdollParts[i].Exists()) ragdollParts[i].SetPositionAndRotation(heldPositions[i], heldRotations[i]);
    }

    public IEnumerator Delay(float duration)
    {
        yield return Wait.Seconds(duration);
        StopRoutine(ifCharReadyCheckCo);
        ifCharReadyCheckCo = StartRoutine(checkIfCharacterIsReadyToGetUp());
        if (!blend.Exists()) yield break;
        foreach (var part in blend.RagdollParts)
            if (part.Exists() && part.TryGet<RagdollBodyPartsToBlend>(out var blending)) blending.runNow = true;
    }

    public IEnumerator checkIfCharacterIsReadyToGetUp()
    {
        var parts = blend.Exists() ? blend.RagdollParts : [];
        NumOfBodyParts = parts.Length;
        while (NumOfBodyParts > 0)
        {
            yield return Wait.Seconds(ReadyPollSeconds);
            checkIfCharIsNotReady = false;
            for (int i = 0; i < NumOfBodyParts && i < parts.Length; i++)
            {
                if (!parts[i].Exists() || !parts[i].TryGet<RagdollBodyPartsToBlend>(out var part)) continue;
                if (part.m_blend >= ReadyBlend)
                {
                    checkIfCharIsNotReady = true;
                    break;
                }
            }
            if (!checkIfCharIsNotReady) break;
        }
        if (animator.Exists()) animator.SetLayerWeight(1, 0f);
        foreach (var p in parts)
        {
            if (!p.Exists() || !p.TryGet<RagdollBodyPartsToBlend>(out var part)) continue;
            part.runNow = false;
            part.m_blend = 1f;
        }
        EnableAgentColliders();
    }

    /// Hands the standing body back to the walker: bones under animation again, agent and walker on.
    public void EnableAgentColliders()
    {
        if (Owner.ChildCount == 0) return;
        var skeleton = Owner.GetChild(0);
        skeleton.LocalPosition = new Vector3(0f, skeleton.Position.Y, 0f);
        if (capsule.Exists()) capsule.Enabled = true;
        foreach (var part in ragdollParts)
        {
            if (!part.Exists()) continue;
            if (part.TryGet<PhysicsBody>(out var body)) body.IsKinematic = true;
            if (part.TryGet<Collider>(out var collider)) collider.Enabled = false;
        }
        if (ragdoll.Exists()) ragdoll.SetOn(false);
        agentHasFallen = false;

        float yaw = skeleton.EulerAngles.Y;
        skeleton.LocalEulerAngles = Vector3.Zero;
        Owner.EulerAngles = new Vector3(0f, yaw, 0f);
        if (blend.Exists() && blend.JustAnimGO.Exists()) blend.JustAnimGO.SetActive(false);

        ResumeWalker();
        if (navigationAgent.Exists())
        {
            navigationAgent.Enabled = true;
            navigationAgent.IsStopped = false;
            navigationAgent.ResetPath();
        }
        if (animator.Exists())
        {
            animator.Enabled = true;
            animator.Play("Idle");
        }
    }
}

/// What a walker's knock-down needs of a car that runs into it: whether the hero drives it. The car's own record
/// implements it.
public interface IRunOverVehicle
{
    bool isMainCharacterDriving { get; }
}
