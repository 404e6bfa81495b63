/*
 * Runs a loop of barber customers between two behaviours that call each other. The manager copies
 * a customer at the exit; the customer walks to a random spot, turns, slides onto the seat and,
 * while the player is near, shows the cutting button and registers itself as activeCustomer. The
 * manager's button handlers act on that customer: CuttingBtnClick opens the session, BtnClick
 * picks an extension, Buy takes the money and sends the customer off. Reaching the exit calls
 * SpawnCustomer again. Both sides share randomChosenPos, the index into the walk, seat, barber and
 * camera arrays, so those arrays must keep the same order.
 */
using System.Collections;
using System.Globalization;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Interiors;

/// The barber shop: customers come in one at a time from the door, the hero cuts the seated one's hair in the
/// close-up camera, browses the hair extensions and sells one, and the customer leaves for the next to come in.
public sealed class BarberShopManager : Behaviour
{
    /// <summary>
    /// The first manager created takes this slot while it is free, and a process reset empties it.
    /// Customers find the shop through it.
    /// </summary>
    public static BarberShopManager? instance;
    static BarberShopManager() => ProcessState.OnReset(() => instance = null);

    /// <summary>
    /// Written by the customer's Update while the player stands near and cleared by Buy. It stays
    /// set when the player walks off again, so it means the last customer approached, not one in
    /// reach now.
    /// </summary>
    public SceneObject? activeCustomer;
    public SceneObject? cuttingOptionBtn;
    public SceneObject? cuttingCam;
    public SceneObject? mainChar;
    public UIText? priceText;
    public UIText? floatingText;
    public SceneObject[] objectsToHideOnCuttingHair = [];
    public SceneObject[] objectsToActiveOnCuttingHair = [];
    public SceneObject[] objectsToHideAtLevelStart = [];
    public SceneObject[] randromPosToWalkTowards = [];
    public SceneObject[] sitPos = [];
    public SceneObject[] mainCharStandingPos = [];
    public SceneObject[] camPos = [];
    public SceneObject? exitPos;
    public SceneObject[] customerTemplates = [];
    /// <summary>
    /// Index into the served customer's HairExtentions and, through PriceOf, its prices.
    /// </summary>
    public int extensionCount;
    /// The customer sat waiting for the barber, if any: the chair marker and the maps point at him.
    public BarberShopCustomer? waitingCustomer;

