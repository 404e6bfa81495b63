/*
 * Runs the bar scene and the idle guests from one behaviour whose flags pick the role. When the
 * bartender's wait ends, Update fades him into the "Bartender" state, whose clip events call the
 * public methods that move bottles and glass. callCustomerToPickupGlass then marks the customer as
 * drinking on the customer's own component, which holds the bartender's wait until the customer's
 * Drinking clears the mark and puts the glass back. PosRotAdjustments, on the glass, reapplies its
 * locks after animation, so code that moves the glass has to set or release them too.
 */
using Skyline.Game.People;
using Skyline.Platform;
using System.Numerics;

namespace Skyline.Game.Interiors;

/// The casino's people: the bartender's bottles and glass move between his hands and the counter on his clip's
/// events, his customer picks the glass up and drinks a while, and idle guests now and then play their own
/// animation. Everything stops for a character the moment it is no longer parked (knocked over, say).
public sealed class AnimAiEventsCasino : Behaviour
{
    public SceneObject? barTenderBottle1, barTenderBottle2;
    public SceneObject? barTenderGlass;
    public SceneObject? barTenderCustomer;
    public SceneObject? playerVfxForBarTending;
    /// <summary>
    /// On a customer's component these are the customer's own hands, since
    /// setGlassParentToCustomerHand puts the glass into barTenderRightHand.
    /// </summary>
    public SceneObject? barTenderRightHand, barTenderLeftHand;
    public SceneObject? barTenderStuffParent;
    public SceneObject? lockerDoor;
    /// <summary>
    /// Local poses read in OnFirstFrame and restored by Rest under barTenderStuffParent, so they
    /// are only right if the bottles start out as children of that object.
    /// </summary>
    public Vector3 barTenderBottle1OrgPos, barTenderBottle2OrgPos;
    public Quaternion barTenderBottle1OrgRot = Quaternion.Identity, barTenderBottle2OrgRot = Quaternion.Identity;
    public Vector3 barTenderBottle1OrgScale = Vector3.One, barTenderBottle2OrgScale = Vector3.One, barTenderGlassOrgScale = Vector3.One;
    public bool isBarTender;
    public bool isCustomer;
    public bool playIdleWithRandomAnim;
    public bool playUniqueAnimAtStart;
    public bool isPlayingBarTenderCutScene;
    public bool setIdleBoolFalseAtStart;
    /// <summary>
    /// Set on the customer's component by the bartender and cleared by the customer's Drinking.
    /// That only runs with isCustomer on, so without that flag the bartender would go on waiting
    /// for the drink to end.
    /// </summary>
    public bool customerAlreadyDrinking;
    public AnimationClip? animAtStart;
    /// <summary>
    /// One wait shared by Drinking, Serving and IdleVariety. With two role flags on, both roles
    /// would draw on the same countdown.
    /// </summary>
    public float timeRemaining;
    public bool timeStarted;

    public const float Fade = 0.25f;
    public const int DrinkMin = 10, DrinkMax = 14, ServeMin = 8, ServeMax = 11, IdleMin = 3, IdleMax = 6;

    private Animator? animator;
    private CivillianWalk? walker;

    protected override void OnCreated()
    {
        animator = Owner.GetInChildren<Animator>();
        walker = Owner.Get<CivillianWalk>();
    }

    protected override void OnEnabled()
    {
        if (playUniqueAnimAtStart && animAtStart is not null) animator?.Play(animAtStart.Name);
    }

    protected override void OnFirstFrame()
    {
        if (setIdleBoolFalseAtStart) animator?.SetBool("PlayIdle", false);
        if (barTenderBottle1.Exists())
        {
            barTenderBottle1OrgPos = barTenderBottle1.LocalPosition;
            barTenderBottle1OrgRot = barTenderBottle1.LocalRotation;
            barTenderBottle1OrgScale = barTenderBottle1.LocalScale;
        }
        if (barTenderBottle2.Exists())
        {
            barTenderBottle2OrgPos = barTenderBottle2.LocalPosition;
            barTenderBottle2OrgRot = barTenderBottle2.LocalRotation;
            barTenderBottle2OrgScale = barTenderBottle2.LocalScale;
        }
        if (barTenderGlass.Exists()) barTenderGlassOrgScale = barTenderGlass.LocalScale;
    }

    /// <summary>
    /// A character without a CivillianWalk counts as not parked, so it takes no part in serving or
    /// drinking.
    /// </summary>
    private static bool Parked(SceneObject? character) =>
        character.Exists() && character.TryGet<CivillianWalk>(out var w) && w.pushAiToIdleState;

    private bool SelfParked => walker.Exists() && walker.pushAiToIdleState;

