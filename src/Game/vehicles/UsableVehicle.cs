using System.Numerics;
using Skyline.Game.Content.Effects;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// The record and behaviour on every car's root: its body, occupants and their seats, the points used to get in
/// and out, the hands-and-feet targets of a seated driver, health and police state, and the templates of its
/// drivable and traffic versions. It seats its occupants, gives a police car its siren, removes the car when far
/// from the player, lets the hero's car knock things over, and takes damage (smoke, fire, explosion).
public sealed class UsableVehicle : Behaviour, IRunOverVehicle, IVehicleInReach, IEnterableVehicle
{
    SceneObject? IVehicleInReach.targetCar => targetCar;
    SceneObject? IVehicleInReach.CharInsideVehicle => CharInsideVehicle.Exists() ? CharInsideVehicle : null;
    MoveOnPoints? IVehicleInReach.movingPoints => movingPoints.Exists() ? movingPoints : null;
    bool IEnterableVehicle.isLeftCarDoorOpen => isLeftCarDoorOpen;
    bool IEnterableVehicle.policeVehicle => policeVehicle;
    bool IEnterableVehicle.playPoliceSiren { get => playPoliceSiren; set => playPoliceSiren = value; }
    SceneObject? IEnterableVehicle.DriverPos => DriverPos;

    /// Seconds between despawn checks; seconds after the first frame before the occupants are seated.
    public const float DistanceCheckSeconds = 2f, SeatDelay = 0.1f;
    public const float SmokeHealth = 70f, FireHealth = 50f;
    /// Speed (m/s) above which the hero's car knocks a walker over, and at which a traffic car's trigger does.
    public const float RunOverSpeed = 2f;
    public const float FrontSweepLength = 0.5f;
    public const float WreckRemovalSeconds = 5f;

    public SceneObject? targetCar;
    public SceneObject? CharInsideVehicle;
    public SceneObject? SecondCharInsideVehicle;
    public SceneObject? myDrivableCar;
    public SceneObject? myTrafficCar;
    /// The car's entry sequence (on the body's child "MovingPoints").
    public MoveOnPoints? movingPoints;
    public SceneObject? steeringIkLeft, steeringIkRight;
    public SceneObject? FootIkLeft, FootIkRight;
    public SceneObject? passengerLeftHandIk, passengerRightHandIk, passengerLeftFootIk, passengerRightFootIk;
    public List<SceneObject> drivers = [];
    public SceneObject? DriverPos, SecondPassengerPos;
    public SceneObject? drivableAdjustmentPos;
    public SceneObject? groundPos;
    public SceneObject? sphereCastPosPropHit;
    public SceneObject? mainPlayerMovePosInsideCar, mainPlayerMovePosOutsideCar;
    public float timeElapsedForDistanceCheck;
    public float distanceToDestroyFromPlayer = 220f;
    public VehicleWaypointBlocks? vehicleWaypoint;
    public bool isMainCharacterDriving { get; set; }
    public bool DontDestroyWhenFarAwayFromPlayer;
    public PhysicsBody? rb;
    public float camHeight, camDistance, camPitch;
    public bool policeVehicle;
    public bool isLeftCarDoorOpen, isRightCarDoorOpen;
    public SceneObject? explosionParent;
    public float vehicleHealth = 100f;
    public NavObstacle? navigationObstacle;
    public bool isPoliceChasingVehicle;
    public bool AiSpawned;
    public bool hasStoppedNearPlayer;
    public SceneObject? spawnedArmedCop1, spawnedArmedCop2;
    public AudioSource? PoliceSirenAS;
    public bool playPoliceSiren;
    public bool carWithoutDriver;
    public bool dontSpawnSecondChar;
    public float sphereCasrRadius = 1f;
    public bool smokeSpawned, fireSpawned;

    /// The spawner that counted this car, if any: only its own cars are handed back to its counters, once.
    public VehicleSpawner? spawnedBySpawner;
    /// How the seated occupants' roots hang below a seat point (the sitting clip keeps the root under the hips).
    public float occupantDrop;
    /// Seated occupants are not drawn beyond this distance (behind glass they are too small to see); 0 draws always.
    public float occupantCullDistance;

    private readonly List<RayHit> sweepHits = [];
    private bool handedBack;