    public const float FirstCustomerDelay = 2f, MaleRemarkDelay = 2f;
    public const string EquipedCaption = "Equiped", EarnedSuffix = "$ EARNED";

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
        SetAll(objectsToHideAtLevelStart, false);
        Schedule(nameof(SpawnCustomer), FirstCustomerDelay);
    }

    /// <summary>
    /// Runs once from the delay set in OnCreated and then each time a leaving customer reaches the
    /// exit, which keeps the chain going. With no templates, no exit or a destroyed template it
    /// returns without scheduling another try.
    /// </summary>
    public void SpawnCustomer()
    {
        if (customerTemplates.Length == 0 || !exitPos.Exists()) return;
        var template = customerTemplates[Rand.Range(0, customerTemplates.Length - 1)];
        if (!template.Exists()) return;
        var customer = template.Copy(exitPos.Position, exitPos.Rotation, null);
        customer.SetActive(true);
    }

    /// <summary>
    /// Looks the component up on each call, so a destroyed or cleared activeCustomer gives null and
    /// the button handlers do nothing.
    /// </summary>
    private BarberShopCustomer? Served => activeCustomer.Exists() ? activeCustomer.Get<BarberShopCustomer>() : null;

    /// The chair arrays are scene data; a customer whose chair is out of their range is served where it sits.
    private static SceneObject? At(SceneObject[] poses, int chair) =>
        chair >= 0 && chair < poses.Length && poses[chair].Exists() ? poses[chair] : null;

    /// <summary>
    /// Opens the cutting session for the customer in activeCustomer. Buy undoes the object swaps
    /// and the camera made here.
    /// </summary>
    public void CuttingBtnClick()
    {
        var customer = Served;
        if (customer is null) return;
        int chair = customer.randomChosenPos;
        // Every haircut starts from the first extension, so a count kept from a customer with more of them never
        // indexes past this one's.
        extensionCount = 0;
        SetAll(objectsToHideOnCuttingHair, false);
        SetAll(objectsToActiveOnCuttingHair, true);
        if (cuttingCam.Exists())
        {
            cuttingCam.SetActive(true);
            if (At(camPos, chair) is { } cam) { cuttingCam.Position = cam.Position; cuttingCam.Rotation = cam.Rotation; }
        }
        if (mainChar.Exists() && At(mainCharStandingPos, chair) is { } stand)
        {
            // A hero with a motor is moved through it, so that the motor learns of the jump; the
            // plain transform is set only when there is none.
            if (mainChar.TryGet<ThirdPersonMotor>(out var motor)) motor.Teleport(stand.Position, stand.Rotation);
            else { mainChar.Position = stand.Position; mainChar.Rotation = stand.Rotation; }
        }
        if (cuttingOptionBtn.Exists()) cuttingOptionBtn.SetActive(false);
        // The customer's Update would otherwise show the cutting button again in the next frame,
        // since the hero now stands beside the chair. This also takes away the arrow over the
        // chair.
        customer.startCheckingForPlayer = false;
        // Buying stays locked until BtnClick has picked an extension and shown its price.
        SetBuyButton(false, EquipedCaption);
        if (SoundManager.instance.Exists())
        {
            SoundManager.instance.PlayBtnClick();
            SoundManager.instance.PlayBarberShopVoice(true);
        }
        // Dropping a pending remark first leaves one remark, counted from the latest click.
        CancelScheduled(nameof(playMaleSound));
        Schedule(nameof(playMaleSound), MaleRemarkDelay);
    }

    public void BtnClick(string name)
    {
        var customer = Served;
        if (customer is null) return;
        int count = customer.HairExtentions.Length;
        if (count == 0) return;
        // Steps through the extensions in a ring. With 3 of them, Forward goes 0, 1, 2, 0 and Back
        // from 0 goes to 2. Another name changes nothing.
        if (name == "Forward") extensionCount = extensionCount + 1 < count ? extensionCount + 1 : 0;
        else if (name == "Back") extensionCount = extensionCount <= 0 ? count - 1 : extensionCount - 1;
        else return;
        extensionCount = Math.Clamp(extensionCount, 0, count - 1);
        // Exactly one extension is left visible, whichever were on before.
        for (int i = 0; i < count; i++)
            if (customer.HairExtentions[i].Exists()) customer.HairExtentions[i].SetActive(i == extensionCount);
        SetBuyButton(true, "Buy\n" + Money(customer.PriceOf(extensionCount)) + "$");
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBtnClick();
    }

    /// <summary>
    /// Ends the session: restores the view, sends the customer away and adds the price to the
    /// stored cash. Clearing activeCustomer makes a second press return early, so one sale is paid
    /// once.
    /// </summary>
    public void Buy()
    {
        var customer = Served;
        if (customer is null) return;
        SetAll(objectsToHideOnCuttingHair, true);
        SetAll(objectsToActiveOnCuttingHair, false);
        if (cuttingCam.Exists()) cuttingCam.SetActive(false);
        // This also stops the customer's player check, so its Update cannot put itself back into
        // activeCustomer after the sale.
        customer.StandUpAndMove();
        // The clamp keeps the index in range, and a customer without extensions earns 0 but still
        // leaves.
        int price = customer.HairExtentions.Length == 0 ? 0 : customer.PriceOf(Math.Clamp(extensionCount, 0, customer.HairExtentions.Length - 1));
        if (floatingText.Exists())
        {
            // Switching off and on gives a fresh activation even if the text is still showing from
            // the last sale.
            floatingText.Owner.SetActive(false);
            floatingText.text = Money(price) + EarnedSuffix;
            floatingText.Owner.SetActive(true);
        }
        PrefsStore.SetInt(PrefsKeys.Cash, PrefsStore.GetInt(PrefsKeys.Cash) + price);
        if (SoundManager.instance.Exists())
        {
            SoundManager.instance.PlayBtnClick();
            SoundManager.instance.PlayCashRecivedSound();
            SoundManager.instance.PlayBarberShopVoice(true);
        }
        // The customer is on its way out: nobody is served until the next one sits.
        activeCustomer = null;
        CancelScheduled(nameof(playMaleSound));
        Schedule(nameof(playMaleSound), MaleRemarkDelay);
    }

    /// <summary>
    /// Scheduled by name from CuttingBtnClick and Buy, so renaming it must go through nameof there.
    /// </summary>
    public void playMaleSound()
    {
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayBarberShopVoice(false);
    }

    /// A price with thousands separators and no decimals.
    public static string Money(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The button is looked for on the price text's parent; without one there, only the caption
    /// changes.
    /// </summary>
    private void SetBuyButton(bool interactable, string caption)
    {
        if (!priceText.Exists()) return;
        priceText.text = caption;
        if (priceText.Owner.Parent is { } parent && parent.TryGet<UIButton>(out var button)) button.interactable = interactable;
    }

    private static void SetAll(SceneObject[] objects, bool on)
    {
        foreach (var obj in objects)
            if (obj.Exists()) obj.SetActive(on);
    }
}

