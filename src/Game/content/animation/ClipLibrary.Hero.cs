using Skyline.Platform;

namespace Skyline.Game.Content;

// The hero's fighting, rope, flight, stunt, climbing, firing and skateboard clips.
public sealed partial class ClipLibrary
{
    public AnimationClip Punch1 = null!, Punch2 = null!, Punch3 = null!, Punch4 = null!, Kick = null!, GetHit = null!, Die = null!,
        ThrowRope = null!, ThrowRopeFromWall = null!, Fly = null!, Roll = null!, Flip = null!, WallCling = null!, Climb = null!,
        LetGo = null!, Swing = null!, SwingTuck = null!, RifleAim = null!, Fire = null!, SkateboardingIdle = null!, SkateboardingPush = null!;

    /// The punches in the order of the "WeakAttack" variants.
    public AnimationClip[] Punches => [Punch1, Punch2, Punch3, Punch4];

    private void BuildHero()
    {
        const string family = "Hero";
        // Jab: the right fist snaps straight ahead while the shoulders turn into it.
        var jabWind = Guard.Chest(twist: -12f).Arm(R, forward: 35f, outward: 25f, elbow: 140f);
        var jabHit = Guard.Hips(y: -0.06f).Body(turn: 5f).Chest(twist: 30f).Head(nod: 8f, turn: -25f)
            .Arm(R, forward: 88f, outward: 2f, elbow: 4f, twist: -20f).Hand(R, flex: 0f)
            .Leg(L, forward: 20f, knee: 20f).Leg(R, forward: -18f, knee: 12f).Foot(R, -15f);
        Punch1 = Add(family, Clip.Once("Punch1", 0.5f).Key(0f, Guard).Key(0.2f, jabWind).Key(0.38f, jabHit).Key(0.6f, jabHit.Mix(Guard, 0.4f)).Key(1f, Guard)
            .Event(0.26f, "meleAttackRightHand").Event(0.55f, "DeactivePlayerHandCol").Event(0.8f, "SetWeakAttackRandomInt").Build());

        // Hook: the left arm swings round at shoulder height, bent at a right angle.
        var hookWind = Guard.Chest(twist: 25f).Arm(L, forward: 40f, outward: 60f, elbow: 90f);
        var hookHit = Guard.Body(turn: -10f).Chest(twist: -35f).Head(turn: 15f)
            .Arm(L, forward: 88f, outward: 32f, elbow: 55f, twist: 40f)
            .Leg(L, forward: 18f, knee: 25f, turn: -15f);
        Punch2 = Add(family, Clip.Once("Punch2", 0.55f).Key(0f, Guard).Key(0.25f, hookWind).Key(0.45f, hookHit).Key(0.7f, hookHit.Mix(Guard, 0.5f)).Key(1f, Guard)
            .Event(0.32f, "meleAttackLeftHand").Event(0.62f, "DeactivePlayerHandCol").Event(0.8f, "SetWeakAttackRandomInt").Build());

        // Uppercut: dip on the knees, then drive the right fist up from the hip.
        var upperDip = Guard.Hips(y: -0.14f).Body(pitch: 10f).Chest(twist: -20f).Arm(R, forward: 10f, outward: 15f, elbow: 110f)
            .Legs(forward: 25f, knee: 45f);
        var upperHit = Guard.Hips(y: 0.01f).Body(pitch: 4f).Chest(twist: 25f).Head(nod: -10f)
            .Arm(R, forward: 105f, outward: 6f, elbow: 45f).Leg(L, forward: 10f, knee: 8f).Leg(R, forward: -8f, knee: 5f).Foot(R, -25f);
        Punch3 = Add(family, Clip.Once("Punch3", 0.6f).Key(0f, Guard).Key(0.3f, upperDip).Key(0.5f, upperHit).Key(1f, Guard)
            .Event(0.36f, "meleAttackRightHand").Event(0.66f, "DeactivePlayerHandCol").Event(0.8f, "SetWeakAttackRandomInt").Build());

        // Straight left, reaching long with a step in.
        var crossHit = Guard.Hips(y: -0.08f, z: -0.05f).Body(turn: 25f).Chest(twist: -15f)
            .Arm(L, forward: 92f, outward: 4f, elbow: 3f, twist: -20f).Leg(L, forward: 30f, knee: 28f).Leg(R, forward: -25f, knee: 8f).Foot(R, -20f);
        Punch4 = Add(family, Clip.Once("Punch4", 0.5f).Key(0f, Guard).Key(0.18f, Guard.Arm(L, forward: 45f, outward: 20f, elbow: 130f)).Key(0.4f, crossHit).Key(1f, Guard)
            .Event(0.26f, "meleAttackLeftHand").Event(0.58f, "DeactivePlayerHandCol").Event(0.8f, "SetWeakAttackRandomInt").Build());

        // Front kick: chamber the knee, snap the right leg out leaning back, set it down.
        var chamber = Guard.Hips(y: -0.02f).Body(pitch: -8f).Leg(R, forward: 85f, knee: 100f).Foot(R, -20f).Leg(L, forward: 0f, knee: 12f);
        var extend = Guard.Hips(y: 0.02f).Body(pitch: -22f).Spine(bend: -5f).Head(nod: 20f)
            .Leg(R, forward: 95f, knee: 3f).Foot(R, 15f).Leg(L, forward: -5f, knee: 8f)
            .Arm(L, forward: 20f, outward: 40f, elbow: 70f).Arm(R, forward: -20f, outward: 30f, elbow: 60f);
        // The foot's hit box is live from the chamber's snap to the leg's return.
        Kick = Add(family, Clip.Once("Kick", 0.8f).Key(0f, Guard).Key(0.25f, chamber).Key(0.42f, extend).Key(0.6f, chamber).Key(1f, Guard)
            .Event(0.3f, "EnableFootCollider").Event(0.6f, "DisableFootCollider").Build());

        var recoil = Relaxed.Hips(z: 0.04f).Body(pitch: -12f).Spine(bend: -10f).Head(nod: -30f, tilt: 10f)
            .Arm(L, forward: 25f, outward: 40f, elbow: 40f).Arm(R, forward: 15f, outward: 35f, elbow: 30f)
            .Leg(L, forward: 15f, knee: 20f).Leg(R, forward: -10f, knee: 25f);
        GetHit = Add(family, Clip.Once("GetHit", 0.5f).Key(0f, Relaxed).Key(0.15f, recoil).Key(0.45f, recoil.Mix(Relaxed, 0.5f)).Key(1f, Relaxed).Build());

        var buckle = Relaxed.Hips(y: -0.25f, z: 0.05f).Body(pitch: 15f).Spine(bend: 10f).Head(nod: 25f)
            .Legs(forward: 45f, knee: 80f).Arm(L, forward: 20f, outward: 20f, elbow: 50f).Arm(R, forward: 30f, outward: 15f, elbow: 40f);
        var sitting = Pose.Stand.Hips(y: -0.7f, z: 0.05f).Body(pitch: -45f).Head(nod: 20f)
            .Legs(forward: 90f, knee: 40f).Arm(L, forward: -30f, outward: 30f, elbow: 20f).Arm(R, forward: -35f, outward: 25f, elbow: 20f);
        Die = Add(family, Clip.Once("Die", 1.6f).Key(0f, Relaxed).Key(0.12f, recoil).Key(0.35f, buckle).Key(0.6f, sitting).Key(0.8f, OnBack.Hips(y: -0.8f, z: 0.1f)).Key(1f, OnBack).Build());

        // Rope throw from the ground: wind the right arm back low, then fling it up and ahead of the head.
        var throwWind = Relaxed.Body(turn: -20f).Chest(twist: -25f).Spine(bend: 6f).Head(nod: -15f, turn: 20f)
            .Arm(R, forward: -35f, outward: 30f, elbow: 60f).Arm(L, forward: 45f, outward: 20f, elbow: 40f)
            .Leg(L, forward: 15f, knee: 18f).Leg(R, forward: -10f, knee: 22f).Hips(y: -0.05f);
        var throwRelease = Relaxed.Body(turn: 10f).Chest(twist: 20f).Spine(bend: -10f).Head(nod: -35f)
            .Arm(R, forward: 155f, outward: 10f, elbow: 5f, twist: -20f).Hand(R, flex: -20f)
            .Arm(L, forward: -10f, outward: 30f, elbow: 30f)
            .Leg(L, forward: 8f, knee: 6f).Leg(R, forward: -12f, knee: 10f).Foot(R, -20f);
        // The rope leaves the hand at the release; the hero (or the pulled car) goes a moment later.
        ThrowRope = Add(family, Clip.Once("ThrowRope", 0.7f).Key(0f, Relaxed).Key(0.3f, throwWind).Key(0.5f, throwRelease).Key(1f, throwRelease.Mix(Relaxed, 0.3f))
            .Event(0.46f, "ThrowRope").Event(0.6f, "startFlying").Event(0.6f, "SetIsFlyingTrue").Event(0.62f, "PullObject").Build());
        // From a wall only the arm moves: the body stays pressed to the wall.
        ThrowRopeFromWall = Add(family, Clip.Once("ThrowRopeMask", 0.6f)
            .Key(0f, Pose.Stand.Arm(R, forward: 120f, outward: 60f, elbow: 70f))
            .Key(0.35f, Pose.Stand.Chest(twist: -25f).Head(turn: 30f, nod: -20f).Arm(R, forward: 40f, outward: 80f, elbow: 90f))
            .Key(0.6f, Pose.Stand.Chest(twist: 15f).Head(nod: -35f).Arm(R, forward: 160f, outward: 20f, elbow: 5f))
            .Key(1f, Pose.Stand.Head(nod: -30f).Arm(R, forward: 150f, outward: 25f, elbow: 10f))
            .Event(0.55f, "ThrowRope").Event(0.7f, "startFlying").Event(0.7f, "SetIsFlyingTrue").Build());

        // Flight: body nearly level, both arms stretched ahead, legs trailing together.
        var fly = Pose.Stand.Body(pitch: 72f).Spine(bend: -8f).Chest(bend: -6f).Head(nod: -55f)
            .Arm(L, forward: 165f, outward: 12f, elbow: 8f).Arm(R, forward: 168f, outward: 10f, elbow: 5f)
            .Hand(L, flex: -10f).Hand(R, flex: -10f)
            .Leg(L, forward: -8f, knee: 12f, outward: 3f).Leg(R, forward: -4f, knee: 28f, outward: 2f).Feet(-45f);
        Fly = Add(family, Clip.Loop("Fly", 1.6f).Key(0f, fly).Key(0.5f, fly.Body(pitch: 68f).Leg(L, forward: -4f, knee: 24f).Leg(R, forward: -8f, knee: 10f)).Build());

        var tucked = Pose.Stand.Spine(bend: 25f).Chest(bend: 15f).Head(nod: 35f)
            .Legs(forward: 100f, knee: 130f).Arms(forward: 60f, elbow: 110f);
        Roll = Add(family, Clip.Once("Roll", 0.8f).Key(0f, fly.Mix(tucked, 0.3f))
            .Key(0.2f, tucked.Body(pitch: 90f)).Key(0.45f, tucked.Body(pitch: 180f)).Key(0.7f, tucked.Body(pitch: 270f))
            .Key(1f, fly).Build());
        // Swinging: hanging from the right hand straight up the rope, the left arm out for balance, legs together
        // and trailing; at the bottom of the arc the knees come up into a tuck.
        var hang = Pose.Stand.Spine(bend: -6f).Head(nod: -10f)
            .Arm(R, forward: 178f, outward: 6f, elbow: 4f).Hand(R, flex: -20f)
            .Arm(L, forward: 40f, outward: 70f, elbow: 35f)
            .Leg(L, forward: 8f, knee: 18f).Leg(R, forward: -6f, knee: 30f).Feet(-30f);
        Swing = Add(family, Clip.Loop("Swing", 1.2f).Key(0f, hang).Key(0.5f, hang.Leg(L, forward: 14f, knee: 26f).Leg(R, forward: -2f, knee: 22f)).Build());
        var swingTuck = hang.Spine(bend: 18f).Head(nod: 15f).Legs(forward: 85f, knee: 115f).Arm(L, forward: 70f, outward: 30f, elbow: 80f);
        SwingTuck = Add(family, Clip.Loop("SwingTuck", 1f).Key(0f, swingTuck).Key(0.5f, swingTuck.Legs(forward: 90f, knee: 120f)).Build());
        Flip = Add(family, Clip.Once("Flip", 1f).Key(0f, Pose.Stand.Arms(forward: 160f, outward: 20f))
            .Key(0.2f, tucked.Body(pitch: -80f)).Key(0.45f, tucked.Body(pitch: -170f)).Key(0.7f, tucked.Body(pitch: -270f))
            .Key(1f, Pose.Stand.Body(pitch: -355f).Arms(forward: 40f, outward: 60f, elbow: 20f).Legs(forward: 20f, knee: 30f))
            .Event(0.9f, "MakeStuntBoolFalse").Build());

        // Clinging to a wall in front: limbs spread like a climber, the head tipped back to look up.
        var cling = Pose.Stand.Hips(z: -0.06f).Spine(bend: -4f).Head(nod: -25f, turn: 10f)
            .Arm(L, forward: 120f, outward: 45f, elbow: 60f).Arm(R, forward: 95f, outward: 55f, elbow: 80f)
            .Hand(L, flex: -40f).Hand(R, flex: -40f)
            .Leg(L, forward: 25f, knee: 60f, outward: 22f).Leg(R, forward: 10f, knee: 35f, outward: 18f).Feet(30f);
        WallCling = Add(family, Clip.Loop("WallCling", 2.4f).Key(0f, cling).Key(0.5f, cling.Head(nod: -20f, turn: -12f).Hips(z: -0.05f, y: 0.01f))
            .Event(0f, "SetIsFlyingFalse").Build());
        var reachL = cling.Hips(y: 0.06f, z: -0.06f).Arm(L, forward: 165f, outward: 18f, elbow: 15f).Arm(R, forward: 70f, outward: 50f, elbow: 100f)
            .Leg(L, forward: 5f, knee: 20f, outward: 15f).Leg(R, forward: 55f, knee: 95f, outward: 25f).Head(nod: -35f, turn: -10f);
        Climb = Add(family, Clip.Loop("Climb", 1.3f).Key(0f, reachL).KeyMirrored(0.5f, reachL).Build());
        LetGo = Add(family, Clip.Once("LetGo", 0.6f).Key(0f, cling)
            .Key(0.3f, Pose.Stand.Hips(z: 0.05f).Body(pitch: -25f).Head(nod: -20f).Arms(forward: 90f, outward: 60f, elbow: 30f).Legs(forward: 30f, knee: 50f))
            .Key(1f, FallPose).Event(0f, "SetIsFlyingFalse").Build());

        // Rifle: stock in the right shoulder, left hand under the barrel, cheek down to the sights.
        var aim = Pose.Stand.Body(turn: 25f).Chest(twist: -25f).Neck(turn: -5f).Head(nod: 10f, turn: -12f, tilt: 8f)
            .Arm(R, forward: 95f, outward: 40f, elbow: 135f, twist: 30f).Hand(R, flex: -10f)
            .Arm(L, forward: 95f, outward: -20f, elbow: 50f, twist: -30f).Hand(L, flex: -15f)
            .Leg(L, forward: 12f, knee: 10f, outward: 5f).Leg(R, forward: -8f, knee: 12f, outward: 8f).Hips(y: -0.02f);
        RifleAim = Add(family, Clip.Loop("RifleAim", 2f).Key(0f, aim).Key(0.5f, aim.Chest(twist: -24f, bend: 1f)).Build());
        // Firing: the chest square to the aim (the spine takes the camera's aim on top of this), the right arm out
        // in front of the shoulder with the gun at chest height below the line of sight, the left hand on the gun.
        var fireAim = Pose.Stand.Head(nod: 4f)
            .Arm(R, forward: 62f, outward: 4f, elbow: 42f).Hand(R, flex: 18f)
            .Arm(L, forward: 58f, outward: -30f, elbow: 62f, twist: -20f).Hand(L, flex: 6f)
            .Leg(L, forward: 12f, knee: 10f, outward: 5f).Leg(R, forward: -8f, knee: 12f, outward: 8f).Hips(y: -0.02f);
        var kickBack = fireAim.Spine(bend: -3f).Arm(R, forward: 68f, outward: 4f, elbow: 50f).Arm(L, forward: 64f, outward: -30f, elbow: 68f, twist: -20f);
        Fire = Add(family, Clip.Loop("Fire", 0.3f).Key(0f, fireAim).Key(0.15f, kickBack).Build());

        // Skateboard: side-on stance, knees soft, arms loose for balance, looking ahead.
        var board = Pose.Stand.Hips(y: -0.08f).Body(turn: 70f).Head(turn: -60f).Neck(turn: -10f)
            .Leg(L, forward: 0f, knee: 22f, outward: 14f).Leg(R, forward: 0f, knee: 22f, outward: 14f).Feet(8f)
            .Arm(L, forward: 10f, outward: 28f, elbow: 30f).Arm(R, forward: -5f, outward: 24f, elbow: 25f);
        SkateboardingIdle = Add(family, Clip.Loop("SkateboardingIdle", 2.5f).Key(0f, board).Key(0.5f, board.Body(turn: 70f, roll: 3f).Hips(y: -0.1f)).Build());
        // Push: the front (left) foot on the board, the right foot sweeps the ground behind.
        var pushPlant = Pose.Stand.Hips(y: -0.13f).Body(pitch: 10f, turn: 10f).Head(turn: -8f)
            .Leg(L, forward: 15f, knee: 40f).Leg(R, forward: 30f, knee: 20f, outward: 6f).Foot(R, 5f)
            .Arm(L, forward: -20f, outward: 20f, elbow: 30f).Arm(R, forward: 30f, outward: 20f, elbow: 35f);
        var pushBack = pushPlant.Leg(R, forward: -40f, knee: 15f, outward: 6f).Foot(R, -25f)
            .Arm(L, forward: 25f, outward: 20f, elbow: 35f).Arm(R, forward: -25f, outward: 20f, elbow: 30f);
        var pushLift = pushPlant.Hips(y: -0.1f).Leg(R, forward: -5f, knee: 60f, outward: 6f);
        SkateboardingPush = Add(family, Clip.Loop("SkateboardingPush", 1.1f).Key(0f, pushPlant).Key(0.4f, pushBack).Key(0.7f, pushLift).Build());
    }

    /// <summary>
    /// Arms thrown wide and legs uneven, for a body dropping through the air. It is composed anew
    /// on each read, so it needs no place in the build order.
    /// </summary>
    private static Pose FallPose => Pose.Stand.Body(pitch: -10f).Head(nod: -15f)
        .Arm(L, forward: 40f, outward: 110f, elbow: 40f).Arm(R, forward: 20f, outward: 100f, elbow: 25f)
        .Leg(L, forward: 25f, knee: 45f, outward: 10f).Leg(R, forward: 5f, knee: 20f, outward: 8f).Feet(-25f);
}
