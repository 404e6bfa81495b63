/*
 * Watches the casino's bartender, his guest and the idling guests live through their timed
 * routines, and disturbs them midway. The nested Hall opens the real interior, finds people by
 * their scene names and reads what they are doing from their animator state. Tests step the engine
 * until a state, flag or parent changes and then check the elapsed time or the props; some call
 * the animation event methods directly to skip the wait. A serving round passes from bartender to
 * guest, so several tests first wait for the "Bartender" state before they interfere.
 */
using System.Numerics;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Interiors;
using Skyline.Game.People;
using Skyline.Game.Tests.Doors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Interiors;

/// The casino's bartender at the far end of the bar, his guest, and the guests who idle about the hall.
public sealed class CasinoPeopleTests
{
    private sealed class Hall : IDisposable
    {
        public readonly DoorsFixture f = new(CasinoScene.Name, CasinoScene.Build);
        public AnimAiEventsCasino Bartender => Named("Bartender");
        public AnimAiEventsCasino Guest => Named("Bar Guest");
        public AnimAiEventsCasino Named(string name) => Engine.Current!.Scenes.Active.Find(name)!.Get<AnimAiEventsCasino>()!;
        public static string State(AnimAiEventsCasino who) => who.Owner.GetInChildren<Animator>()!.GetCurrentAnimatorStateInfo(0).Name;

        /// Seconds until the character's base layer shows the state.
        public float SecondsUntil(AnimAiEventsCasino who, string state, float limit)
        {
            // The limit in seconds becomes frames at 60 a second plus 30 spare, so 12 seconds
            // allow 750 frames. The returned time is the engine's own, and running out of frames
            // fails the test.
            float start = Time.Now;
            Assert.True(f.Host.StepUntil(() => State(who) == state, (int)(limit * 60) + 30));
            return Time.Now - start;
        }

        public void Dispose() => f.Dispose();
    }

    [Theory]
    [InlineData("Bartender")]
    [InlineData("Bar Guest")]
    [InlineData("Hero's Bartender")]
    [InlineData("Guest 0")]
    [InlineData("Dancer 0")]
    public void A_blow_on_any_of_the_casinos_people_finds_the_person_it_struck(string name)
    {
        // Every collider must lead to a root that carries the melee target, so these people have
        // to be roots themselves; placed under a common parent, they could not be struck.
        using var h = new Hall();
        var person = h.Named(name).Owner;
        // Fists, the foot and bullets look for the person on the struck collider's root.
        foreach (var collider in person.GetAllInChildren<Collider>())
            Assert.NotNull(collider.Owner.Root.Get<Skyline.Game.Hero.IMeleeTarget>());
    }

