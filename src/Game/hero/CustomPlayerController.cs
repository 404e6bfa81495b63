using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.FollowCamera;

namespace Skyline.Game.Hero;

/// Turns the controls into the hero's actions and keeps his mode flags, on top of the character controller.
/// The handlers are in CustomPlayerController.Controls.cs, the controller's hooks in .Hooks.cs, the camera
/// routines in .Camera.cs.
public sealed partial class CustomPlayerController : Behaviour
{
    public static CustomPlayerController? instance;

    static CustomPlayerController() => ProcessState.OnReset(() => instance = null);

    public SceneObject? rayCastPointForRope;
    public SceneObject? _mainCharacter;
    public SceneObject? firePos;
    public SceneObject? charSpine;
    public SceneObject? charModel;
    public SceneObject? ropeBtn;
    public FollowCamera? _cameraController;
    public SceneObject? playerFollowPoint;
    public SceneObject? ropeStartPoint;
    public AnimationClip[] punchAnimations = [];
    public bool isFireMode;
    public SceneObject? rightFootCollider;
    public SceneObject? skateBoard;
    public bool isBike;
    public SceneObject[] BloodSplats = [];
    public SceneObject? bloodSplatsParentUi;
    public float PlayerHealth = 100f;
    public bool dontEffectHealth;
    public bool castRayForRope = true;
    public bool moveNow;
    public bool isOnWall;
    public RayHit hit;
    public Animator? mainCharAnimator;
    public float delayToCastSphere;
    public bool vehicleFound, skateFound;
    public SceneObject? targetToPullWithRope;
    public bool stopFlying;
    public SceneObject[] multipleRaycastGOs = [];
    public bool isPunchPressed;
    public Routine? camRoutine;
    public bool is_target_a_building;
    public Vector3 targetBuilding;
    public float timeToNextAnim;
    public float moveSpeed = 30f;
    public bool shouldDrag;
    public bool dieOnce;
    public Routine? pushSkateco;
    public bool isOnSkateboard;

    /// The character controller's parts on _mainCharacter, taken when created.
    public ThirdPersonMotor? motor;
    public ThirdPersonInput? input;
    public FreeClimb? climb;

    /// The surroundings scan: radius and length of the sweep along the hero's forward, once per this many seconds.
    private const float ScanRadius = 2.5f;
    private const float ScanLength = 1f;
    private const float ScanPeriod = 1f;

