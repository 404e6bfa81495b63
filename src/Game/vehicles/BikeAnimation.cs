using System.Collections;
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.FollowCamera;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// The rider of a motorbike: feeds the riding animation (speed, lean, grounded), holds hands and feet on the bike,
/// and when the bike runs into something at speed throws the rider off as a ragdoll who lies `RestTime` seconds and
/// gets up. Only a rider who is the hero's double touches the hero: his crash frees the hero camera's turning and
/// his get-up hands over to the hero on foot.
public sealed class BikeAnimation : Behaviour
{
    /// Above this speed (the controller's, km/h) a hit of the crash sensor throws the rider off.
    public const float CrashSpeed = 50f;
    public const float SensorLength = 1f;
    public const float ReadyPollSeconds = 0.2f, ReadyBlend = 0.1f;
    /// Below this speed the left foot is left to the animation (the rider puts it down).
    public const float FootDownSpeed = 2f;
    public const string GetUpState = "GetUpFromBack";

    public Animator? animator;
    public bool ikActive;
    public float RestTime = 5f;
    public BikeIKPoints? IKPoints;
    public SceneObject? myBike;
    public SceneObject? player;
    public SceneObject? eventPoint;
    public SceneObject? crashSound;
    public PhysicsBody? bikeRigidbody;
    public MotorbikeController? BikeScript;
    public Vector3 myPosition;
    public Quaternion myRotation;
    public float timer;
    public float steer;
    public float speed;
    public float groundedTime;
    public bool grounded = true;
    public FollowCamera? camera;
    public bool playCrashOnce;
    public bool checkIfCharIsNotReady;
    public Routine? characterReadyCo;
    /// Set on the hero's own double only: his crash and get-up act on the hero and his camera.
    public bool isHeroDouble;

    protected override void OnCreated()
    {
        if (!player.Exists()) player = Owner;
        animator = player.Get<Animator>();
        if (myBike.Exists())
        {
            bikeRigidbody = myBike.Get<PhysicsBody>();
            BikeScript = myBike.Get<MotorbikeController>();
        }
        myPosition = Owner.LocalPosition;
        myRotation = Owner.LocalRotation;
    }

    protected override void Update()
    {
        float dt = Time.Delta;
        timer = MathX.MoveTowards(timer, 0f, dt);
        CrashSensor();
        if (timer <= 0f && playCrashOnce) StartGetUp();
        if (animator.Exists() && animator.Enabled && BikeScript.Exists()) FeedAnimation(dt);
    }

    private void CrashSensor()
    {
        if (!eventPoint.Exists() || !BikeScript.Exists()) return;
        var direction = BikeScript.Grounded ? eventPoint.Forward : eventPoint.TransformDirection(new Vector3(0f, -0.25f, -1f));
        if (!Physics.Raycast(eventPoint.Position, Vector3.Normalize(direction), out var hit, SensorLength)) return;
        if (BikeScript.Speed <= CrashSpeed || hit.Root == Owner.Root) return;
        Crash();
    }

    /// Throws the rider off: detached with his world pose, ragdoll on, animation off, the bike let go.
    public void Crash()
    {
        if (Owner.Parent is not null)
        {
            if (crashSound.Exists() && crashSound.TryGet<AudioSource>(out var sound)) sound.Play();
            Owner.SetParent(null, keepWorldPose: true);
        }
        ikActive = false;
        if (isHeroDouble)
        {
            if (!camera.Exists()) camera = GamePlayManager.instance.Exists() ? GamePlayManager.instance.cam : null;
            if (camera.Exists()) camera.followRotation = false;
        }
        Ragdoll(true);
        if (animator.Exists()) animator.Enabled = false;
        if (BikeScript.Exists()) BikeScript.Crash = true;
        timer = RestTime;
        playCrashOnce = true;
    }

    // Every body under the rider dynamic (or held again) and every collider on (or off).
    private void Ragdoll(bool on)
    {
        if (!player.Exists()) return;
        if (player.TryGet<Ragdoll>(out var ragdoll)) ragdoll.SetOn(on);
        foreach (var body in player.GetAllInChildren<PhysicsBody>())
        {
            if (on) body.Constraints = BodyConstraints.None;
            body.IsKinematic = !on;
        }
        foreach (var collider in player.GetAllInChildren<Collider>()) collider.Enabled = on;
    }

    private void StartGetUp()
    {
        playCrashOnce = false;
        if (!Owner.TryGet<BlendRagdollToAnimation>(out var blend)) return;
        if (blend.JustAnimGO.Exists() && Owner.ChildCount > 0)
        {
            var copy = blend.JustAnimGO;
            var body = Owner.GetChild(0).Position;
            copy.SetActive(true);
            copy.Position = new Vector3(body.X, copy.Position.Y, body.Z);
            TurnLevelTowards(copy, blend.footLookAt);
            copy.Get<Animator>()?.Play(GetUpState, 0, 0f);
        }
        foreach (var part in Parts(blend)) part.runNow = true;
        StopRoutine(characterReadyCo);
        characterReadyCo = StartRoutine(checkIfCharacterIsReadyToGetUp());
    }

