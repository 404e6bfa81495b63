/*
 * Builds the clips of the city's people, from idles and panic to fights, dances and bar work, and
 * stores them in fields of the library. BuildPeople shapes poses from Pose.Stand, Relaxed, Seated
 * and OnBack, keys them on Clip timelines at fractions of the clip's length, and hands the four
 * dances to BuildDances. It borrows Cycle for the panicked run, and Punch1 to Punch3 and Kick for
 * the street attacks, so those four clips have to exist before it runs. Named events placed on
 * some timelines tie the motion to the game, such as a shot leaving or a glass changing hands.
 */
using Skyline.Platform;

namespace Skyline.Game.Content;

// The city's people: idles, fear, fights, weapons, getting up, sitting, dancing and the bar.
public sealed partial class ClipLibrary
{
    /// <summary>
    /// Null until BuildPeople has run, in spite of the non-nullable type; the four dances are
    /// filled by the BuildDances call inside it.
    /// </summary>
    public AnimationClip IdleShift = null!, IdleLookAround = null!, Drinking = null!, Silent = null!, Phone = null!, ScreamAndCower = null!,
        Terrified = null!, RunPanic = null!, GetUpFromBack = null!, LayDown = null!, Sitting1 = null!, Sitting2 = null!,
        Attack1 = null!, Attack2 = null!, Attack3 = null!, Attack4 = null!, PistolIdle = null!, PistolFire = null!, BatSwing = null!,
        PickUp = null!, Dance1 = null!, Dance2 = null!, Dance3 = null!, Dance4 = null!, Bartender = null!, BarServe = null!,
        DrinkAtBar = null!, SkaterPush = null!;

    /// <summary>
    /// Makes a new array from the current fields at every read, so writing into the result changes
    /// nothing here, and a read before BuildDances gives four nulls. Index 0 is Dance1.
    /// </summary>
    public AnimationClip[] Dances => [Dance1, Dance2, Dance3, Dance4];