/// A customer of the barber shop: walks in to a random chair, turns and sits, waits for the barber, stands up after
/// the sale and walks out, calling the next customer in at the door.
public sealed class BarberShopCustomer : Behaviour
{
    /// <summary>
    /// Chosen once in OnFirstFrame and kept for the whole visit, because sitting, the camera, the
    /// barber's place and standing up all use it.
    /// </summary>
    public int randomChosenPos;
    public NavAgent? agent;
    /// <summary>
    /// When false, the customer is set dressing: it plays a sitting pose and Update does nothing,
    /// so it is not offered for a haircut.
    /// </summary>
    public bool canWalk = true;
    public SceneObject[] HairExtentions = [];
    public int[] hairExtentionPrices = [];
    public bool agentReached;
    public bool startCheckingForPlayer;
    public bool movingTowardsExit;
    /// <summary>
    /// Loop counter shared by both routines. They run one after the other; two running at once
    /// would advance each other's count.
    /// </summary>
    public int iterations;
    public Routine? rotateCo, moveCo;

    /// <summary>
    /// The routines count frames, not time. At 60 frames a second 51 frames last 0.85 s, which
    /// allows a turn of 42.5 degrees or a move of 4.25 units; what remains is covered by the snap
    /// after the loop.
    /// </summary>
    public const int TurnFrames = 51;
    public const float TurnDegreesPerSecond = 50f, MoveUnitsPerSecond = 5f, SitFade = 0.25f, ServeDistance = 1f;

    private Animator? animator;

    protected override void OnCreated()
    {
        agent = Owner.Get<NavAgent>();
        animator = Owner.GetInChildren<Animator>();
    }

    protected override void OnFirstFrame()
    {
        var shop = BarberShopManager.instance;
        if (!canWalk)
        {
            animator?.Play("Sitting2");
            return;
        }
        if (!shop.Exists() || shop.randromPosToWalkTowards.Length == 0) return;
        randomChosenPos = Rand.Range(0, shop.randromPosToWalkTowards.Length - 1);
        var walkTo = shop.randromPosToWalkTowards[randomChosenPos];
        if (agent.Exists() && walkTo.Exists()) agent.SetDestination(walkTo.Position);
        animator?.SetBool("PlayIdle", false);
    }

    /// <summary>
    /// An extension without a price costs 0: with two prices, index 2 gives 0.
    /// </summary>
    public int PriceOf(int index) => index >= 0 && index < hairExtentionPrices.Length ? hairExtentionPrices[index] : 0;