    public IEnumerator checkIfCharacterIsReadyToGetUp()
    {
        var blend = Owner.Get<BlendRagdollToAnimation>();
        var parts = blend.Exists() ? Parts(blend) : [];
        while (parts.Count > 0)
        {
            yield return Wait.Seconds(ReadyPollSeconds);
            checkIfCharIsNotReady = false;
            foreach (var part in parts)
                if (part.Exists() && part.m_blend > ReadyBlend) checkIfCharIsNotReady = true;
            if (!checkIfCharIsNotReady) break;
        }
        StandUp(blend);
        foreach (var part in parts)
        {
            if (!part.Exists()) continue;
            part.runNow = false;
            part.m_blend = 1f;
        }
    }

    // The rider object comes to where the body is; the bones follow his own animation again, which carries on with
    // the get-up where the copy has got to.
    private void StandUp(BlendRagdollToAnimation? blend)
    {
        float progress = 0f;
        var copy = blend.Exists() ? blend.JustAnimGO : null;
        if (copy.Exists() && copy.TryGet<Animator>(out var copyAnimator))
        {
            // The copy may have finished the get-up and gone on to standing before the bones caught up with it.
            var state = copyAnimator.GetCurrentAnimatorStateInfo(0);
            progress = state.IsName(GetUpState) ? Math.Clamp(state.NormalizedTime, 0f, 0.95f) : 0.95f;
        }
        if (Owner.ChildCount > 0)
        {
            var skeleton = Owner.GetChild(0);
            var at = skeleton.Position;
            float ground = copy.Exists() ? copy.Position.Y : at.Y;
            Ragdoll(false);
            Owner.Position = new Vector3(at.X, ground, at.Z);
            skeleton.LocalPosition = Vector3.Zero;
        }
        else Ragdoll(false);
        TurnLevelTowards(Owner, blend.Exists() ? blend.footLookAt : null);
        if (copy.Exists()) copy.SetActive(false);
        if (animator.Exists())
        {
            animator.Enabled = true;
            animator.Play(GetUpState, 0, progress);
        }
    }

    private static void TurnLevelTowards(SceneObject who, SceneObject? point)
    {
        if (!point.Exists()) return;
        var towards = point.Position - who.Position;
        towards.Y = 0f;
        if (towards.LengthSquared() > 1e-6f) who.Rotation = MathX.LookRotation(Vector3.Normalize(towards));
    }

    private static List<RagdollBodyPartsToBlend> Parts(BlendRagdollToAnimation blend)
    {
        var list = new List<RagdollBodyPartsToBlend>(blend.RagdollParts.Length);
        foreach (var bone in blend.RagdollParts)
            if (bone.Exists() && bone.TryGet<RagdollBodyPartsToBlend>(out var part)) list.Add(part);
        return list;
    }

    private void FeedAnimation(float dt)
    {
        var bike = BikeScript!;
        if (bike.Speed > CrashSpeed && grounded) steer = bike.SteerInput;
        else steer = MathX.MoveTowards(steer, 0f, 10f * dt);
        if (bike.Grounded)
        {
            grounded = true;
            groundedTime = 2f;
        }
        else
        {
            groundedTime = MathX.MoveTowards(groundedTime, 0f, 10f * dt);
            if (groundedTime <= 0f) grounded = false;
        }
        speed = bike.Gear <= 0 && bike.MovingBackwards ? -bike.Speed : bike.Speed;
        animator!.SetFloat("speed", speed);
        animator.SetFloat("right", steer);
        animator.SetBool("grounded", grounded);
    }

    /// Thrown off and up on his feet again: the get-up has played out and he stands.
    public bool BackOnFeet => Owner.Parent is null && !playCrashOnce && animator.Exists() && animator.Enabled
        && !animator.GetCurrentAnimatorStateInfo(0).IsName(GetUpState) && !animator.IsInTransition(0);

    /// The end of the get-up: the hero's double hands over to the hero, who stands where the double stood; any
    /// other rider simply stays on his feet.
    public void EnableAgentColliders()
    {
        if (!isHeroDouble) return;
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.MainChar.Exists()) return;
        var hero = manager.MainChar;
        var body = Owner.ChildCount > 0 ? Owner.GetChild(0) : Owner;
        hero.SetActive(true);
        MoveOnPoints.StandHeroOnBody(hero, body, hero.Position);
        Owner.Destroy();
    }

    protected override void OnInverseKinematics(int layer)
    {
        if (!animator.Exists() || !animator.Enabled) return;
        if (!ikActive)
        {
            // Goals hold until changed, so off the bike every limb is let go, or the feet would stay up on the pegs'
            // last places and the left hand on the grip's.
            BikeIKPoints.Release(animator, AvatarIKGoal.RightHand);
            BikeIKPoints.Release(animator, AvatarIKGoal.LeftHand);
            BikeIKPoints.Release(animator, AvatarIKGoal.RightFoot);
            BikeIKPoints.Release(animator, AvatarIKGoal.LeftFoot);
            return;
        }
        var points = IKPoints.Exists() ? IKPoints : null;
        BikeIKPoints.Hold(animator, AvatarIKGoal.LeftHand, points?.leftHand);
        bool forward = speed > -1f;
        BikeIKPoints.Hold(animator, AvatarIKGoal.RightHand, forward ? points?.rightHand : null);
        BikeIKPoints.Hold(animator, AvatarIKGoal.RightFoot, forward ? points?.rightFoot : null);
        bool footUp = forward && BikeScript.Exists() && BikeScript.Speed > FootDownSpeed;
        BikeIKPoints.Hold(animator, AvatarIKGoal.LeftFoot, footUp ? points?.leftFoot : null);
    }
}