    /// <summary>
    /// Punch1, Punch2, Punch3 and Kick must already be set when this runs, because the attacks take
    /// whatever those hold at that moment.
    /// </summary>
    private void BuildPeople()
    {
        const string family = "People";
        // The weight moves from one leg to the other every 2.5 s. The second key is written out,
        // not mirrored, because only that half bends the right arm in.
        IdleShift = Add(family, Clip.Loop("IdleShift", 5f)
            .Key(0f, Relaxed.Hips(x: 0.03f).Body(roll: 3f).Leg(L, outward: 5f, knee: 14f).Leg(R, outward: 1f, knee: 0f))
            .Key(0.5f, Relaxed.Hips(x: -0.03f).Body(roll: -3f).Leg(R, outward: 5f, knee: 14f).Leg(L, outward: 1f, knee: 0f)
                .Arm(R, forward: 0f, outward: 25f, elbow: 95f, twist: -60f).Hand(R, flex: 20f)).Build());
        // Chest, neck and head share each look: 10, 15 and 45 one way, then 10, 15 and 50 the
        // other, with a near-centred key between them.
        IdleLookAround = Add(family, Clip.Loop("IdleLookAround", 4f).Key(0f, Relaxed.Head(turn: 0f))
            .Key(0.25f, Relaxed.Head(turn: 45f).Neck(turn: 15f).Chest(twist: 10f)).Key(0.5f, Relaxed.Head(turn: 5f, nod: -5f))
            .Key(0.75f, Relaxed.Head(turn: -50f).Neck(turn: -15f).Chest(twist: -10f)).Build());

        // Layer-1 idles keep the legs of whatever walks below; they only pose the upper body.
        var cup = Relaxed.Arm(R, forward: 40f, outward: 15f, elbow: 100f).Hand(R, flex: 15f);
        var sip = Relaxed.Head(nod: -20f).Arm(R, forward: 55f, outward: 30f, elbow: 145f).Hand(R, flex: -20f);
        // Repeated poses make the holds: the cup rests until 1.4 s, stays at the mouth from 2 s to
        // 2.6 s, and is down again at 3.2 s.
        Drinking = Add(family, Clip.Loop("Drinking", 4f).Key(0f, cup).Key(0.35f, cup).Key(0.5f, sip).Key(0.65f, sip).Key(0.8f, cup).Build());
        // Standing quietly, hands clasped in front.
        var clasped = Relaxed.Head(nod: 6f).Arm(L, forward: 22f, outward: -14f, elbow: 45f).Arm(R, forward: 24f, outward: -13f, elbow: 42f)
            .Hand(L, flex: 10f).Hand(R, flex: 10f);
        Silent = Add(family, Clip.Loop("Silent", 4f).Key(0f, clasped).Key(0.5f, clasped.Head(nod: 10f, turn: 12f).Chest(bend: -2f)).Build());
        var phone = Relaxed.Head(tilt: 12f, nod: 5f).Arm(R, forward: 30f, outward: 40f, elbow: 150f, twist: -20f).Hand(R, flex: 10f)
            .Arm(L, forward: 25f, outward: 10f, elbow: 80f);
        // Each key starts from the phone pose and alters only the left arm or the head, so the
        // right hand stays at the ear while the other gestures.
        Phone = Add(family, Clip.Loop("Phone", 3f).Key(0f, phone).Key(0.3f, phone.Arm(L, forward: 45f, outward: 25f, elbow: 70f, twist: -30f))
            .Key(0.55f, phone.Head(tilt: 10f, turn: 15f)).Key(0.8f, phone.Arm(L, forward: 30f, outward: 30f, elbow: 100f)).Build());

        // A walker riding his board. His root sits a little below the street (the rider's lowered agent), so the
        // pose lifts him: the front (left) foot stands on the deck, the back foot sweeps the street behind.
        var ridePlant = Pose.Stand.Hips(y: 0.03f).Body(turn: 10f).Spine(bend: 8f).Head(turn: -8f)
            .Leg(L, forward: 35f, knee: 70f).Foot(L, 25f).Leg(R, forward: 25f, knee: 18f, outward: 6f).Foot(R, 5f)
            .Arm(L, forward: -20f, outward: 20f, elbow: 30f).Arm(R, forward: 30f, outward: 20f, elbow: 35f);
        // The left leg is not touched here or in rideLift, which keeps the front foot still on the
        // deck through the whole push.
        var rideBack = ridePlant.Leg(R, forward: -35f, knee: 12f, outward: 6f).Foot(R, -25f)
            .Arm(L, forward: 25f, outward: 20f, elbow: 35f).Arm(R, forward: -25f, outward: 20f, elbow: 30f);
        // The bent knee, 55 against 12 in the sweep, lifts the back foot clear as it swings
        // forward for the next push.
        var rideLift = ridePlant.Leg(R, forward: -5f, knee: 55f, outward: 6f);
        // The foot pushes for the first 0.44 s of the 1.1 s loop, and the remaining 0.66 s brings
        // it forward again.
        SkaterPush = Add(family, Clip.Loop("SkaterPush", 1.1f).Key(0f, ridePlant).Key(0.4f, rideBack).Key(0.7f, rideLift).Build());

        // ScreamAndCower ends in this pose and Terrified starts from it, so the loop can take over
        // without a jump.
        var cower = Pose.Stand.Hips(y: -0.3f, z: 0.05f).Body(pitch: 25f).Spine(bend: 15f).Head(nod: 30f)
            .Legs(forward: 55f, knee: 100f, outward: 8f).Feet(20f)
            .Arm(L, forward: 110f, outward: 10f, elbow: 130f).Arm(R, forward: 115f, outward: 12f, elbow: 125f);
        var scream = Relaxed.Hips(z: 0.05f).Body(pitch: -10f).Head(nod: -20f)
            .Arm(L, forward: 70f, outward: 20f, elbow: 140f).Arm(R, forward: 70f, outward: 20f, elbow: 140f);
        // The last two keys are the same pose, so the final 0.4 s is held still in the cower.
        ScreamAndCower = Add(family, Clip.Once("ScreamAndCower", 1.6f).Key(0f, Relaxed).Key(0.2f, scream).Key(0.45f, scream.Head(nod: -25f)).Key(0.75f, cower).Key(1f, cower).Build());
        // A small change over a very short loop reads as trembling: the hips move by 0.01 and the
        // spine by 2, there and back twice a second.
        Terrified = Add(family, Clip.Loop("Terrified", 0.5f).Key(0f, cower).Key(0.5f, cower.Spine(bend: 17f).Head(nod: 28f, turn: 4f).Hips(y: -0.31f, z: 0.05f)).Build());

        var panicContact = Pose.Stand.Hips(y: -0.06f).Body(pitch: 5f).Head(nod: -15f, turn: 10f)
            .Leg(L, forward: 35f, knee: 70f).Foot(L, 25f).Leg(R, forward: -26f, knee: 35f).Foot(R, -25f)
            .Arm(L, forward: 150f, outward: 35f, elbow: 40f).Arm(R, forward: 120f, outward: 50f, elbow: 60f);
        // The head turns against the contact pose, 10 there and -10 here. Mirrored for the second
        // step, the cycle gives 10, -10, -10, 10, a frantic look from side to side.
        var panicFlight = Pose.Stand.Hips(y: 0.02f).Body(pitch: 6f).Head(nod: -15f, turn: -10f)
            .Leg(L, forward: -18f, knee: 50f).Leg(R, forward: 50f, knee: 90f)
            .Arm(L, forward: 130f, outward: 50f, elbow: 60f).Arm(R, forward: 155f, outward: 30f, elbow: 35f);
        RunPanic = Add(family, Cycle("RunPanic", 0.65f, panicContact, panicFlight));

        // This pose, kneel and riseUp serve both GetUpFromBack and LayDown, so a change to one of
        // them shows in both clips.
        var sitUp = Pose.Stand.Hips(y: -0.78f, z: 0.05f).Body(pitch: -50f).Spine(bend: 20f).Head(nod: 10f)
            .Legs(forward: 85f, knee: 25f).Arm(L, forward: -40f, outward: 25f, elbow: 10f).Arm(R, forward: -30f, outward: 25f, elbow: 15f);
        var kneel = Pose.Stand.Hips(y: -0.5f).Body(pitch: 20f).Head(nod: -10f)
            .Leg(L, forward: 80f, knee: 90f).Leg(R, forward: -10f, knee: 95f).Foot(R, -30f)
            .Arm(L, forward: 40f, outward: 15f, elbow: 60f).Arm(R, forward: 20f, outward: 20f, elbow: 30f);
        var riseUp = Pose.Stand.Hips(y: -0.2f).Body(pitch: 25f).Head(nod: -15f)
            .Leg(L, forward: 50f, knee: 55f).Leg(R, forward: 5f, knee: 40f).Arm(L, forward: 30f, outward: 15f, elbow: 40f).Arm(R, forward: 10f, outward: 15f, elbow: 20f);
        GetUpFromBack = Add(family, Clip.Once("GetUpFromBack", 2.4f).Key(0f, OnBack).Key(0.3f, sitUp).Key(0.55f, kneel).Key(0.8f, riseUp).Key(1f, Relaxed).Build());
        // The same poses as GetUpFromBack in reverse order, evenly spaced 0.5 s apart. It ends
        // exactly on OnBack, where getting up begins.
        LayDown = Add(family, Clip.Once("LayDown", 2f).Key(0f, Relaxed).Key(0.25f, riseUp).Key(0.5f, kneel).Key(0.75f, sitUp).Key(1f, OnBack).Build());

        Sitting1 = Add(family, Clip.Loop("Sitting1", 4f).Key(0f, Seated).Key(0.5f, Seated.Chest(bend: -2f).Head(turn: 10f, nod: 5f)).Build());
        // The negative outward value brings the right leg in across the middle while the left one
        // opens, which gives the casual crossed look.
        var lounging = Seated.Hips(y: -0.45f, z: 0.08f).Body(pitch: -12f).Head(nod: 10f, turn: -10f)
            .Leg(R, forward: 100f, knee: 75f, outward: -10f, turn: 10f).Leg(L, forward: 80f, knee: 85f, outward: 8f)
            .Arm(L, forward: 15f, outward: 30f, elbow: 70f).Arm(R, forward: 45f, outward: 15f, elbow: 50f);
        Sitting2 = Add(family, Clip.Loop("Sitting2", 5f).Key(0f, lounging).Key(0.5f, lounging.Head(nod: 6f, turn: 15f)).Build());

        // The street fighters' four attacks are the hero's jab, hook, uppercut and kick; their kick lands like a punch.
        Attack1 = Punch1;
        // The attack and the hero's punch are one and the same object, not a copy, so anything
        // changed on the clip shows in both.
        Attack2 = Punch2;
        Attack3 = Punch3;
        // Kick needs its own clip here, under a new name, because its events differ: the hit comes
        // at 42% of the kick and the second event at 80%. The event names are plain strings, so
        // keep their spelling in step with whatever listens for them.
        Attack4 = Add(family, Kick.WithEvents("Attack4", new ClipEvent(0.42f, "meleAttackRightHand", EventArg.None),
            new ClipEvent(0.8f, "SetWeakAttackRandomInt", EventArg.None)));

        // Pistol held out in the right hand, the left hand cupping it.
        var pistol = Pose.Stand.Body(turn: 15f).Chest(twist: -15f).Head(nod: 5f, turn: -5f)
            .Arm(R, forward: 85f, outward: 5f, elbow: 5f, twist: -10f).Hand(R, flex: -5f)
            .Arm(L, forward: 70f, outward: -18f, elbow: 45f, twist: -20f)
            .Leg(L, forward: 10f, knee: 10f, outward: 5f).Leg(R, forward: -8f, knee: 10f, outward: 8f);
        // The chest eases by only 1 each way over 2 s, so the aim looks alive without drifting
        // off.
        PistolIdle = Add(family, Clip.Loop("PistolIdle", 2f).Key(0f, pistol).Key(0.5f, pistol.Chest(twist: -14f, bend: 1f)).Build());
        // In the 0.5 s firing loop the shot event comes at 0.05 s and this recoil peaks at 0.06 s.
        // The arm is back on aim at 0.225 s, and the loop gives one shot per pass, two a second.
        var pistolKick = pistol.Arm(R, forward: 100f, outward: 5f, elbow: 20f, twist: -10f).Hand(R, flex: -25f).Spine(bend: -4f)
            .Arm(L, forward: 80f, outward: -18f, elbow: 55f, twist: -20f);
        // The shot leaves as the arm kicks.
        PistolFire = Add(family, Clip.Loop("PistolFire", 0.5f).Key(0f, pistol).Key(0.12f, pistolKick).Key(0.45f, pistol)
            .Event(0.1f, "WeaponFire").Build());

        // Body and chest wind up one way while the head turns 35 the other, which keeps the face
        // towards the target.
        var batBack = Relaxed.Body(turn: -30f).Chest(twist: -40f).Head(turn: 35f).Hips(y: -0.04f)
            .Arm(R, forward: 100f, outward: 60f, elbow: 110f).Arm(L, forward: 90f, outward: 30f, elbow: 120f)
            .Leg(L, forward: 12f, knee: 15f).Leg(R, forward: -10f, knee: 18f);
        var batThrough = Relaxed.Body(turn: 30f).Chest(twist: 45f).Head(turn: -20f).Hips(y: -0.06f)
            .Arm(R, forward: 80f, outward: -20f, elbow: 20f).Arm(L, forward: 70f, outward: -40f, elbow: 40f)
            .Leg(L, forward: 18f, knee: 22f, turn: -20f).Leg(R, forward: -15f, knee: 15f).Foot(R, -20f);
        // The wind-up takes 0.27 s and the swing only 0.18 s, which gives the blow its speed. The
        // chest then carries on from 45 to 55 before he relaxes.
        BatSwing = Add(family, Clip.Once("BatSwing", 0.9f).Key(0f, Relaxed).Key(0.3f, batBack).Key(0.5f, batThrough).Key(0.7f, batThrough.Chest(twist: 55f)).Key(1f, Relaxed).Build());

        // A glass picked up from a bar counter: lean in and reach at counter height, close the hand, bring it up.
        var reach = Relaxed.Body(pitch: 8f).Chest(bend: 6f).Head(nod: 14f)
            .Arm(R, forward: 72f, outward: 6f, elbow: 18f).Hand(R, flex: -10f).Leg(R, forward: 6f, knee: 8f);
        // Differs from reach by a slightly drawn-in arm and a hand that flexes from -10 to 20,
        // which reads as closing on the glass.
        var grab = reach.Arm(R, forward: 66f, outward: 6f, elbow: 28f).Hand(R, flex: 20f);
        var hold = Relaxed.Head(nod: 15f).Arm(R, forward: 30f, outward: 5f, elbow: 95f).Hand(R, flex: 10f);
        // The glass event shares 0.45 with the grab key, 0.81 s in, so the glass joins the hand as
        // it closes; move them together. The clip ends in hold, not Relaxed, leaving the glass
        // raised. Its name has a space that the field lacks.
        PickUp = Add(family, Clip.Once("Pick Up", 1.8f).Key(0f, Relaxed).Key(0.3f, reach).Key(0.45f, grab).Key(0.8f, hold).Key(1f, hold)
            .Event(0.45f, "setGlassParentToCustomerHand").Build());

        BuildDances(family);

        // Pouring: the bottle tipped over the glass held low in the left hand; then the glass slid across the bar.
        var pour = Relaxed.Spine(bend: 10f).Head(nod: 25f)
            .Arm(R, forward: 60f, outward: 25f, elbow: 80f, twist: -20f).Hand(R, flex: -10f, turn: 60f)
            .Arm(L, forward: 45f, outward: -5f, elbow: 90f).Hand(L, flex: 15f);
        // Used by Bartender for the hand-over and by BarServe as its only pose between two Relaxed
        // ones.
        var serve = Relaxed.Spine(bend: 15f).Head(nod: 10f).Arm(L, forward: 75f, outward: 5f, elbow: 15f).Hand(L, flex: 20f)
            .Arm(R, forward: 20f, outward: 15f, elbow: 60f);
        // Over 4 s the bottle is tipped from 1 s to 1.8 s, with the hand turned level before and
        // after it. The events must keep their order: both bottles are let go by 2.16 s, the glass
        // is taken at 2.64 s and released at 3.36 s while the arm is stretched out, and only then,
        // at 3.6 s, is the customer called.
        Bartender = Add(family, Clip.Once("Bartender", 4f).Key(0f, Relaxed).Key(0.12f, pour.Hand(R, turn: 0f)).Key(0.25f, pour).Key(0.45f, pour)
            .Key(0.55f, pour.Hand(R, turn: 0f)).Key(0.75f, serve).Key(0.88f, serve).Key(1f, Relaxed)
            // The bottles come into his hands to pour, go back on the counter, and the glass is set before the customer.
            .Event(0.1f, "setBottle1Parent").Event(0.14f, "setBottle2Parent").Event(0.5f, "unsetBottle1Parent")
            .Event(0.54f, "unsetBottle2Parent").Event(0.66f, "setGlassParent").Event(0.84f, "unsetGlassParent")
            .Event(0.9f, "callCustomerToPickupGlass").Build());
        BarServe = Add(family, Clip.Once("BarServe", 1.5f).Key(0f, Relaxed).Key(0.5f, serve).Key(1f, Relaxed).Build());
        var lean = Relaxed.Body(pitch: 12f).Spine(bend: 8f).Head(nod: -8f)
            .Arm(L, forward: 70f, outward: 10f, elbow: 95f).Arm(R, forward: 65f, outward: 12f, elbow: 90f)
            .Leg(R, forward: -8f, knee: 12f).Foot(R, -15f);
        var barSip = lean.Head(nod: -25f).Arm(R, forward: 60f, outward: 30f, elbow: 145f).Hand(R, flex: -20f);
        // He leans for more than half of the 5 s loop, drinks from 2.75 s to 3.5 s, and is back in
        // the starting lean at 4.25 s, so the loop closes unseen.
        DrinkAtBar = Add(family, Clip.Loop("DrinkAtBar", 5f).Key(0f, lean).Key(0.4f, lean.Head(turn: 15f)).Key(0.55f, barSip).Key(0.7f, barSip).Key(0.85f, lean).Build());
    }