    /// <summary>
    /// Snaps the item onto the hand's origin. The local pose is written after the reparenting
    /// because it is relative to the new parent; a null scale leaves the local scale as it stands.
    /// </summary>
    private static void Hold(SceneObject? item, SceneObject? hand, Vector3? scale)
    {
        if (!item.Exists() || !hand.Exists()) return;
        item.SetParent(hand, false);
        item.LocalPosition = Vector3.Zero;
        item.LocalRotation = Quaternion.Identity;
        if (scale is { } s) item.LocalScale = s;
    }

    public void setBottle1Parent() => Hold(barTenderBottle1, barTenderRightHand, barTenderBottle1OrgScale);
    public void setBottle2Parent() => Hold(barTenderBottle2, barTenderLeftHand, barTenderBottle2OrgScale);
    public void setBottle2ParentToRightHand() => Hold(barTenderBottle2, barTenderRightHand, null);

    public void unsetBottle1Parent() => Rest(barTenderBottle1, barTenderBottle1OrgPos, barTenderBottle1OrgRot);
    public void unsetBottle2Parent() => Rest(barTenderBottle2, barTenderBottle2OrgPos, barTenderBottle2OrgRot);

    /// <summary>
    /// Undoes Hold for a bottle, with the parent set before the local pose for the same reason.
    /// Without a counter parent the bottle stays in the hand.
    /// </summary>
    private void Rest(SceneObject? bottle, Vector3 position, Quaternion rotation)
    {
        if (!bottle.Exists() || !barTenderStuffParent.Exists()) return;
        bottle.SetParent(barTenderStuffParent, false);
        bottle.LocalRotation = rotation;
        bottle.LocalPosition = position;
    }

    private PosRotAdjustments? GlassAdjust => barTenderGlass.Exists() ? barTenderGlass.Get<PosRotAdjustments>() : null;

    public void setGlassParent()
    {
        if (!barTenderGlass.Exists()) return;
        // With the rotation locked, the glass follows the hand's position but keeps its stored
        // world rotation, so a tilting hand doesn't tip it.
        if (GlassAdjust is { } adjust) adjust.restrictRot = true;
        if (!barTenderRightHand.Exists()) return;
        barTenderGlass.SetParent(barTenderRightHand, true);
        barTenderGlass.LocalScale = barTenderGlassOrgScale;
    }

    public void unsetGlassParent()
    {
        if (!barTenderGlass.Exists()) return;
        if (barTenderStuffParent.Exists()) barTenderGlass.SetParent(barTenderStuffParent, true);
        if (GlassAdjust is { } adjust)
        {
            // The height is read after the glass has left the hand, so the lock holds it at the
            // level where it was put down, until setGlassParentToCustomerHand or
            // setGlassToStartPos releases it.
            adjust.yPos = barTenderGlass.Position.Y;
            adjust.restrictPosY = true;
        }
    }

    /// <summary>
    /// In the player's cutscene the customer picks up without a parked check and is not marked as
    /// drinking; ChangeCamPos schedules the exit that puts the glass back. In the everyday round
    /// both characters have to be parked, and if only the customer isn't, the bartender fades back
    /// to "Idle".
    /// </summary>
    public void callCustomerToPickupGlass()
    {
        var customerAnimator = barTenderCustomer.Exists() ? barTenderCustomer.GetInChildren<Animator>() : null;
        if (isPlayingBarTenderCutScene)
        {
            if (playerVfxForBarTending.Exists() && playerVfxForBarTending.TryGet<CasinoVfxHit>(out var bar)) bar.ChangeCamPos();
            customerAnimator?.CrossFadeInFixedTime("Pick Up", Fade);
        }
        // A bartender struck in the middle of his round has stopped serving: his reaction plays on and nobody drinks.
        else if (!SelfParked) return;
        else if (Parked(barTenderCustomer))
        {
            customerAnimator?.CrossFadeInFixedTime("Pick Up", Fade);
            if (barTenderCustomer!.TryGet<AnimAiEventsCasino>(out var customer)) customer.customerAlreadyDrinking = true;
        }
        else animator?.CrossFadeInFixedTime("Idle", Fade);
    }

    /// On the customer: the glass leaves the counter's locks and goes into this character's right hand.
    public void setGlassParentToCustomerHand()
    {
        if (!barTenderGlass.Exists()) return;
        if (GlassAdjust is { } adjust) { adjust.restrictPosY = false; adjust.restrictRot = false; }
        Hold(barTenderGlass, barTenderRightHand, null);
    }

    public void setGlassToStartPos()
    {
        if (!barTenderGlass.Exists()) return;
        if (barTenderStuffParent.Exists()) barTenderGlass.SetParent(barTenderStuffParent, true);
        if (GlassAdjust is { } adjust)
        {
            // The locks come off before the glass is moved, otherwise AfterAnimation would go on
            // overriding its height and rotation.
            adjust.restrictPosY = false;
            adjust.restrictRot = false;
            adjust.SetOrgPos();
            adjust.SetOrgRot();
        }
    }

