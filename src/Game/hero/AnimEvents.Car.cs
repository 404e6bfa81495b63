using System.Collections;
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The hero's car events: the entering and exiting clips open and close the targeted car's door, drag its driver
/// out, call the entry sequence back, and glide the double onto the car's stand points.
public sealed partial class AnimEvents
{
    public Routine? moveCoRu;

    /// Frames of a glide, and how far it moves each frame.
    public const int GlideFrames = 50;
    public const float GlideStep = 0.1f;

    private static GamePlayManager? Manager => GamePlayManager.instance.Exists() ? GamePlayManager.instance : null;
    private static SceneObject? TargetedCar => Manager?.targetVehicleToRideIn is { } car && car.Exists() ? car : null;
    private static UsableVehicle? TargetedVehicle => TargetedCar?.GetInParent<UsableVehicle>();
    private static MoveOnPoints? TargetedSequence => TargetedCar?.Find("MovingPoints")?.Get<MoveOnPoints>();

    /// The hero opens the targeted car: a driver inside is dragged out (a passenger leaves by the other door), an
    /// empty car is sat in directly.
    public void ActivateCharacterInsideVehicle()
    {
        var manager = Manager;
        if (manager is null) return;
        var driver = manager.charInsideTargetedVehicle;
        if (!driver.Exists())
        {
            SetBool("SitDirect", true);
            return;
        }
        var car = TargetedCar;
        var vehicle = car?.Parent?.Get<UsableVehicle>();
        if (car?.Parent?.Get<AiVehicleCustomScript>() is { } crew && crew.rightSideChar.Exists()) crew.rightSideChar.SetActive(true);
        SetBool("SitDirect", false);
        driver.SetActive(true);
        if (!driver.Has<DriveIkScript>()) return;
        driver.GetInChildren<Animator>()?.SetBool("DragNow", true);
        if (vehicle is not null && vehicle.SecondCharInsideVehicle.Exists())
        {
            var passenger = vehicle.SecondCharInsideVehicle;
            if (passenger.Get<AnimEvents>() is { } passengerEvents) passengerEvents.usableVehicle = vehicle;
            passenger.GetInChildren<Animator>()?.SetBool("ExitNowMirrior", true);
        }
        if (vehicle is { policeVehicle: true })
        {
            // Stealing a police car is a crime of at least the first level; it never calls off a bigger chase.
            manager.AlertPoliceAtLeast(1);
            if (driver.Get<AnimEvents>() is { } driverEvents) driverEvents.policeVehicleSnatched = true;
        }
    }

    /// A dragged-out occupant lets go of the wheel and screams (an officer keeps quiet).
    public void SetFootHandIk()
    {
        if (!isCivilian) return;
        var manager = Manager;
        if (manager is not null && manager.charInsideTargetedVehicle.Exists())
        {
            if (manager.charInsideTargetedVehicle.Get<DriveIkScript>() is { } ik) ik.setIK = false;
            manager.charInsideTargetedVehicle = null;
        }
        if (!isPoliceDriver) SoundManager.instance?.PlayScreams(isFemale);
    }

    /// A car's occupant (a civilian or a police officer), not the hero: he works his own car's doors.
    private bool IsOccupant => isCivilian || isPoliceDriver;

    public void openCarDoor()
    {
        if (IsOccupant)
        {
            OccupantDoor(open: true);
            return;
        }
        TargetedCar?.Get<Animator>()?.Play("OpenDoor");
        SoundManager.instance?.CarDoorSound(true);
    }

    public void closeCarDoor()
    {
        if (IsOccupant)
        {
            OccupantDoor(open: false);
            return;
        }
        TargetedCar?.Get<Animator>()?.Play("CloseDoor");
        // The driver's door a dragged-out driver left open is shut again.
        if (TargetedVehicle is { } vehicle) vehicle.isLeftCarDoorOpen = false;
        SoundManager.instance?.CarDoorSound(false);
    }