    /// <summary>
    /// Takes the family from BuildPeople so that the dances are filed with its other clips.
    /// </summary>
    private void BuildDances(string family)
    {
        // Bounce on the beat with hip sway and pumping fists.
        var bounceL = Pose.Stand.Hips(x: -0.04f, y: -0.08f).Body(roll: -6f).Chest(lean: 8f).Head(tilt: 8f, nod: 5f)
            .Leg(L, outward: 10f, knee: 10f).Leg(R, outward: 6f, knee: 30f)
            .Arm(L, forward: 60f, outward: 30f, elbow: 110f).Arm(R, forward: 150f, outward: 20f, elbow: 30f);
        // The low poses fall on 0 and 0.5 of a 1 s loop, two beats a second, and the raised,
        // softened ones lie between them. Only the left bounce is posed; the right half comes from
        // its mirror.
        Dance1 = Add(family, Clip.Loop("Dance1", 1f).Key(0f, bounceL).Key(0.25f, bounceL.Hips(y: 0f).Mix(Relaxed, 0.3f)).KeyMirrored(0.5f, bounceL)
            .Key(0.75f, bounceL.Mirrored().Hips(y: 0f).Mix(Relaxed, 0.3f)).Build());
        // Side shuffle with swinging bent arms.
        var shuffle = Pose.Stand.Hips(x: 0.05f, y: -0.06f).Body(turn: 15f).Head(turn: -10f)
            .Leg(L, forward: 15f, knee: 25f, outward: 12f).Leg(R, forward: -10f, knee: 15f, outward: 4f).Foot(L, 15f)
            .Arm(L, forward: 40f, outward: 40f, elbow: 90f).Arm(R, forward: -20f, outward: 30f, elbow: 90f);
        // The same near-neutral pose at both quarter keys brings the dancer through the middle on
        // the way to each side, 0.6 s per side.
        Dance2 = Add(family, Clip.Loop("Dance2", 1.2f).Key(0f, shuffle).Key(0.25f, Relaxed.Hips(y: -0.02f)).KeyMirrored(0.5f, shuffle).Key(0.75f, Relaxed.Hips(y: -0.02f)).Build());
        // Point up across the body, then down to the floor, hips rolling.
        var pointUp = Pose.Stand.Hips(x: 0.04f, y: -0.05f).Body(roll: 5f, turn: -10f).Head(nod: -25f, turn: 20f)
            .Arm(R, forward: 150f, outward: 50f, elbow: 5f).Arm(L, forward: 10f, outward: 20f, elbow: 100f)
            .Leg(L, outward: 12f, knee: 25f).Leg(R, outward: 8f, knee: 5f);
        var pointDown = Pose.Stand.Hips(x: -0.04f, y: -0.08f).Body(roll: -5f, turn: 15f).Head(nod: 25f, turn: -25f)
            .Arm(R, forward: 40f, outward: -30f, elbow: 5f).Arm(L, forward: 10f, outward: 25f, elbow: 100f)
            .Leg(L, outward: 8f, knee: 10f).Leg(R, outward: 12f, knee: 25f);
        // Two separate poses and no mirror, so the right arm does the pointing both times, up and
        // then down, changing every 0.55 s.
        Dance3 = Add(family, Clip.Loop("Dance3", 1.1f).Key(0f, pointUp).Key(0.5f, pointDown).Build());
        // Arms overhead clapping, jumping on the spot.
        var up = Pose.Stand.Hips(y: 0.02f).Head(nod: -20f).Arm(L, forward: 170f, outward: -8f, elbow: 20f).Arm(R, forward: 170f, outward: -8f, elbow: 20f).Feet(-30f);
        var down = Pose.Stand.Hips(y: -0.12f).Head(nod: 5f).Legs(forward: 25f, knee: 45f, outward: 6f).Feet(15f)
            .Arm(L, forward: 120f, outward: 30f, elbow: 60f).Arm(R, forward: 120f, outward: 30f, elbow: 60f);
        // Starts in the crouch and reaches the top at 0.4 s; the hips travel 0.14, from -0.12 to
        // 0.02, while the feet stretch from 15 to -30.
        Dance4 = Add(family, Clip.Loop("Dance4", 0.8f).Key(0f, down).Key(0.5f, up).Build());
    }
}