    public void hideEverythingInHands()
    {
        if (barTenderRightHand.Exists()) barTenderRightHand.SetActive(false);
        if (barTenderLeftHand.Exists()) barTenderLeftHand.SetActive(false);
    }

    /// <summary>
    /// Moves no character itself; it only plays the locker door's own animation.
    /// </summary>
    public void LerpSomeStepsBackBeforeSittingInCar()
    {
        if (lockerDoor.Exists() && lockerDoor.GetInChildren<Animator>() is { } door) door.Play("LockerDoor");
    }

    protected override void Update()
    {
        if (isCustomer && customerAlreadyDrinking && SelfParked) Drinking();
        // The serving wait runs only while both are parked and the customer isn't drinking. When a
        // condition fails the wait is frozen, not reset, and goes on from the same value later.
        if (isBarTender && SelfParked && Parked(barTenderCustomer) && !CustomerDrinking) Serving();
        if (playIdleWithRandomAnim && SelfParked) IdleVariety();
    }

    private bool CustomerDrinking =>
        barTenderCustomer.Exists() && barTenderCustomer.TryGet<AnimAiEventsCasino>(out var c) && c.customerAlreadyDrinking;

    /// Counts the running wait down; true once when it ends, and starts a new one of min to max whole seconds when none runs.
    private bool Countdown(int min, int max)
    {
        // A wait takes several calls. From rest, the first call draws, say, 8 and returns false;
        // later calls subtract the frame time and return false, even the one that reaches zero;
        // the call after that returns true, and the next one draws a new wait.
        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.Delta;
            return false;
        }
        // timeStarted tells a wait that has just run out from one that was never drawn, as
        // timeRemaining is not above zero in both cases.
        if (timeStarted)
        {
            timeStarted = false;
            timeRemaining = 0f;
            return true;
        }
        timeRemaining = Rand.Range(min, max);
        timeStarted = true;
        return false;
    }

    private void Drinking()
    {
        if (!Countdown(DrinkMin, DrinkMax)) return;
        // Clearing the mark is what lets the bartender's Serving count again.
        customerAlreadyDrinking = false;
        animator?.CrossFadeInFixedTime("Idle", Fade);
        if (GlassAdjust is { } adjust)
        {
            adjust.SetOrgPos();
            adjust.SetOrgRot();
        }
        if (barTenderGlass.Exists() && barTenderStuffParent.Exists()) barTenderGlass.SetParent(barTenderStuffParent, true);
    }

    private void Serving()
    {
        if (!Countdown(ServeMin, ServeMax)) return;
        // The state check keeps a round that is still playing from being restarted; the next wait
        // is then drawn as usual.
        if (animator is not null && animator.GetCurrentAnimatorStateInfo(0).Name != "Bartender") animator.CrossFadeInFixedTime("Bartender", Fade);
    }

    private void IdleVariety()
    {
        if (!Countdown(IdleMin, IdleMax) || animator is null) return;
        // Alternates between the two: from "Idle" to the guest's own clip, and from another state
        // back to "Idle". A guest without a clip is sent to "Idle" each time.
        string next = animator.GetCurrentAnimatorStateInfo(0).Name == "Idle" && animAtStart is not null ? animAtStart.Name : "Idle";
        animator.CrossFadeInFixedTime(next, Fade);
    }
}

/// Keeps the bar's glass upright and at the counter's height while it stands there.
public sealed class PosRotAdjustments : Behaviour
{
    /// <summary>
    /// Pins nothing itself: while on, it switches the height lock off.
    /// </summary>
    public bool restrictPos;
    public bool restrictRot;
    public bool restrictPosY;
    public Quaternion orgRot = Quaternion.Identity;
    public Vector3 orgPos;
    public float yPos;

    protected override void OnCreated()
    {
        // World pose at creation, used both by the rotation lock and by the return to the start,
        // so the glass has to stand in its place by then.
        orgRot = Owner.Rotation;
        orgPos = Owner.Position;
    }

    public void SetOrgPos() => Owner.Position = orgPos;
    public void SetOrgRot() => Owner.Rotation = orgRot;

    protected override void AfterAnimation()
    {
        if (restrictRot) Owner.Rotation = orgRot;
        // Only the height is held; X and Z still follow the parent. With yPos 1.1, a glass at (2,
        // 0.9, 3) ends the frame at (2, 1.1, 3).
        if (!restrictPos && restrictPosY) Owner.Position = Owner.Position with { Y = yPos };
    }
}
