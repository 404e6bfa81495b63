using System.Collections;
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.People;

/// The hostile walker's branch of the frame: it runs after the player and, once in range, either punches him with
/// a random series of attacks or stands and shoots, switching between the two every few seconds. The pistol and
/// its bullet are CivilianWeapon and CivilianBullet; the punch damage is dealt by AnimEventsForAI.
public sealed partial class CivillianWalk
{
    /// The walker's pistol; without one the walker fights with his fists only.
    public CivilianWeapon? weapon;

    public const float ChaseSpeed = 2.5f;
    public const float PistolStoppingDistance = 30f;
    public const float MeleeStoppingDistanceInCar = 5f, MeleeStoppingDistanceExtremist = 1f, MeleeStoppingDistance = 1.5f;
    /// Degrees per second the walker turns to face the player while attacking.
    public const float LookAtTurnSpeed = 150f;
    /// The aiming spine's pitch range: up to 60 degrees up and 10 down (positive pitch looks up).
    public const float AimPitchDown = -10f, AimPitchUp = 60f;
    private const float PoliceWarningMaxDistance = 12f, PoliceWarningMinDistance = 8f;

    /// Pistol mode needs a pistol to hold: an unarmed fighter always uses his fists.
    private bool leftHandHeld;

    private bool PistolMode => attackWithPistol && weapon.Exists();

    /// How near the driver's door an officer coming to arrest stops: well inside the arrest ring round the car.
    public const float DoorStoppingDistance = 0.6f;

    /// The driver's door of the car the hero sits in, for an officer with his fists out to arrest him; nothing
    /// otherwise. The car's obstacle keeps a path to the hero himself outside the car, and the melee stop short of
    /// it, so an officer aiming at the hero stands beyond the arrest ring.
    private SceneObject? ArrestDoor(GamePlayManager? manager)
    {
        if (!isPoliceCharacter || PistolMode || !manager.Exists() || !manager.playerIsReadyToDrive || manager.playerIsUnderArrest) return null;
        var car = manager.activePlayer;
        if (!car.Exists() || !car.TryGet<Vehicles.UsableVehicle>(out var vehicle) || !vehicle.movingPoints.Exists()) return null;
        var door = vehicle.movingPoints.destination;
        return door.Exists() ? door : null;
    }

    // The areas the officer walked before he stepped off the pavement after a car, given back once he is on them.
    private int pavementAreas = -1;

    /// An officer after a hero in a car may step off the pavement into the street to reach its door, and anyone
    /// chasing the hero may follow him into the street; back on the pavement afterwards, he keeps to it again.
    private void WalkIntoTheStreet(NavAgent agent, bool intoStreet)
    {
        if (intoStreet)
        {
            if (pavementAreas < 0) pavementAreas = agent.AreaMask;
            agent.AreaMask = pavementAreas | NavArea.RoadMask;
            return;
        }
        if (pavementAreas < 0) return;
        var mesh = Engine.Current?.Service<NavigationSystem>().Mesh;
        if (mesh is not null && mesh.FindPolygon(Owner.Position, pavementAreas) < 0) return;
        agent.AreaMask = pavementAreas;
        pavementAreas = -1;
    }

    /// Whether the one he chases stands in the street, off the pavements and crossings he keeps to. A path that
    /// keeps to them ends at the kerb, where he would stand swinging at the air for as long as the hero stays out
    /// there.
    private bool InTheStreet(NavAgent agent, SceneObject? target)
    {
        if (!target.Exists()) return false;
        var mesh = Engine.Current?.Service<NavigationSystem>().Mesh;
        if (mesh is null) return false;
        int keptTo = pavementAreas >= 0 ? pavementAreas : agent.AreaMask;
        var at = target.Position;
        return mesh.FindPolygon(at, keptTo) < 0 && mesh.FindPolygon(at, keptTo | NavArea.RoadMask) >= 0;
    }

    private void ChaseAndAttackStep()
    {
        var agent = navigationAgent;
        if (!agent.Exists() || !agent.Enabled || !agent.IsOnNavMesh) return;
        var manager = GamePlayManager.instance;
        if (timeElapsedForChangeAttack < timeAssignForAttackCheck) timeElapsedForChangeAttack += Time.Delta;

        if (PistolMode)
        {
            agent.StoppingDistance = PistolStoppingDistance;
            weapon!.Owner.SetActive(true);
        }
        else
        {
            agent.StoppingDistance = manager.Exists() && manager.isDriving ? MeleeStoppingDistanceInCar
                : isExtremistChar ? MeleeStoppingDistanceExtremist : MeleeStoppingDistance;
            if (weapon.Exists()) weapon.Owner.SetActive(false);
            setLeftHandIK = false;
        }
        var door = ArrestDoor(manager);
        WalkIntoTheStreet(agent, door is not null || InTheStreet(agent, manager.Exists() ? manager.activePlayer : null));
        if (door is not null) agent.StoppingDistance = DoorStoppingDistance;

        if (destinationSetDelay <= 0f)
        {
            destinationSetDelay = 1f;
            var hero = CustomPlayerController.instance;
            bool onWall = hero.Exists() && hero.isOnWall;
            if (!onWall && timeElapsedForChangeAttack >= timeAssignForAttackCheck) ChangeAttackPeriod();
            var player = manager.Exists() ? manager.activePlayer : null;
            if (door is not null) agent.SetDestination(door.Position);
            else if (player.Exists()) agent.SetDestination(player.Position);
        }
        else if (chasingPlayer == 0 && !agent.HasPath)
        {
            // Just turned hostile between refreshes: head for the player now rather than swing at the air until the
            // next refresh gives him a path.
            var player = manager.Exists() ? manager.activePlayer : null;
            if (player.Exists()) agent.SetDestination(player.Position);
        }

        agent.Speed = ChaseSpeed;
        if (animator.Exists()) animator.SetLayerWeight(1, 0f);

        if (agent.RemainingDistance > agent.StoppingDistance)
        {
            if (chasingPlayer is 0 or 2)
            {
                StopRoutine(attackAnimsCo);
                StopRoutine(lookAtAnimCo);
                agent.IsStopped = false;
                if (animator.Exists())
                {
                    animator.SetBool("PlayIdle", false);
                    animator.CrossFadeInFixedTime("RunChase", 0.25f);
                }
                chasingPlayer = 1;
                HideHandProps();
            }
            setLeftHandIK = false;
        }
        else if (chasingPlayer is 0 or 1)
        {
            agent.IsStopped = true;
            chasingPlayer = 2;
            setLeftHandIK = false;
            if (animator.Exists()) animator.SetBool("PlayIdle", true);
            StopRoutine(attackAnimsCo);
            StopRoutine(lookAtAnimCo);
            attackAnimsCo = StartRoutine(playAttackAnimations());
            lookAtAnimCo = StartRoutine(LookAtPlayer());
        }
    }

