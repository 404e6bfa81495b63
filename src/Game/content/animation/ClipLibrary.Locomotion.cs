/*
 * Builds the clips for standing, walking, running, strafing, crouching, jumping and falling out of
 * hand-set poses. BuildLocomotion chains changes onto Pose.Stand or Relaxed, lays the poses on a
 * Clip timeline and passes the result through Add into a field. Key and event times are fractions
 * of the clip's length, not seconds, so a new length stretches the whole timing with it. Gaits go
 * through Cycle, which mirrors one step to get the other. Some poses serve several clips, so
 * editing one can move more than the clip it stands next to.
 */
using Skyline.Platform;

namespace Skyline.Game.Content;

// Walking, running and jumping.
public sealed partial class ClipLibrary
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: these fields really are null until
    /// BuildLocomotion has run, so it must come before any use of them.
    /// </summary>
    public AnimationClip Idle = null!, Walk = null!, Run = null!, Sprint = null!, StrafeLeft = null!, StrafeRight = null!,
        WalkBackwards = null!, CrouchedWalking = null!, Jump = null!, JumpMove = null!, Fall = null!, Land = null!;

    /// A two-step cycle from the left foot's contact and passing poses; the right foot's half is their mirror.
    private static AnimationClip Cycle(string name, float seconds, Pose contact, Pose passing, bool footsteps = true)
    {
        // With contact C, passing P and their mirrors C' and P', the keys run C, P, C', P' and the
        // loop closes onto C. WalkBackwards hands in P' as its passing pose and so gets C, P', C',
        // P, the same four poses in reverse order.
        var b = Clip.Loop(name, seconds).Key(0f, contact).Key(0.25f, passing).KeyMirrored(0.5f, contact).KeyMirrored(0.75f, passing);
        // The events share their times with the two contact keys, where a foot lands: a 1.05 s
        // walk sounds a step every 0.525 s.
        if (footsteps) b.Event(0f, "PlayFootStep").Event(0.5f, "PlayFootStep");
        return b.Build();
    }

    private void BuildLocomotion()
    {
        const string family = "Locomotion";
        // Chest and shoulders open at the half-way key of a 4 s loop, which makes one breath: 2 s
        // in and 2 s out.
        var breatheIn = Relaxed.Chest(bend: -2f).Shoulder(L, raise: 2f).Shoulder(R, raise: 2f);
        Idle = Add(family, Clip.Loop("Idle", 4f)
            .Key(0f, Relaxed.Hips(x: 0.015f).Body(roll: 1.5f).Leg(L, outward: 4f, knee: 8f).Leg(R, outward: 2f, knee: 1f))
            .Key(0.5f, breatheIn.Hips(x: 0.02f, y: 0.004f).Body(roll: 2f).Leg(L, outward: 4f, knee: 9f).Leg(R, outward: 2f, knee: 1f).Head(turn: 6f))
            .Build());

        // Left heel strikes ahead, right toe pushes off behind; arms swing against the legs.
        var walkContact = Pose.Stand
            .Hips(y: -0.045f).Body(turn: -5f).Spine(bend: 4f).Chest(twist: 9f).Head(turn: -3f)
            .Leg(L, forward: 26f, knee: 4f).Foot(L, 12f)
            .Leg(R, forward: -18f, knee: 12f).Foot(R, -18f).Toes(R, 25f)
            .Arm(L, forward: -18f, outward: 6f, elbow: 12f).Arm(R, forward: 20f, outward: 6f, elbow: 28f)
            .Hand(L, flex: 5f).Hand(R, flex: 10f);
        var walkPassing = Pose.Stand
            .Hips(y: 0.005f).Spine(bend: 4f).Head(nod: 2f)
            .Leg(L, forward: -2f, knee: 6f).Foot(L, 2f)
            .Leg(R, forward: 18f, knee: 42f).Foot(R, 5f)
            .Arm(L, forward: 0f, outward: 6f, elbow: 14f).Arm(R, forward: 2f, outward: 6f, elbow: 16f)
            .Hand(L, flex: 5f).Hand(R, flex: 5f);
        Walk = Add(family, Cycle("Walk", 1.05f, walkContact, walkPassing));

        // Sprint and the start of JumpMove are built from this pose too, so a change here reaches
        // three clips.
        var runContact = Pose.Stand
            .Hips(y: -0.07f).Body(pitch: 10f, turn: -8f).Chest(twist: 14f).Head(nod: -6f, turn: 5f)
            .Leg(L, forward: 38f, knee: 22f).Foot(L, 8f)
            .Leg(R, forward: -28f, knee: 35f).Foot(R, -25f)
            .Arm(L, forward: -35f, outward: 10f, elbow: 80f).Arm(R, forward: 40f, outward: 8f, elbow: 95f)
            .Hand(L, flex: 10f).Hand(R, flex: 10f);
        var runFlight = Pose.Stand
            .Hips(y: 0.02f).Body(pitch: 11f).Head(nod: -6f)
            .Leg(L, forward: -20f, knee: 45f).Foot(L, -20f)
            .Leg(R, forward: 55f, knee: 95f).Foot(R, 10f)
            .Arm(L, forward: 10f, outward: 10f, elbow: 90f).Arm(R, forward: -10f, outward: 8f, elbow: 85f);
        Run = Add(family, Cycle("Run", 0.7f, runContact, runFlight));

        // Feet, hands, chest and head are not set here and come from runContact; the sprint
        // differs by a deeper lean, lower hips and wider swings.
        var sprintContact = runContact.Body(pitch: 18f, turn: -10f).Hips(y: -0.08f)
            .Leg(L, forward: 45f, knee: 25f).Leg(R, forward: -38f, knee: 40f)
            .Arm(L, forward: -55f, outward: 8f, elbow: 90f).Arm(R, forward: 65f, outward: 6f, elbow: 100f);
        var sprintFlight = runFlight.Body(pitch: 19f).Hips(y: 0.03f)
            .Leg(L, forward: -30f, knee: 70f).Leg(R, forward: 70f, knee: 110f);
        Sprint = Add(family, Cycle("Sprint", 0.55f, sprintContact, sprintFlight));

        // Sideways steps to the left: the left leg reaches out, the right closes under the body.
        var strafeReach = Pose.Stand.Hips(x: -0.02f, y: -0.04f).Body(roll: -2f).Spine(bend: 4f)
            .Leg(L, outward: 16f, knee: 6f).Leg(R, outward: -2f, knee: 14f).Foot(R, -10f)
            .Arm(L, outward: 14f, elbow: 20f).Arm(R, outward: 6f, elbow: 20f);
        var strafeClose = Pose.Stand.Hips(y: 0.005f).Spine(bend: 4f)
            .Leg(L, outward: 2f, knee: 5f).Leg(R, outward: 8f, knee: 35f).Foot(R, -5f)
            .Arm(L, outward: 8f, elbow: 18f).Arm(R, outward: 10f, elbow: 18f);
        // Keyed directly because Cycle would mirror the second half, and the right leg would then
        // reach out to the right in the middle of a step to the left.
        StrafeLeft = Add(family, Clip.Loop("StrafeLeft", 0.8f).Key(0f, strafeReach).Key(0.5f, strafeClose)
            .Event(0f, "PlayFootStep").Event(0.5f, "PlayFootStep").Build());
        // Needs StrafeLeft to be built already; changes to the left strafe's poses carry over to
        // this one.
        StrafeRight = Add(family, StrafeLeft.Mirrored("StrafeRight"));

        // The walk played backwards: the order of the passing poses swaps sides, and the body leans back a little.
        WalkBackwards = Add(family, Cycle("WalkBackwards", 1.15f, walkContact.Spine(bend: -4f).Chest(twist: 0f),
            walkPassing.Spine(bend: -4f).Mirrored()));

        var crouchContact = Pose.Stand.Hips(y: -0.24f).Body(pitch: 18f).Spine(bend: 8f).Head(nod: -20f)
            .Leg(L, forward: 45f, knee: 70f).Foot(L, 15f).Leg(R, forward: 0f, knee: 75f).Foot(R, -10f)
            .Arm(L, forward: 25f, outward: 14f, elbow: 60f).Arm(R, forward: 40f, outward: 14f, elbow: 70f);
        // The hips rise only 0.04 between contact and passing, from -0.24 to -0.2, so the walker
        // stays low through the whole cycle.
        var crouchPassing = Pose.Stand.Hips(y: -0.2f).Body(pitch: 18f).Spine(bend: 8f).Head(nod: -20f)
            .Leg(L, forward: 25f, knee: 55f).Foot(L, 20f).Leg(R, forward: 55f, knee: 100f).Foot(R, 10f)
            .Arm(L, forward: 32f, outward: 14f, elbow: 65f).Arm(R, forward: 32f, outward: 14f, elbow: 65f);
        CrouchedWalking = Add(family, Cycle("CrouchedWalking", 1.3f, crouchContact, crouchPassing));

        var crouch = Pose.Stand.Hips(y: -0.2f).Body(pitch: 22f).Head(nod: -15f)
            .Legs(forward: 40f, knee: 70f).Feet(25f)
            .Arm(L, forward: -40f, outward: 10f, elbow: 20f).Arm(R, forward: -40f, outward: 10f, elbow: 20f);
        var takeOff = Pose.Stand.Hips(y: 0.03f).Body(pitch: -3f).Head(nod: -10f)
            .Legs(forward: -5f, knee: 5f).Feet(-45f)
            .Arm(L, forward: 150f, outward: 15f, elbow: 20f).Arm(R, forward: 150f, outward: 15f, elbow: 20f);
        var tuck = Pose.Stand.Body(pitch: 8f)
            .Leg(L, forward: 55f, knee: 80f).Leg(R, forward: 35f, knee: 70f).Feet(-20f)
            .Arm(L, forward: 70f, outward: 30f, elbow: 50f).Arm(R, forward: 70f, outward: 30f, elbow: 50f);
        // Jump and JumpMove both end in this pose and Land begins with it, so a landing can follow
        // either jump without a jolt. Change it for all three or that match is lost.
        var hang = Pose.Stand.Body(pitch: 4f)
            .Leg(L, forward: 30f, knee: 40f).Leg(R, forward: 15f, knee: 55f).Feet(-15f)
            .Arm(L, forward: 30f, outward: 45f, elbow: 30f).Arm(R, forward: 30f, outward: 45f, elbow: 30f);
        Jump = Add(family, Clip.Once("Jump", 0.9f).Key(0f, Relaxed).Key(0.17f, crouch).Key(0.34f, takeOff).Key(0.62f, tuck).Key(1f, hang).Build());

        var leapAhead = Pose.Stand.Body(pitch: 12f).Head(nod: -8f)
            .Leg(L, forward: 70f, knee: 85f).Foot(L, 5f).Leg(R, forward: -30f, knee: 40f).Foot(R, -40f)
            .Arm(L, forward: -40f, outward: 20f, elbow: 60f).Arm(R, forward: 90f, outward: 20f, elbow: 50f);
        // Opens on the run's contact pose, so it can take over from Run at a left footfall; the
        // hips dip at 0.16 s and the leap is fully stretched at 0.36 s.
        JumpMove = Add(family, Clip.Once("JumpMove", 0.8f).Key(0f, runContact).Key(0.2f, runContact.Hips(y: -0.1f).Leg(R, forward: -20f, knee: 45f))
            .Key(0.45f, leapAhead).Key(1f, hang).Build());

        var fallA = Pose.Stand.Body(pitch: -10f).Head(nod: -15f)
            .Arm(L, forward: 40f, outward: 110f, elbow: 40f).Arm(R, forward: 20f, outward: 100f, elbow: 25f)
            .Leg(L, forward: 25f, knee: 45f, outward: 10f).Leg(R, forward: 5f, knee: 20f, outward: 8f).Feet(-25f);
        // One lopsided pose and its mirror are enough for flailing: the arm raised to 110 and the
        // one at 100 trade sides every 0.45 s.
        Fall = Add(family, Clip.Loop("Fall", 0.9f).Key(0f, fallA).KeyMirrored(0.5f, fallA).Build());

        var impact = Pose.Stand.Hips(y: -0.28f).Body(pitch: 30f).Head(nod: -20f)
            .Legs(forward: 60f, knee: 100f, outward: 6f).Feet(20f)
            .Arm(L, forward: 30f, outward: 35f, elbow: 25f).Arm(R, forward: 35f, outward: 35f, elbow: 25f);
        // The knees give quickly and recover slowly: the impact comes after 0.12 s, and the other
        // 0.48 s goes into standing up to Relaxed.
        Land = Add(family, Clip.Once("Land", 0.6f).Key(0f, hang).Key(0.2f, impact).Key(0.55f, impact.Mix(Relaxed, 0.6f)).Key(1f, Relaxed).Build());
    }
}