    protected override void Update()
    {
        if (!canWalk) return;
        var shop = BarberShopManager.instance;
        // Fires once per walk, as agentReached blocks it until moveTowards clears it for the way
        // out. movingTowardsExit tells the arrival at the chair from the one at the door.
        if (!agentReached && agent.Exists() && agent.Enabled && agent.RemainingDistance <= agent.StoppingDistance)
        {
            agentReached = true;
            // The agent is switched off so that it does not steer while the routines set rotation
            // and position directly.
            agent.Enabled = false;
            animator?.SetBool("PlayIdle", true);
            if (movingTowardsExit)
            {
                if (shop.Exists()) shop.SpawnCustomer();
                Owner.Destroy();
                return;
            }
            if (rotateCo is not null) StopRoutine(rotateCo);
            rotateCo = StartRoutine(rotateTowards());
        }
        if (startCheckingForPlayer && shop.Exists())
        {
            var player = GamePlayManager.instance.Exists() ? GamePlayManager.instance.activePlayer : null;
            // Distance is tested every frame, so the button follows the player in and out of the 1
            // unit range.
            bool near = player.Exists() && System.Numerics.Vector3.Distance(player.Position, Owner.Position) <= ServeDistance;
            if (shop.cuttingOptionBtn.Exists()) shop.cuttingOptionBtn.SetActive(near);
            if (near) shop.activeCustomer = Owner;
        }
    }

    private SceneObject? Pose(SceneObject[] poses) =>
        randomChosenPos >= 0 && randomChosenPos < poses.Length && poses[randomChosenPos].Exists() ? poses[randomChosenPos] : null;

    /// <summary>
    /// Turns to the walk marker's rotation, then starts the slide onto the seat. Without a marker
    /// the customer stays standing, and without a seat it plays the sitting animation but does not
    /// become the waiting customer.
    /// </summary>
    public IEnumerator rotateTowards()
    {
        var shop = BarberShopManager.instance;
        var walkTo = shop.Exists() ? Pose(shop.randromPosToWalkTowards) : null;
        if (walkTo is null) yield break;
        for (iterations = 0; iterations < TurnFrames; iterations++)
        {
            Owner.Rotation = MathX.RotateTowards(Owner.Rotation, walkTo.Rotation, TurnDegreesPerSecond * Time.Delta);
            yield return null;
        }
        Owner.Rotation = walkTo.Rotation;
        animator?.CrossFade("Sitting1", SitFade);
        // A marker was found through shop above, so shop is not null here.
        var seat = Pose(shop!.sitPos);
        if (seat is null) yield break;
        if (moveCo is not null) StopRoutine(moveCo);
        moveCo = StartRoutine(moveTowards(seat.Position, true));
    }

    /// <summary>
    /// Slides without the agent, either onto the seat, where the customer begins to wait, or back
    /// to the walk marker, where the agent takes over for the walk to the exit.
    /// </summary>
    public IEnumerator moveTowards(System.Numerics.Vector3 movingPos, bool sitting)
    {
        for (iterations = 0; iterations < TurnFrames; iterations++)
        {
            Owner.Position = MathX.MoveTowards(Owner.Position, movingPos, MoveUnitsPerSecond * Time.Delta);
            yield return null;
        }
        Owner.Position = movingPos;
        startCheckingForPlayer = sitting;
        var shop = BarberShopManager.instance;
        if (sitting)
        {
            // This reference is not cleared when the haircut starts, so readers must also check
            // startCheckingForPlayer, as WaitingChairMarker does.
            if (shop.Exists()) shop.waitingCustomer = this;
            yield break;
        }
        if (agent.Exists())
        {
            // Update ignores a disabled agent, so without this the arrival at the exit would go
            // unnoticed.
            agent.Enabled = true;
            if (shop.Exists() && shop.exitPos.Exists()) agent.SetDestination(shop.exitPos.Position);
        }
        animator?.SetBool("PlayIdle", false);
        movingTowardsExit = true;
        agentReached = false;
    }

    /// <summary>
    /// Called by Buy. The customer goes back to its walk marker first, because moveTowards hands
    /// over to the agent from there.
    /// </summary>
    public void StandUpAndMove()
    {
        var shop = BarberShopManager.instance;
        startCheckingForPlayer = false;
        if (shop.Exists() && shop.cuttingOptionBtn.Exists()) shop.cuttingOptionBtn.SetActive(false);
        animator?.CrossFade("Idle", SitFade);
        var walkTo = shop.Exists() ? Pose(shop.randromPosToWalkTowards) : null;
        if (walkTo is null) return;
        if (moveCo is not null) StopRoutine(moveCo);
        moveCo = StartRoutine(moveTowards(walkTo.Position, false));
    }
}