    private readonly List<RayHit> scanHits = [];

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
        var body = _mainCharacter.Exists() ? _mainCharacter : Owner;
        motor ??= body.Get<ThirdPersonMotor>();
        input ??= body.Get<ThirdPersonInput>();
        climb ??= body.Get<FreeClimb>();
        if (motor.Exists()) motor.hooks = this;
        if (_cameraController.Exists()) _cameraController.hooks = this;
    }

    protected override void OnFirstFrame()
    {
        var body = _mainCharacter.Exists() ? _mainCharacter : Owner;
        if (!mainCharAnimator.Exists()) mainCharAnimator = body.GetInChildren<Animator>();
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        var attackAS = SceneObject.Create("CivilianAttackAS", manager.Owner);
        manager.civilianFireAttackAS = attackAS.Add<AudioSource>();
    }

    protected override void Update()
    {
        if (motor.Exists() && _cameraController.Exists()) motor.referenceHeading = _cameraController.ViewHeading;
        delayToCastSphere += Time.Delta;
        if (delayToCastSphere >= ScanPeriod)
        {
            delayToCastSphere = 0f;
            vehicleFound = false;
            skateFound = false;
            ScanSurroundings();
        }
        if (isFireMode && _cameraController.Exists() && _mainCharacter.Exists())
            _mainCharacter.Rotation = MathX.Euler(0f, WrapAngle(_cameraController.heading), 0f);
        KeepArmedView();
        KeepShoulderView();
        UpdateRope();
        DriveAnimator();
        KeepHandBoxesToTheSwing();
    }

    private static readonly string[] PunchStates = ["Punch1", "Punch2", "Punch3", "Punch4"];
    private const int PunchLayer = 5;

    /// Whether a punch swing plays or is fading in.
    private bool IsSwinging
    {
        get
        {
            if (!mainCharAnimator.Exists()) return false;
            var current = mainCharAnimator.GetCurrentAnimatorStateInfo(PunchLayer);
            var next = mainCharAnimator.GetNextAnimatorStateInfo(PunchLayer);
            foreach (var state in PunchStates)
                if (current.IsName(state) || next.IsName(state)) return true;
            return false;
        }
    }

    /// A hand's hit box lives only inside a swing: once the punch layer has left its punch states (a swing cut
    /// short, a blow from elsewhere), a box its swing left on is switched off.
    private void KeepHandBoxesToTheSwing()
    {
        bool on = (leftHandCol.Exists() && leftHandCol.Enabled) || (rightHandCol.Exists() && rightHandCol.Enabled);
        if (!on || !mainCharAnimator.Exists()) return;
        var current = mainCharAnimator.GetCurrentAnimatorStateInfo(PunchLayer);
        foreach (var state in PunchStates)
            if (current.IsName(state)) return;
        if (leftHandCol.Exists()) leftHandCol.Enabled = false;
        if (rightHandCol.Exists()) rightHandCol.Enabled = false;
    }

    /// Locomotion parameters of the hero's animation controller from what the character controller does.
    private void DriveAnimator()
    {
        var animator = mainCharAnimator;
        if (!animator.Exists() || !motor.Exists()) return;
        bool climbing = climb.Exists() && climb.isClimbing;
        float dt = Time.Delta;
        // The locomotion blend's thresholds are the clips' own ground speeds in metres per second.
        float ground = motor.HorizontalSpeed;
        float speed = climbing ? new System.Numerics.Vector2(motor.moveInput.X, motor.moveInput.Z).Length() : ground;
        animator.SetFloat("Speed", speed, 0.08f, dt);
        animator.speed = !climbing && motor.isGrounded && ground > FastestClipSpeed ? ground / FastestClipSpeed : 1f;
        animator.SetBool("IsGrounded", motor.isGrounded);
        animator.SetBool("IsClimbing", climbing);
        animator.SetBool("IsStrafing", motor.isStrafing);
        animator.SetFloat("Strafe", motor.moveInput.X);
    }

    /// Above the fastest clip's own pace the whole body plays faster, so sprinting feet keep up with the ground.
    private const float FastestClipSpeed = 7f;

    private void CrossFade(string state, float duration, int layer)
    {
        if (mainCharAnimator.Exists()) mainCharAnimator.CrossFadeInFixedTime(state, duration, layer);
    }

    private void ScanSurroundings()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        Physics.SphereCastAll(Owner.Position, ScanRadius, Owner.Forward, ScanLength, Physics.DefaultRayLayers, scanHits);
        bool anySkateboard = false;
        for (int i = 0; i < scanHits.Count; i++)
        {
            var collider = scanHits[i].Collider;
            if (!collider.Exists()) continue;
            var obj = collider.Owner;
            if (obj.Tag == "Skateboard")
            {
                anySkateboard = true;
                if (!isOnSkateboard)
                {
                    manager.targetSkateboardToRide = obj;
                    if (manager.skateBoardBtn.Exists()) manager.skateBoardBtn.SetActive(true);
                }
            }
            var root = obj.Root;
            var candidate = root.Get<IVehicleInReach>() ?? obj.Get<IVehicleInReach>();
            if (candidate is null) continue;
            vehicleFound = true;
            var current = manager.targetVehicleToRideIn;
            if (current.Exists())
            {
                if (root == current.Root)
                {
                    if (manager.CarEnterBtn.Exists()) manager.CarEnterBtn.SetActive(true);
                    continue;
                }
                if (Vector3.Distance(Owner.Position, root.Position) >= Vector3.Distance(Owner.Position, current.Position)) continue;
            }
            manager.nearestVehicleDistance = Vector3.Distance(Owner.Position, obj.Position);
            manager.targetVehicleToRideIn = candidate.targetCar;
            manager.charInsideTargetedVehicle = candidate.CharInsideVehicle;
            manager.moveOnPoints = candidate.movingPoints;
            if (manager.CarEnterBtn.Exists()) manager.CarEnterBtn.SetActive(true);
        }
        if (!isOnSkateboard)
        {
            skateFound = anySkateboard;
            if (!skateFound && manager.skateBoardBtn.Exists())
            {
                manager.skateBoardBtn.SetActive(false);
                manager.targetSkateboardToRide = null;
            }
        }
        if (vehicleFound) return;
        manager.targetVehicleToRideIn = null;
        manager.nearestVehicleDistance = 0f;
        manager.charInsideTargetedVehicle = null;
        manager.moveOnPoints = null;
        if (manager.CarEnterBtn.Exists()) manager.CarEnterBtn.SetActive(false);
    }

    /// The turn towards the nearest pedestrian in front for a punch or a kick (heading only), or the current rotation.
    /// The sweep reports every shape it already overlaps at its start at distance 0, in creation order, and with a
    /// 2.5 m sphere that is nearly everyone in reach, so the nearest is picked by the ground distance to each.
    public Quaternion rotationTowardsTarget()
    {
        Physics.SphereCastAll(Owner.Position, ScanRadius, Owner.Forward, ScanLength, Physics.DefaultRayLayers, scanHits);
        meleeTarget = null;
        float nearest = float.MaxValue;
        var turn = Owner.Rotation;
        for (int i = 0; i < scanHits.Count; i++)
        {
            var collider = scanHits[i].Collider;
            if (!collider.Exists()) continue;
            var obj = collider.Owner;
            // A pedestrian is whatever carries the walker behaviour, on the collider's object or its root.
            var target = obj.Get<IMeleeTarget>() ?? obj.Root.Get<IMeleeTarget>();
            if (target is null) continue;
            var flat = obj.Root.Position - Owner.Position;
            flat.Y = 0f;
            float distance = flat.LengthSquared();
            if (distance < 1e-6f || distance >= nearest) continue;
            nearest = distance;
            meleeTarget = obj.Root;
            meleeTargetAlive = target.CivilianHp > 0;
            var look = MathX.LookRotation(flat);
            turn = MathX.NormalizeSafe(new Quaternion(0f, look.Y, 0f, look.W));
        }
        return turn;
    }

    /// The angle modulo 360 with the dividend's sign, then brought into (-180, 180] from above.
    public static float WrapAngle(float angle)
    {
        angle %= 360f;
        if (angle > 180f) return angle - 360f;
        return angle;
    }

    public void SetBoolsForPlayerAnimator(string boolName, bool check)
    {
        if (mainCharAnimator.Exists()) mainCharAnimator.SetBool(boolName, check);
    }
}