    protected override void OnCreated()
    {
        rb = Owner.Get<PhysicsBody>();
        navigationObstacle = Owner.Get<NavObstacle>();
        if (!policeVehicle) return;
        PoliceSirenAS = Owner.Add<AudioSource>();
        PoliceSirenAS.maxDistance = 500f;
        PoliceSirenAS.minDistance = 100f;
        PoliceSirenAS.spatialBlend = 1f;
        PoliceSirenAS.volume = 0.5f;
        PoliceSirenAS.dopplerLevel = 0f;
        PoliceSirenAS.spread = 0f;
        PoliceSirenAS.rolloffMode = AudioRolloffMode.Linear;
        PoliceSirenAS.loop = true;
        PoliceSirenAS.playOnAwake = false;
        var sounds = SoundManager.instance;
        if (sounds.Exists() && sounds.policeSirens.Length > 0) PoliceSirenAS.clip = sounds.policeSirens[Rand.Index(sounds.policeSirens.Length)];
    }

    protected override void OnFirstFrame() => Schedule(nameof(spawnCharInsideVehicle), SeatDelay);

    /// Seats a passenger (where the car has a seat for one) and a driver, each a random one of `drivers`.
    public void spawnCharInsideVehicle()
    {
        if (drivers.Count == 0) return;
        if (SecondPassengerPos.Exists() && !dontSpawnSecondChar && !SecondCharInsideVehicle.Exists())
        {
            SecondCharInsideVehicle = Seat(SecondPassengerPos);
            if (SecondCharInsideVehicle is not null)
            {
                var ik = SecondCharInsideVehicle.Get<DriveIkScript>();
                if (ik.Exists())
                {
                    ik.leftHandIK = passengerLeftHandIk;
                    ik.rightHandIK = passengerRightHandIk;
                    ik.leftFootIK = passengerLeftFootIk;
                    ik.rightFootIK = passengerRightFootIk;
                    ik.setIK = !ik.dontSetIk;
                }
                var events = SecondCharInsideVehicle.Get<AnimEvents>();
                if (events.Exists()) events.isRightCivilian = true;
            }
        }
        if (!carWithoutDriver && !CharInsideVehicle.Exists()) CharInsideVehicle = Seat(DriverPos);
    }

    private SceneObject? Seat(SceneObject? seat)
    {
        if (!seat.Exists()) return null;
        var template = drivers[Rand.Index(drivers.Count)];
        if (!template.Exists()) return null;
        var character = template.Copy(seat.Position, seat.Rotation, Owner);
        character.LocalPosition += Vector3.Transform(new Vector3(0, -occupantDrop, 0), Quaternion.Inverse(Owner.Rotation) * seat.Rotation);
        character.Get<GetRandomMaterial>()?.ChangeSkinRandomly();
        if (occupantCullDistance > 0f)
            foreach (var renderer in character.GetAllInChildren<MeshRenderer>(includeInactive: true)) renderer.CullDistance = occupantCullDistance;
        return character;
    }

    public void StartSiren(bool play)
    {
        playPoliceSiren = play;
        if (PoliceSirenAS.Exists()) PoliceSirenAS.Play();
    }

