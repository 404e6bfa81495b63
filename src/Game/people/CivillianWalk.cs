using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Game.People;

/// The walker of every self-moving city character: its fields, creation and the order of its frame. Walking the
/// path and the bump detour are in CivillianWalk.Paths.cs, idle animations and voice in CivillianWalk.Idle.cs,
/// removal in CivillianWalk.Removal.cs, and the steps that reactions, fighting and police duty fill in
/// CivillianWalk.Seams.cs.
public sealed partial class CivillianWalk : Behaviour
{
    public SceneObject? walkingWaypoint;
    public int currWaypointID;
    public float nextWaypointRadius = 1.2f;
    public NavAgent? navigationAgent;
    public SceneObject[] raycastTransform = [];
    public Animator? animator;
    public bool playDifferentAnimations;
    public float distanceToDestroyFromPlayer = 120f;
    public SceneObject?[] handObjForAnimation = [];
    public bool civilianIsOnZebraCrossing, civilianFinishedZebraCrossing, shouldCheckForZebraCrossing;
    public bool makeRunningFalse;
    public float civilianStartSpeed;
    public float runToWalkTimeRemaining;
    public int CivilianHp = 100;
    public SceneObject? leftHandIk, Spine;
    public bool setLeftHandIK;
    public bool isPoliceCharacter, isFemale, isWanderingCop;
    public SceneObject? myOtherPoliceMate;
    public AudioSource? civilianAS;
    public bool isAiBeingUsedForInstruction;
    public bool pushAiToIdleState;
    public bool isCowardChar;
    public bool isExtremistChar;
    public bool isOnSkatingBoard;
    public SceneObject? skatingBoard;
    public float orgBaseOffset;
    public string loadedSceneName = "";
    public RayHit hit;
    public bool startRotation;
    public Routine? rotateTowardsCo;
    public float timeElapsedForDistanceCheck;
    public float timeElapsedForChangeAttack, timeAssignForAttackCheck;
    public int[] randomTimeIntervals = [6, 10, 12];
    public bool playingNormalAnimation;
    public bool tryToPlayRandomAnimation;
    public float timeTarget, timeSpent;
    public bool civilianUnderAttack;
    public float timeToCheckDistance, playerVehicleIsUnderArrestRadius;
    public bool arrestPlayerNow, checkIfReachedToLeftDoor, arrestPlayerByThisAgent;
    public float timeSpentForCheckingCopRadius;
    public bool destroyingDueToOutOfDistance;
    public bool giveRandomPos;
    public int probability;
    public float destinationSetDelay = 1f;
    public Routine? attackAnimsCo, lookAtAnimCo, rotateTowardsCarDoorCo;
    public int currRunningAttackAnimNum;
    public bool attackOnPlayer;
    public bool attackWithPistol;
    public int chasingPlayer;
    public bool pathChanged;
    public bool moveReverse;
    public bool isDestructionCallReceived;
    public SceneObject? bloodImpact;
    public int currentState;
    public bool dontCallPoliceOnDeath, addOnce;
    public Routine? waitForAgentCallCo;
    public Vector3 offsetForSpineRotation;

    /// Where a skater's board goes; the ragdoll's foot point when the character has one (see SkateboardMount).
    public SceneObject? lookAtFootPos;
    /// The spawner that made this walker; only such walkers hand their place back to it.
    public HumanTrafficSystem? spawnedBySpawner;

    private const float SkateBaseOffset = -0.065f;
    private const float AudioMaxDistance = 8f, AudioMinDistance = 4f;

    protected override void OnCreated()
    {
        if (isPoliceCharacter) isWanderingCop = true;
        shouldCheckForZebraCrossing = true;
        playingNormalAnimation = true;
        navigationAgent = Owner.Get<NavAgent>();
        animator = Owner.Get<Animator>();
        if (navigationAgent.Exists())
        {
            civilianStartSpeed = navigationAgent.Speed;
            orgBaseOffset = navigationAgent.BaseOffset;
        }
        civilianAS = Owner.Add<AudioSource>();
        civilianAS.maxDistance = AudioMaxDistance;
        civilianAS.minDistance = AudioMinDistance;
        civilianAS.spatialBlend = 1f;

        loadedSceneName = Engine.Current?.Scenes.ActiveName ?? "";
        if (!isAiBeingUsedForInstruction && !isPoliceCharacter && playDifferentAnimations
            && loadedSceneName == SceneNames.GamePlay && Rand.Range(0, 1) == 1)
            MountSkateboard();
    }

    private void MountSkateboard()
    {
        var spawner = Spawner;
        if (!spawner.Exists() || !spawner.skatingBoard.Exists()) return;
        var mount = SkateboardMount();
        skatingBoard = spawner.skatingBoard.Copy(mount.Position, mount.Rotation, Owner);
        isOnSkatingBoard = true;
        if (!navigationAgent.Exists()) return;
        navigationAgent.BaseOffset = SkateBaseOffset;
        navigationAgent.Speed = civilianStartSpeed * 2f;
    }

    /// The ragdoll's foot point when there is one, else the walker itself.
    private SceneObject SkateboardMount() => lookAtFootPos.Exists() ? lookAtFootPos : Owner;

    /// The scene's pedestrian spawner, or nothing in a scene without one.
    private static HumanTrafficSystem? Spawner
    {
        get
        {
            var manager = GamePlayManager.instance;
            return manager.Exists() && manager.humanTrafficSystem.Exists() ? manager.humanTrafficSystem : null;
        }
    }

    protected override void Update()
    {
        if (pushAiToIdleState) return;
        if (isPoliceCharacter) PoliceDuties();
        if (arrestPlayerNow) return;
        if (destinationSetDelay > 0f) destinationSetDelay -= Time.Delta;
        FleeRunTimer();
        IdleAnimation();
        RemovalCheck();
        if (isCowardChar) CowardWander();
        else if (attackOnPlayer) ChaseAndAttack();
        else WalkPath();
    }

    protected override void OnDisabled()
    {
        if (civilianAS.Exists()) civilianAS.Stop();
        setLeftHandIK = false;
        destinationSetDelay = 0f;
        chasingPlayer = 0;
        StopRoutine(attackAnimsCo);
        StopRoutine(lookAtAnimCo);
        PoliceCountersOnDisable();
    }

    /// The angle reduced modulo 360 into (-180, 180].
    public static float WrapAngle(float angle)
    {
        angle %= 360f;
        if (angle > 180f) return angle - 360f;
        if (angle <= -180f) return angle + 360f;
        return angle;
    }

    /// A negative angle as its positive equivalent in [0, 360); non-negative angles unchanged.
    public static float UnwrapAngle(float angle)
    {
        if (angle >= 0f) return angle;
        return 360f - (-angle % 360f);
    }
}
