/*
 * Hits the hero by calling GetHit directly, with no attacker, and checks health, the flinch, the
 * blood splats and death. A hit takes at most one point, so the tests that kill him first set
 * PlayerHealth to 1 or less. Death then shows in dieOnce, in the end of fire mode and, after a
 * delay, in the pre-fail panel.
 */
using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Fights;

public class HeroDamageTests
{
    /// <summary>
    /// Damage of 2 is capped and takes 100 to 99, while 0.5 counts in full and gives 99.5. The last
    /// row would be deadly, but with dontEffectHealth set he keeps his 0.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 2f, false, 99f)]
    [InlineData(100f, 0.5f, false, 99.5f)]
    [InlineData(100f, 2f, true, 100f)]
    [InlineData(0.5f, 2f, true, 0.5f)]
    public void A_hit_costs_at_most_one_point_and_nothing_when_health_is_not_affected(float health, float damage, bool dontEffect, float expected)
    {
        var f = new FightFixture();
        f.Hero.PlayerHealth = health;
        f.Hero.dontEffectHealth = dontEffect;
        int splats = f.Hero.bloodSplatsParentUi!.ChildCount;
        f.Hero.GetHit(damage);
        f.Host.Step(2);
        Assert.Equal(expected, f.Hero.PlayerHealth, 3);
        Assert.False(f.Hero.dieOnce);
        // The bar follows only hits that cost health.
        Assert.Equal(dontEffect ? 1f : expected / 100f, f.Manager.healthImg!.fillAmount, 3);
        Assert.Equal(splats + 1, f.Hero.bloodSplatsParentUi.ChildCount);
        // Two frames after the hit the flinch may still be blending in, so either the current or
        // the next state counts.
        Assert.True(f.Hero.mainCharAnimator!.GetCurrentAnimatorStateInfo(CustomPlayerController.FlinchLayer).IsName("GetHit")
            || f.Hero.mainCharAnimator.GetNextAnimatorStateInfo(CustomPlayerController.FlinchLayer).IsName("GetHit"));
    }

    [Fact]
    public void The_hit_that_reaches_zero_kills_once_with_no_splat_and_later_hits_do_nothing()
    {
        var f = new FightFixture();
        f.Hero.PlayerHealth = 0.5f;
        int splats = f.Hero.bloodSplatsParentUi!.ChildCount;
        // The capped hit takes one point from 0.5, and health stops at 0 instead of going
        // negative.
        f.Hero.GetHit(2f);
        Assert.True(f.Hero.dieOnce);
        Assert.Equal(0f, f.Hero.PlayerHealth);
        Assert.Equal("You Died", f.Manager.failReson!.text);
        f.Hero.GetHit(2f);
        f.Host.Step(3);
        Assert.Equal(0f, f.Hero.PlayerHealth);
        Assert.Equal(splats, f.Hero.bloodSplatsParentUi.ChildCount);
        var animator = f.Hero.mainCharAnimator!;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Die") || animator.GetNextAnimatorStateInfo(0).IsName("Die"));
        Assert.False(f.Manager.PreFailPanel!.ActiveSelf);
        f.Host.StepSeconds(1.6f);
        Assert.True(f.Manager.PreFailPanel.ActiveSelf, "the pre-fail panel follows 1.5 s after death");
    }

    [Fact]
    public void A_hero_killed_while_firing_drops_the_aim_and_fires_no_more()
    {
        var f = new FightFixture();
        var arms = f.Manager.gamePlayWeaponSelection!;
        arms.WeaponSelectFunc(2);
        var gun = arms.activeWapon!.Get<AssaultRifle>()!;
        f.Hero.AttackBtnDown();
        // By 0.8 s the first shot has left and the second is not yet due; the button stays down
        // through the death.
        f.Host.StepSeconds(0.8f);
        f.Hero.PlayerHealth = 1f;
        f.Hero.GetHit(2f);
        int rounds = gun.currentbullets;
        f.Host.StepSeconds(2f);
        Assert.True(f.Hero.dieOnce);
        Assert.False(f.Hero.isFireMode);
        Assert.Equal(0f, f.Hero.mainCharAnimator!.GetLayerWeight(CustomPlayerController.FireLayer));
        Assert.False(f.Hero.charSpine!.Get<SpineRotationForShooting>()!.changeRot);
        Assert.True(rounds - gun.currentbullets <= 1, "the gun fired on after the death");
    }

    [Fact]
    public void Splats_land_within_their_turn_and_offset_ranges_and_fade_away()
    {
        var f = new FightFixture();
        // Health is left alone so that sixty hits cannot kill him, as a dead hero gets no more
        // splats.
        f.Hero.dontEffectHealth = true;
        var parent = f.Hero.bloodSplatsParentUi!;
        for (int i = 0; i < 60; i++) f.Hero.GetHit(2f);
        // No frame runs between the hits, so none of the splats has had time to fade.
        Assert.Equal(60, parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var rect = parent.GetChild(i).Get<UIRect>()!;
            Assert.InRange(rect.rotation, -180f, 179f);
            // Out at the screen's sides, never over the fighters in the middle.
            Assert.InRange(MathF.Abs(rect.anchoredPosition.X), 560f, 779f);
            Assert.InRange(rect.anchoredPosition.Y, -300f, 299f);
        }
        // The range check above ignores the sign of X, so these two lines make sure that both
        // sides of the screen are used.
        Assert.Contains(parent.Children, c => c.Get<UIRect>()!.anchoredPosition.X < 0f);
        Assert.Contains(parent.Children, c => c.Get<UIRect>()!.anchoredPosition.X > 0f);
        f.Host.StepSeconds(1f);
        Assert.Equal(0, parent.ChildCount);
    }
}