    [Fact]
    public void The_bartender_serves_8_to_11_s_after_the_start_and_his_guest_drinks_10_to_14_s_then_puts_the_glass_back()
    {
        using var h = new Hall();
        var glass = h.Guest.barTenderGlass!;
        // The resting pose is noted before the round begins, since the glass is later carried off
        // and must return to exactly this place.
        var (restPos, restRot) = (glass.Position, glass.Rotation);
        // The fade into the clip takes a quarter second before the state reads as current.
        float wait = h.SecondsUntil(h.Bartender, "Bartender", 12f);
        Assert.InRange(wait, 8f, 11.5f);
        Assert.True(h.f.Host.StepUntil(() => h.Guest.customerAlreadyDrinking, 400));
        Assert.True(h.f.Host.StepUntil(() => glass.Parent == h.Guest.barTenderRightHand, 200));
        // Timing starts when the glass reaches the hand, a little after the drinking flag is set,
        // so the lower bound is 9.5 seconds rather than 10.
        float drinkStart = Time.Now;
        Assert.True(h.f.Host.StepUntil(() => !h.Guest.customerAlreadyDrinking, 16 * 60));
        Assert.InRange(Time.Now - drinkStart, 9.5f, 14.2f);
        Assert.Same(h.Guest.barTenderStuffParent, glass.Parent);
        Assert.True(Vector3.Distance(restPos, glass.Position) < 1e-3f);
        Assert.True(Quaternion.Dot(restRot, glass.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_guest_knocked_out_of_place_while_served_gets_no_drink_and_the_bartender_goes_back_to_idle()
    {
        using var h = new Hall();
        h.SecondsUntil(h.Bartender, "Bartender", 12f);
        // Clearing this flag stands for the guest being knocked away. The handover is then called
        // by hand instead of waiting for the clip to reach it.
        h.Guest.Owner.Get<CivillianWalk>()!.pushAiToIdleState = false;
        h.Bartender.callCustomerToPickupGlass();
        Assert.False(h.Guest.customerAlreadyDrinking);
        // Long enough for the quarter-second fade back to idle to finish.
        h.f.Host.StepSeconds(0.3f);
        Assert.Equal("Idle", Hall.State(h.Bartender));
        // With his guest gone he starts no new round.
        h.f.Host.StepSeconds(13f);
        Assert.NotEqual("Bartender", Hall.State(h.Bartender));
    }

    [Fact]
    public void A_struck_bartender_puts_away_what_he_holds_and_leaves_his_round_and_the_casino_plays_on()
    {
        using var h = new Hall();
        h.SecondsUntil(h.Bartender, "Bartender", 12f);
        // The blow must land while a bottle is in his hand, or there would be nothing to put away.
        Assert.True(h.f.Host.StepUntil(() => h.Bartender.barTenderBottle1!.Parent == h.Bartender.barTenderRightHand, 200));
        h.Bartender.Owner.Get<CivillianWalk>()!.GetHit(10, true, false);
        Assert.False(h.Bartender.barTenderBottle1!.ActiveInHierarchy);
        // The interrupted round hands nothing over, now or later.
        Assert.False(h.f.Host.StepUntil(() => h.Guest.customerAlreadyDrinking, 20 * 60));
    }

    [Fact]
    public void Bottles_go_back_to_their_own_resting_poses_and_a_glass_put_down_stays_upright_at_its_height()
    {
        using var h = new Hall();
        h.f.Host.Step(2);
        var b = h.Bartender;
        var (b1, b2) = (b.barTenderBottle1!, b.barTenderBottle2!);
        var (p1, r1, p2, r2) = (b1.LocalPosition, b1.LocalRotation, b2.LocalPosition, b2.LocalRotation);
        // The poses must differ, otherwise bottles that swapped places would go unnoticed.
        Assert.NotEqual(p1, p2);
        // Bottle 2 is taken and returned while bottle 1 is still held, so a single remembered pose
        // shared by both would put one of them in the wrong place.
        b.setBottle1Parent();
        b.setBottle2ParentToRightHand();
        Assert.Same(b.barTenderRightHand, b2.Parent);
        b.unsetBottle2Parent();
        b.unsetBottle1Parent();
        Assert.Equal((p2, r2), (b2.LocalPosition, b2.LocalRotation));
        Assert.Equal((p1, r1), (b1.LocalPosition, b1.LocalRotation));

        var glass = b.barTenderGlass!;
        var upright = glass.Get<PosRotAdjustments>()!.orgRot;
        b.setGlassParent();
        h.f.Host.Step(3);
        b.unsetGlassParent();
        // The height is read straight after the glass is put down and becomes the value it must
        // hold.
        float height = glass.Position.Y;
        // Whatever moves it while it stands there, it keeps its height and stays upright.
        glass.Position += new Vector3(0.05f, 0.2f, 0);
        glass.Rotation = MathX.Euler(40f, 0, 30f);
        h.f.Host.Step(1);
        // One frame is enough to undo the 0.2 lift and the tilt; the sideways shift is not
        // checked.
        Assert.Equal(height, glass.Position.Y, 4);
        Assert.True(Quaternion.Dot(upright, glass.Rotation) > 0.9999f);
    }

    [Fact]
    public void An_idle_guest_alternates_between_idle_and_its_own_animation_every_3_to_6_s()
    {
        using var h = new Hall();
        var guest = h.Named("Guest 0");
        // The guest's starting clip has the same name as its animator state, so it can be waited
        // for by name.
        string own = guest.animAtStart!.Name;
        // Two rounds show that the switching goes on. The bounds add half a second on each side of
        // 3 to 6 for the fades and frame steps.
        for (int round = 0; round < 2; round++)
        {
            float toOwn = h.SecondsUntil(guest, own, 7f);
            Assert.InRange(toOwn, 2.5f, 6.5f);
            float back = h.SecondsUntil(guest, "Idle", 7f);
            Assert.InRange(back, 2.5f, 6.5f);
        }
    }
}
