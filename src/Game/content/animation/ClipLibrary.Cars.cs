/*
 * Builds the clips for taking, driving and leaving a car, and for being thrown out of one.
 * BuildCars first composes key poses from base poses such as Relaxed, Seated and Driving, then
 * strings them into clips, passes each clip through Add and keeps the result in a public field.
 * Several poses serve more than one clip, so editing one changes every clip that uses it. The
 * named events mark the moments in a clip when the door, the seat change or a hand-over is due.
 */
using Skyline.Platform;

namespace Skyline.Game.Content;

// Getting into, sitting in and getting out of cars. The driver's door is on the character's left as he faces the
// car's front; the code walks him along the car's walk points while these play.
public sealed partial class ClipLibrary
{
    /// <summary>
    /// These stay null until BuildCars has run, which assigns each of them once; null! only quiets
    /// the compiler.
    /// </summary>
    public AnimationClip EnteringCar = null!, EnterCarSecondHalf = null!, SittingInCar = null!, ExitingCar = null!,
        PulledFromSeat = null!, DraggedOut = null!, ExitCar = null!, ExitCarMirrored = null!;

    /// <summary>
    /// Key and event times are fractions of the clip's length, so a new length moves the events
    /// along with the poses: openCarDoor at 0.3 of 4.2 falls at 1.26.
    /// </summary>
    private void BuildCars()
    {
        const string family = "Cars";
        // One stride with opposite arm and leg forward; its mirror image gives the next stride, so
        // a single pose makes the walk up to the door.
        var step = Pose.Stand.Hips(y: -0.04f).Leg(L, forward: 22f, knee: 6f).Leg(R, forward: -16f, knee: 12f).Foot(R, -15f)
            .Arm(L, forward: -15f, outward: 6f, elbow: 15f).Arm(R, forward: 18f, outward: 6f, elbow: 25f);
        // Reaching for the handle, swinging the door open, grabbing the driver, yanking him out, sliding in.
        var reach = Relaxed.Body(turn: 35f).Spine(bend: 10f).Head(turn: 10f, nod: 10f)
            .Arm(L, forward: 55f, outward: 30f, elbow: 25f).Hand(L, flex: 20f);
        var openDoor = Relaxed.Body(turn: 25f).Hips(z: 0.05f).Spine(bend: -5f)
            .Arm(L, forward: 20f, outward: 55f, elbow: 55f).Leg(L, forward: -10f, knee: 15f).Leg(R, forward: 10f, knee: 15f);
        var grab = Relaxed.Body(turn: 60f, pitch: 25f).Spine(bend: 15f).Head(nod: 15f)
            .Arms(forward: 80f, outward: 8f, elbow: 25f).Leg(L, forward: 25f, knee: 25f).Leg(R, forward: -15f, knee: 20f);
        // Against grab, the pitch goes from 25 to -10 and the elbows from 25 to 110, so the pull
        // reads as body weight thrown back.
        var yank = Relaxed.Body(turn: 40f, pitch: -10f).Hips(y: -0.1f, z: 0.08f).Spine(bend: -10f)
            .Arms(forward: 45f, outward: 10f, elbow: 110f).Leg(L, forward: 35f, knee: 35f).Leg(R, forward: -20f, knee: 30f);
        // The head's -60 counters most of the body's 80 turn, so he keeps looking ahead while his
        // body turns in. Both entering clips pass through this pose.
        var swingIn = Pose.Stand.Hips(y: -0.3f).Body(turn: 80f, pitch: 15f).Head(turn: -60f)
            .Leg(L, forward: 70f, knee: 80f, outward: 10f).Leg(R, forward: 30f, knee: 60f)
            .Arm(L, forward: 60f, outward: 20f, elbow: 40f).Arm(R, forward: 30f, outward: 30f, elbow: 30f);
        // Each event sits close to the pose it belongs to: the door opens at 0.3, between reach
        // (0.24) and openDoor (0.34), and EnterCar comes at 0.74, once he stands again after the
        // yank.
        EnteringCar = Add(family, Clip.Once("EnteringCar", 4.2f)
            .Key(0f, step).Key(0.08f, step.Mirrored()).Key(0.16f, step).Key(0.24f, reach).Key(0.34f, openDoor)
            .Key(0.44f, grab).Key(0.52f, grab.Spine(bend: 20f)).Key(0.62f, yank).Key(0.72f, Relaxed.Body(turn: 50f))
            .Key(0.86f, swingIn).Key(1f, Driving)
            .Event(0.3f, "openCarDoor").Event(0.42f, "ActivateCharacterInsideVehicle").Event(0.74f, "EnterCar")
            .Event(0.86f, "PerformAnimLastRotation").Event(0.9f, "closeCarDoor").Build());
        // Has no openCarDoor event and no driver to pull out, but still closes the door at the
        // end.
        EnterCarSecondHalf = Add(family, Clip.Once("EnterCarSecondHalf", 2f)
            .Key(0f, Relaxed.Body(turn: 30f)).Key(0.3f, reach.Body(turn: 60f, pitch: 20f)).Key(0.65f, swingIn).Key(1f, Driving)
            .Event(0.35f, "EnterCar").Event(0.7f, "PerformAnimLastRotation").Event(0.8f, "closeCarDoor").Build());

        // Starts from the Driving pose on which both entering clips end, so the change to this
        // loop needs no jump.
        SittingInCar = Add(family, Clip.Loop("SittingInCar", 3f).Key(0f, Driving)
            .Key(0.5f, Driving.Head(turn: 8f, nod: 2f).Arm(L, forward: 63f, outward: 12f, elbow: 46f, twist: 20f)).Build());

        var legOut = Seated.Body(turn: -70f).Head(turn: 60f).Leg(L, forward: 70f, knee: 75f, outward: 25f).Leg(R, forward: 85f, knee: 90f)
            .Arm(L, forward: 40f, outward: 40f, elbow: 40f).Arm(R, forward: 60f, outward: 10f, elbow: 50f);
        var riseOut = Pose.Stand.Hips(y: -0.2f).Body(pitch: 30f, turn: -40f).Head(nod: -20f, turn: 30f)
            .Leg(L, forward: 45f, knee: 60f).Leg(R, forward: 40f, knee: 70f)
            .Arm(L, forward: 20f, outward: 30f, elbow: 20f).Arm(R, forward: 50f, outward: 15f, elbow: 40f);
        // The clip's name has a space that the field's name lacks, so a search by name must use
        // the string.
        ExitingCar = Add(family, Clip.Once("Exiting Car", 2.5f).Key(0f, Driving).Key(0.3f, legOut).Key(0.6f, riseOut).Key(0.8f, Relaxed.Body(turn: -15f)).Key(1f, Relaxed)
            .Event(0.05f, "openCarDoor").Event(0.25f, "LerpSomeStepsBackBeforeSittingInCar").Event(0.45f, "LerpTowardsGround")
            .Event(0.85f, "closeCarDoor").Event(0.97f, "ActivateMainChar").Build());

        // Pulled from the seat: the first half is the grab and the fall out of the door, the second half the tumble.
        var grabbed = Seated.Body(turn: -50f, roll: -20f).Spine(lean: -15f).Head(turn: 40f, nod: -15f)
            .Arm(L, forward: 90f, outward: 60f, elbow: 30f).Arm(R, forward: 120f, outward: 40f, elbow: 40f);
        var outOfDoor = Pose.Stand.Hips(y: -0.35f).Body(pitch: -20f, turn: -40f, roll: -25f).Head(nod: -20f)
            .Arm(L, forward: 100f, outward: 80f, elbow: 20f).Arm(R, forward: 140f, outward: 40f, elbow: 30f)
            .Leg(L, forward: 60f, knee: 50f, outward: 15f).Leg(R, forward: 80f, knee: 80f);
        // The two victims part here: PulledFromSeat sinks from this pose onto his back, while
        // DraggedOut recovers to his feet.
        var stumble = Pose.Stand.Hips(y: -0.15f).Body(pitch: -15f).Spine(bend: -5f).Head(nod: -25f)
            .Arm(L, forward: 40f, outward: 70f, elbow: 30f).Arm(R, forward: 60f, outward: 60f, elbow: 20f)
            .Leg(L, forward: 40f, knee: 30f).Leg(R, forward: -10f, knee: 40f);
        // Carries no events, so nothing can be timed from this clip by name.
        PulledFromSeat = Add(family, Clip.Once("Pulled From Seat", 2.4f).Key(0f, Seated).Key(0.15f, grabbed).Key(0.35f, outOfDoor)
            .Key(0.5f, stumble).Key(0.7f, stumble.Hips(y: -0.5f).Body(pitch: -50f).Legs(forward: 80f, knee: 40f)).Key(0.85f, OnBack.Hips(y: -0.78f)).Key(1f, OnBack).Build());
        DraggedOut = Add(family, Clip.Once("DraggedOut", 2.2f).Key(0f, Driving).Key(0.2f, grabbed).Key(0.45f, outOfDoor)
            .Key(0.7f, stumble).Key(1f, Relaxed.Body(pitch: 10f).Head(nod: 20f))
            .Event(0.1f, "openCarDoor").Event(0.15f, "SetFootHandIk").Event(0.3f, "LerpSomeStepsBackBeforePullingChar").Event(0.45f, "LerpTowardsGround")
            .Event(0.95f, "ActivatePoliceAgentAfterGettingUp").Build());
        // The occupant opens his door and leaves it open (an officer runs off after the hero); at the end of getting
        // out he hands over to his walking twin.
        ExitCar = Add(family, Clip.Once("ExitCar", 2f).Key(0f, Seated).Key(0.35f, legOut).Key(0.7f, riseOut).Key(1f, Relaxed)
            .Event(0.2f, "openCarDoor").Event(0.95f, "ActivatePoliceAgentAfterGettingUp").Build());
        // Derived from ExitCar, so it must be built after it and follows changes to its poses.
        ExitCarMirrored = Add(family, ExitCar.Mirrored("ExitCarMirrored"));
    }
}
