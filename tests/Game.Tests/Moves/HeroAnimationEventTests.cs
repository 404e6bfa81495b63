/*
 * Checks that events in the hero's animation clips switch his hit boxes and flags at the right
 * time. Three tests let the animator play and watch the result step by step; the hand box test
 * sends the events to the character model itself, so that it can also try them while another
 * object is the active player.
 */
using Skyline.Platform;

namespace Skyline.Game.Tests.Moves;

public sealed class HeroAnimationEventTests
{
    [Fact]
    public void The_kick_clip_shows_the_foot_box_during_the_swing_and_hides_it_after()
    {
        var f = new MovesFixture();
        var foot = f.Hero.rightFootCollider!;
        Assert.False(foot.ActiveSelf);
        f.Hero.Kick();
        Assert.True(f.Host.StepUntil(() => foot.ActiveSelf, 60));
        Assert.True(f.Host.StepUntil(() => !foot.ActiveSelf, 60));
        // The kick button is still locked when the foot box goes away, so the end of the blow does
        // not yet allow another kick.
        Assert.False(f.Manager.kickBtn!.interactable);
    }

    [Fact]
    public void Holding_attack_swings_the_fists_on_and_off_and_keeps_picking_variants()
    {
        var f = new MovesFixture();
        f.Hero.PunchDown();
        // A hand box may be on for only part of a swing, so each step is added to the flags; a
        // single look at the end could miss it.
        bool left = false, right = false;
        for (int i = 0; i < 180; i++)
        {
            f.Host.Step(1);
            left |= f.Hero.leftHandCol!.Enabled;
            right |= f.Hero.rightHandCol!.Enabled;
        }
        Assert.True(left);
        Assert.True(right);
        Assert.InRange(f.Hero.mainCharAnimator!.GetInteger("WeakAttackRandom"), 1, 4);
        f.Hero.PunchUp();
        f.Host.StepSeconds(1f);
        Assert.False(f.Hero.leftHandCol!.Enabled || f.Hero.rightHandCol!.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_hand_box_events_act_only_while_the_hero_is_the_active_player(bool heroActive)
    {
        var f = new MovesFixture();
        // Any other object as active player will do; the hero then has to ignore both events that
        // switch his hand boxes on.
        if (!heroActive) f.Manager.activePlayer = SceneObject.Create("DrivenCar");
        var model = f.Hero.charModel!;
        MessageDispatcher.Send(model, "meleAttackLeftHand", EventArg.None);
        MessageDispatcher.Send(model, "meleAttackRightHand", EventArg.None);
        Assert.Equal(heroActive, f.Hero.leftHandCol!.Enabled);
        Assert.Equal(heroActive, f.Hero.rightHandCol!.Enabled);
        MessageDispatcher.Send(model, "DeactivePlayerHandCol", EventArg.None);
        Assert.False(f.Hero.leftHandCol.Enabled || f.Hero.rightHandCol.Enabled);
    }

    [Fact]
    public void The_flip_clip_clears_its_own_flag()
    {
        var f = new MovesFixture();
        var animator = f.Hero.mainCharAnimator!;
        // The test raises layer 7 and sets the flag by hand without calling a hero method, so it
        // is left to the running animator to clear the flag.
        animator.SetLayerWeight(7, 1f);
        animator.SetBool("Flip", true);
        Assert.True(f.Host.StepUntil(() => !animator.GetBool("Flip"), 120));
    }
}
