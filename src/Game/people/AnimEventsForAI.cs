using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.People;

/// Receives the events placed in the clips of the city's AI characters: the punches that hurt the hero, the attack
/// swoosh, the car doors of an arrest, and the hand-over from an animated stand-in to the live character.
public sealed class AnimEventsForAI : Behaviour
{
    public Animator? PoliceVehicleAnimator;
    public SceneObject? mainEnemyChar;
    public SceneObject? posToFollow;

    /// A punch lands when the hero is on foot and nearer than this.
    public const float PunchReach = 1f;
    public const float SwooshHearing = 10f;
    public const float PunchDamage = 2f;

    private static SceneObject? ActivePlayer
    {
        get
        {
            var manager = GamePlayManager.instance;
            return manager.Exists() && manager.activePlayer.Exists() ? manager.activePlayer : null;
        }
    }

    public void meleAttackLeftHand() => Punch();
    public void meleAttackRightHand() => Punch();

    private void Punch()
    {
        var player = ActivePlayer;
        if (player is null || !player.TryGet<CustomPlayerController>(out var hero)) return;
        if (System.Numerics.Vector3.Distance(player.Position, Owner.Position) >= PunchReach) return;
        hero.GetHit(PunchDamage);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayPunchRandomly();
    }

    public void SetWeakAttackRandomInt()
    {
        var player = ActivePlayer;
        if (player is null || System.Numerics.Vector3.Distance(player.Position, Owner.Position) > SwooshHearing) return;
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayWooshRandomly();
    }

    public void openCarDoor() => DriverDoor("OpenDoor", open: true);
    public void closeCarDoor() => DriverDoor("CloseDoor", open: false);

    /// The door of the car the player is in (an officer at the driver's door during an arrest).
    private static void DriverDoor(string state, bool open)
    {
        var manager = GamePlayManager.instance;
        var vehicle = manager.Exists() ? manager.targetVehicleToRideIn : null;
        if (!vehicle.Exists()) return;
        var animator = vehicle.GetInChildren<Animator>();
        if (animator.Exists()) animator.Play(state);
        var record = vehicle.Parent.Exists() ? vehicle.Parent.Get<UsableVehicle>() : null;
        if (record.Exists()) record.isLeftCarDoorOpen = open;
    }

    /// The officer at the door pulls the hero from the seat (under arrest this ends the game).
    public void ActivateCharacterInsideVehicle()
    {
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.moveOnPoints.Exists()) manager.moveOnPoints.PlayMainCharPulledOutAnim(0f);
    }

    /// The live character replaces this animated one where its body stands.
    public void ActivateAI()
    {
        var rig = Owner.GetInChildren<HumanRig>();
        var pivot = rig.Exists() ? rig.PivotPosition : Owner.Position;
        var rotation = rig.Exists() ? rig.BodyRotation : Owner.Rotation;
        Replace(pivot, rotation);
    }

    public void ActivateMainChar(System.Numerics.Vector3 pos, System.Numerics.Quaternion rot) => Replace(pos, rot);

    private void Replace(System.Numerics.Vector3 pos, System.Numerics.Quaternion rot)
    {
        if (!mainEnemyChar.Exists()) return;
        var live = mainEnemyChar.Copy(pos, rot, null);
        if (live.TryGet<PhysicsBody>(out var body)) body.IsKinematic = false;
        Owner.Destroy();
    }

    // Raised by clips shared with the hero; nothing to do on an AI character.
    public void ActivateMainChar() { }
    public void DeactivePlayerHandCol() { }
    public void LerpTowardsCarOutisde() { }
    public void LerpSomeStepsBackBeforeSittingInCar() { }
    public void LerpSomeStepsBackBeforeSittingDirectInCar() { }
    public void LerpSomeStepsBackBeforePullingChar() { }
}