    /// An occupant getting out swings his own door (a passenger the right one, on the doors' second layer) and the
    /// car remembers it open: a door left open lets the hero skip opening it when he gets in. His hands leave the
    /// wheel.
    private void OccupantDoor(bool open)
    {
        // The car he was let out of, else the one he still sits in.
        var vehicle = usableVehicle.Exists() ? usableVehicle : Owner.GetInParent<UsableVehicle>();
        if (!vehicle.Exists()) return;
        var doors = vehicle.targetCar.Exists() ? vehicle.targetCar.Get<Animator>() : null;
        if (isRightCivilian)
        {
            doors?.Play(open ? "OpenDoorRight" : "CloseDoorRight", 1);
            vehicle.isRightCarDoorOpen = open;
        }
        else
        {
            doors?.Play(open ? "OpenDoor" : "CloseDoor");
            vehicle.isLeftCarDoorOpen = open;
        }
        if (Owner.Get<DriveIkScript>() is { } ik) ik.setIK = false;
    }

    public void EnterCar()
    {
        Manager?.modifyMainCharBool("EnterCar2", true);
        TargetedSequence?.MovePlayerTowardsVehcielSeat();
    }

    public void PerformAnimLastRotation() => TargetedSequence?.performPlayerLastRotation();

    public void ActivateMainChar() => TargetedSequence?.ActiveMainPlayerAgain();

    public void LerpTowardsGround()
    {
        if (TargetedVehicle?.groundPos is { } ground && ground.Exists()) Glide(ground.Position + (isCivilian ? Vector3.Zero : new Vector3(0, 0.1f, 0)), vertical: true);
    }

    public void LerpTowardsCarSeat()
    {
        if (TargetedVehicle?.mainPlayerMovePosInsideCar is { } inside && inside.Exists()) Glide(inside.Position, vertical: true);
    }

    public void LerpTowardsCarOutisde()
    {
        if (TargetedVehicle?.mainPlayerMovePosOutsideCar is { } outside && outside.Exists()) Glide(outside.Position, vertical: true);
    }

    public void LerpSomeStepsBackBeforeSittingInCar()
    {
        if (TargetedVehicle?.mainPlayerMovePosOutsideCar is { } outside && outside.Exists()) Glide(outside.Position, vertical: false);
    }

    public void LerpSomeStepsBackBeforeSittingDirectInCar()
    {
        if (!animator.Exists() || !animator.GetBool("SitDirect")) return;
        LerpSomeStepsBackBeforeSittingInCar();
    }

    public void LerpSomeStepsBackBeforePullingChar()
    {
        if (TargetedVehicle?.groundPos is { } ground && ground.Exists()) Glide(ground.Position, vertical: false);
    }

    /// A new glide replaces a running one.
    private void Glide(Vector3 goal, bool vertical)
    {
        StopRoutine(moveCoRu);
        moveCoRu = StartRoutine(vertical ? moveCoAtJustY(goal) : moveCoAtXZ(goal));
    }

    public IEnumerator moveCoAtJustY(Vector3 goal)
    {
        for (int i = 0; i < GlideFrames; i++)
        {
            var p = Owner.Position;
            Owner.Position = MathX.MoveTowards(p, new Vector3(p.X, goal.Y, p.Z), GlideStep);
            yield return null;
        }
        Owner.Position = new Vector3(Owner.Position.X, goal.Y, Owner.Position.Z);
    }

    public IEnumerator moveCoAtXZ(Vector3 goal)
    {
        for (int i = 0; i < GlideFrames; i++)
        {
            var p = Owner.Position;
            Owner.Position = MathX.MoveTowards(p, new Vector3(goal.X, p.Y, goal.Z), GlideStep);
            yield return null;
        }
        Owner.Position = new Vector3(goal.X, Owner.Position.Y, goal.Z);
    }
}