    protected override void OnDisabled()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        if (isPoliceChasingVehicle && !AiSpawned && manager.numOfChasingVehicles > 0) manager.numOfChasingVehicles--;
        if (playPoliceSiren) manager.policeSirenPlaying = false;
    }

    protected override void OnDestroyed() => HandBack();

    protected override void Update()
    {
        if (isMainCharacterDriving)
        {
            FrontSweep();
            if (navigationObstacle.Exists()) navigationObstacle.Enabled = Speed <= RunOverSpeed;
        }
        if (DontDestroyWhenFarAwayFromPlayer) return;
        timeElapsedForDistanceCheck += Time.Delta;
        if (timeElapsedForDistanceCheck < DistanceCheckSeconds) return;
        timeElapsedForDistanceCheck = 0f;
        CheckDistance();
    }

    /// The car's speed: its body's, or while an agent drives a kinematic body, the agent's.
    public float Speed => rb.Exists() ? rb.Speed : 0f;

    private void FrontSweep()
    {
        if (!sphereCastPosPropHit.Exists()) return;
        Physics.SphereCastAll(sphereCastPosPropHit.Position, sphereCasrRadius, Owner.Forward, FrontSweepLength, Physics.DefaultRayLayers, sweepHits);
        foreach (var hit in sweepHits)
        {
            var obj = hit.Collider?.Owner;
            if (!obj.Exists()) continue;
            if (obj.TryGet<PropHit>(out var prop)) prop.GetHit(Owner);
            else if (obj.TryGet<CivilianGetHitRagdollBehaviour>(out var walker) && rb.Exists() && rb.Speed > RunOverSpeed)
                walker.GotHitOnRagdoll(true, true);
        }
    }

    /// The despawn rule: far from the player, or half as far (a fifth for a police car stopped by him) and out of view.
    public void CheckDistance()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.activePlayer.Exists()) return;
        float d = Vector3.Distance(Owner.Position, manager.activePlayer.Position);
        float k = hasStoppedNearPlayer ? 5f : 2f;
        bool outOfView = true;
        if (manager.activeCamera.Exists())
        {
            var v = manager.activeCamera.WorldToViewport(Owner.Position);
            outOfView = v.X > 1f || v.X < 0f || v.Z < 0f;
        }
        if (d < distanceToDestroyFromPlayer && !(d >= distanceToDestroyFromPlayer / k && outOfView)) return;
        HandBack();
        DestroyVehicle(0f);
    }

    /// Gives the car's place back to the spawner that counted it and to its block, once.
    public void HandBack()
    {
        if (handedBack) return;
        handedBack = true;
        if (spawnedBySpawner.Exists())
        {
            if (spawnedBySpawner.vehiclesSpawned > 0) spawnedBySpawner.vehiclesSpawned--;
            spawnedBySpawner.Forget(this);
        }
        if (vehicleWaypoint.Exists() && vehicleWaypoint.VehilcesSpawnedOnThisWaypoint > 0) vehicleWaypoint.VehilcesSpawnedOnThisWaypoint--;
        spawnedBySpawner = null;
        vehicleWaypoint = null;
    }

    /// Takes the car off the list of police cars chasing the player and destroys it after the delay.
    public void DestroyVehicle(float delay)
    {
        var manager = GamePlayManager.instance;
        if (manager.Exists()) manager.policeVehiclesChasingPlayer.Remove(Owner);
        if (delay <= 0f) Owner.Destroy();
        else Owner.Destroy(delay);
    }

    /// A hit: smoke at 70 or less, then fire at 50 or less, then the explosion at 0 or less, one step per hit.
    public void GetHit(float Damage)
    {
        if (!Enabled) return;
        vehicleHealth -= Damage;
        var manager = GamePlayManager.instance;
        // Only the car the hero drives has its health on the bar.
        if (isMainCharacterDriving && manager.Exists()) manager.updateCarHealthGraphics(vehicleHealth);
        if (vehicleHealth <= SmokeHealth && !smokeSpawned)
        {
            smokeSpawned = true;
            Attach(EffectTemplates.Smoke);
        }
        else if (vehicleHealth <= FireHealth && !fireSpawned)
        {
            fireSpawned = true;
            Attach(EffectTemplates.Fire);
        }
        else if (vehicleHealth <= 0f) Explode(manager);
    }

    private void Explode(GamePlayManager? manager)
    {
        vehicleHealth = 0f;
        if (isMainCharacterDriving && manager.Exists()) manager.updateCarHealthGraphics(vehicleHealth);
        Attach(EffectTemplates.Explosion);
        if (targetCar.Exists())
            foreach (var part in new[] { "Lights", "AnimatedPoliceLights", "LeftDoor", "RightDoor" })
                targetCar.Find(part)?.SetActive(false);
        var ai = Owner.Get<VehicleAI>();
        var controller = Owner.Get<CarController>();
        if (controller.Exists())
        {
            // The physics car rolls on sphere casts, so its visible wheels are all there is to take off.
            foreach (var wheel in controller.wheels) if (wheel.Exists()) wheel.SetActive(false);
        }
        else if (ai.Exists())
        {
            foreach (var wheel in ai.frontWheels) if (wheel.Exists()) wheel.SetActive(false);
            foreach (var wheel in ai.backWheels) if (wheel.Exists()) wheel.SetActive(false);
        }
        foreach (var renderer in Owner.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            // Every renderer gets its own black material, so templates and other cars keep their colours.
            var materials = renderer.Materials;
            var burnt = new Material[materials.Length];
            for (int i = 0; i < materials.Length; i++)
            {
                burnt[i] = materials[i].Clone();
                burnt[i].Color = new Color(0f, 0f, 0f, 1f);
                // Sooted glass is no longer see-through.
                burnt[i].Transparent = false;
            }
            renderer.Materials = burnt;
        }
        if (isMainCharacterDriving)
        {
            if (manager.Exists())
            {
                var sequence = manager.moveOnPoints.Exists() ? manager.moveOnPoints : movingPoints;
                if (sequence.Exists()) sequence.PlayMainCharPulledOutAnim(0.5f);
                Time.Scale = 0.2f;
                manager.GameFailed("You Died", 2f);
            }
        }
        else
        {
            if (CharInsideVehicle.Exists()) CharInsideVehicle.Destroy();
            HandBack();
            DestroyVehicle(WreckRemovalSeconds);
        }
        Enabled = false;
    }

    private void Attach(string effect)
    {
        var parent = explosionParent.Exists() ? explosionParent : Owner;
        var fx = EffectTemplates.Get(effect).Copy(parent.Position, parent.Rotation, parent);
        fx.LocalPosition = Vector3.Zero;
        fx.LocalRotation = Quaternion.Identity;
    }
}