    /// A new attack period of 2 to 5 s; unscripted attackers alternate pistol and melee, starting with the pistol.
    private void ChangeAttackPeriod()
    {
        timeElapsedForChangeAttack = 0f;
        int d = Rand.Range(2, 5);
        timeAssignForAttackCheck = d;
        int previous = probability;
        probability = previous == 0 ? 1 : 0;
        if (!isAiBeingUsedForInstruction) attackWithPistol = previous == 0;
        if (d == 5 && isPoliceCharacter) PlayPoliceWarningSound();
        chasingPlayer = 0;
    }

    private void HideHandProps()
    {
        foreach (var prop in handObjForAnimation)
            if (prop.Exists()) prop.SetActive(false);
    }

    /// The attack loop: aimed shots in pistol mode, a never-repeating series of the four attacks in melee mode.
    public IEnumerator playAttackAnimations()
    {
        while (true)
        {
            if (PistolMode)
            {
                if (animator.Exists()) animator.CrossFadeInFixedTime("PistolIdle", 0.05f);
                yield return Wait.RealSeconds(Rand.Range(0.25f, 1.5f));
                if (animator.Exists())
                {
                    animator.CrossFadeInFixedTime("PistolFire", 0.1f);
                    animator.SetBool("PlayIdle", false);
                }
                setLeftHandIK = true;
                yield return Wait.RealSeconds(Rand.Range(0.5f, 1f));
            }
            else
            {
                yield return Wait.Seconds(Rand.Range(0.5f, 1f));
                int n = Rand.Range(1, 4);
                while (n == currRunningAttackAnimNum)
                {
                    yield return null;
                    n = Rand.Range(1, 4);
                }
                currRunningAttackAnimNum = n;
                if (animator.Exists()) animator.CrossFadeInFixedTime(AttackStates[n - 1], 0.25f);
            }
        }
    }

    private static readonly string[] AttackStates = ["Attack1", "Attack2", "Attack3", "Attack4"];

    /// Turns the walker to face the active player about the vertical axis, every frame until stopped.
    public IEnumerator LookAtPlayer()
    {
        while (true)
        {
            var manager = GamePlayManager.instance;
            var player = manager.Exists() ? manager.activePlayer : null;
            if (player.Exists())
            {
                var to = player.Position - Owner.Position;
                to.Y = 0f;
                if (to.LengthSquared() > 1e-6f)
                    Owner.Rotation = MathX.RotateTowards(Owner.Rotation, MathX.LookRotation(to), Time.Delta * LookAtTurnSpeed);
            }
            yield return null;
        }
    }

    /// Animation event on the pistol clip: a shot while in range.
    public void WeaponFire()
    {
        if (chasingPlayer == 2 && weapon.Exists()) weapon.Fire();
    }

    /// An officer's shout, heard within 12 m.
    public void PlayPoliceWarningSound()
    {
        var sounds = SoundManager.instance;
        if (!sounds.Exists() || sounds.policeWarningsSound.Length == 0 || !civilianAS.Exists()) return;
        civilianAS.maxDistance = PoliceWarningMaxDistance;
        civilianAS.minDistance = PoliceWarningMinDistance;
        civilianAS.PlayOneShot(sounds.policeWarningsSound[Rand.Range(0, sounds.policeWarningsSound.Length - 1)], 1f);
    }

    /// The aiming pose: the spine turns to the player, its pitch held within the aiming range.
    protected override void AfterAnimation()
    {
        if (!setLeftHandIK || !Spine.Exists()) return;
        var manager = GamePlayManager.instance;
        var player = manager.Exists() ? manager.activePlayer : null;
        if (!player.Exists()) return;
        var to = player.Position - Spine.Position;
        if (to.LengthSquared() < 1e-6f) return;
        var angles = MathX.ToEuler(MathX.LookRotation(to));
        float pitch = UnwrapAngle(Math.Clamp(WrapAngle(angles.X), AimPitchDown, AimPitchUp));
        Spine.EulerAngles = new Vector3(pitch, angles.Y, angles.Z) + offsetForSpineRotation;
    }

    /// The left hand holds the pistol while aiming; otherwise it is left to the animation.
    protected override void OnInverseKinematics(int layer)
    {
        if (!animator.Exists()) return;
        if (setLeftHandIK && leftHandIk.Exists())
        {
            leftHandHeld = true;
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, leftHandIk.Position);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, leftHandIk.Rotation);
        }
        else if (leftHandHeld)
        {
            // Goals persist until changed: let go once.
            leftHandHeld = false;
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
        }
    }
}
