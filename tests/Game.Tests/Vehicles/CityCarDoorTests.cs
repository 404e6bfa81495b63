/*
 * Plays two entries into a car in the headless city and watches the door flags and animator states
 * while they run. In both, the enter key starts the sequence and a callback run on every frame
 * notes what it sees, because clips and flags may have passed by the time the hero sits. The first
 * test goes through CityCar.TakeOver; the second starts from a police stop, waits for the
 * officers' doors and then sends the hero in.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Vehicles;

/// The doors of the city's cars through the occupants' own clips: a driver dragged out and officers getting out
/// open their doors, and a door left open lets the hero skip opening it.
public sealed class CityCarDoorTests
{
    [Fact]
    public void A_driver_dragged_out_in_a_take_over_opens_his_door()
    {
        bool opened = false;
        string? state = null;
        var city = CityCar.TakeOver(eachFrame: twin =>
        {
            // Kept once seen, since the door may count as shut again before the hero sits down.
            opened |= twin.isLeftCarDoorOpen;
            if (twin.CharInsideVehicle?.GetInChildren<Animator>() is { } a && a.GetCurrentAnimatorStateInfo(0).IsName("DraggedOut")) state = "DraggedOut";
        });
        using var _ = city.Host;
        Assert.Equal("DraggedOut", state);
        Assert.True(opened, "the driver was dragged out of the car and his door never counted as open");
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Officers_leave_their_doors_open_and_the_hero_gets_in_without_opening_the_drivers()
    {
        var stop = CityPoliceStop.PulledUp();
        using var _ = stop.Host;
        var usable = stop.Police.Owner.Get<UsableVehicle>()!;
        Assert.True(stop.Host.StepUntil(() => usable.isLeftCarDoorOpen, 240), "the officer at the wheel got out and his door stayed shut");
        // The second seat may be empty, and then there is no right-hand door to wait for.
        if (usable.SecondCharInsideVehicle is not null)
            Assert.True(stop.Host.StepUntil(() => usable.isRightCarDoorOpen, 240), "the second officer got out and his door stayed shut");

        // The hero calls the chase off and gets into the police car by the open door.
        var manager = stop.Manager;
        manager.policeIsChasingPlayer = false;
        var car = stop.Police.Owner;
        var left = Vector3.Transform(-Vector3.UnitX, car.Rotation);
        manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(car.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
        // The button alone is not enough, as another car nearby could be the one on offer; the
        // target's root has to be this police car.
        Assert.True(stop.Host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy && manager.targetVehicleToRideIn?.Root == car, 600),
            $"the enter button never showed for the police car (it offers {manager.targetVehicleToRideIn?.Root.Name})");
        stop.Host.Input.SetKey(Key.G, true);
        stop.Host.Step(1);
        stop.Host.Input.SetKey(Key.G, false);
        bool second = false, first = false;
        Assert.True(stop.Host.StepUntil(() =>
        {
            var animator = manager.moveOnPoints?.target?.GetInChildren<Animator>();
            if (animator is not null)
            {
                // The next state is checked too, so a clip is noticed from the start of the blend
                // into it.
                second |= animator.GetCurrentAnimatorStateInfo(0).IsName("EnterCarSecondHalf") || animator.GetNextAnimatorStateInfo(0).IsName("EnterCarSecondHalf");
                first |= animator.GetCurrentAnimatorStateInfo(0).IsName("EnteringCar") || animator.GetNextAnimatorStateInfo(0).IsName("EnteringCar");
            }
            return manager.playerIsReadyToDrive;
        }, 900), "the hero never sat at the wheel of the police car");
        // Seeing the second half is not proof by itself, because the whole entry must also never
        // have begun.
        Assert.True(second && !first, $"the hero opened the door the officer had left open (second half {second}, whole entry {first})");
        Assert.Equal(0, stop.Host.Engine.ErrorCount);
    }
}
