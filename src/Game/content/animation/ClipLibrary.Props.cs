using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content;

// Props and vehicles: car doors (part 0 the left door's hinge, part 1 the right one's), the locker door (part 0),
// and the motorbike rider.
public sealed partial class ClipLibrary
{
    public AnimationClip OpenDoor = null!, CloseDoor = null!, OpenDoorRight = null!, CloseDoorRight = null!, LockerDoor = null!,
        DoorsShut = null!, RiderLeanLeft = null!, RiderUpright = null!, RiderLeanRight = null!, RiderAirborne = null!;

    /// How far the car doors swing open, in degrees.
    public const float CarDoorAngle = 68f;

    private void BuildProps()
    {
        const string family = "Props";
        var shut = Vector3.Zero;
        var leftOpen = new Vector3(0f, -CarDoorAngle, 0f);
        var rightOpen = new Vector3(0f, CarDoorAngle, 0f);
        // A door swings out quickly, overshoots a touch and settles.
        OpenDoor = Add(family, Clip.Once("OpenDoor", 0.7f).Key(0f, shut, shut).Key(0.7f, leftOpen * 1.04f, shut).Key(1f, leftOpen, shut).Build());
        CloseDoor = Add(family, Clip.Once("CloseDoor", 0.5f).Key(0f, leftOpen, shut).Key(0.85f, new Vector3(0f, -2f, 0f), shut).Key(1f, shut, shut).Build());
        OpenDoorRight = Add(family, Clip.Once("OpenDoorRight", 0.7f).Key(0f, shut, shut).Key(0.7f, shut, rightOpen * 1.04f).Key(1f, shut, rightOpen).Build());
        CloseDoorRight = Add(family, Clip.Once("CloseDoorRight", 0.5f).Key(0f, shut, rightOpen).Key(0.85f, shut, new Vector3(0f, 2f, 0f)).Key(1f, shut, shut).Build());
        DoorsShut = Clip.Loop("DoorsShut", 1f).Key(0f, shut, shut).Build();
        LockerDoor = Add(family, Clip.Once("LockerDoor", 1.2f).Key(0f, shut).Key(0.6f, new Vector3(0f, -110f, 0f)).Key(1f, new Vector3(0f, -105f, 0f)).Build());

        // The rider crouches over the tank, hands on the bars, feet on the pegs; the lean comes from "right".
        var ride = Pose.Stand.Hips(y: -0.32f).Body(pitch: 30f).Spine(bend: 8f).Head(nod: -28f)
            .Legs(forward: 55f, knee: 100f, outward: 12f).Feet(-5f)
            .Arm(L, forward: 65f, outward: 22f, elbow: 40f, twist: 20f).Arm(R, forward: 65f, outward: 22f, elbow: 40f, twist: 20f);
        RiderUpright = Add(family, Clip.Hold("RiderUpright", ride));
        RiderLeanRight = Add(family, Clip.Hold("RiderLeanRight", ride.Body(pitch: 30f, roll: 22f).Head(nod: -28f, tilt: -15f)
            .Leg(R, forward: 55f, knee: 105f, outward: 22f).Arm(R, forward: 60f, outward: 18f, elbow: 55f, twist: 20f)));
        RiderLeanLeft = Add(family, RiderLeanRight.Mirrored("RiderLeanLeft"));
        RiderAirborne = Add(family, Clip.Hold("RiderAirborne", ride.Hips(y: -0.2f).Body(pitch: 20f).Legs(forward: 40f, knee: 70f, outward: 12f)
            .Arm(L, forward: 60f, outward: 22f, elbow: 20f, twist: 20f).Arm(R, forward: 60f, outward: 22f, elbow: 20f, twist: 20f)));
    }
}
