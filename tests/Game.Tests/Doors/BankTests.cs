/*
 * Plays the bank interior with and without the robbery and checks who is active, how the cutscene
 * hands over to the fight, and when the reward is paid. The Bank helper starts the fixture
 * directly in the bank with the robbery flag raised or not, and lets the scene start. The tests
 * then drive the cutscene player or remove the robbers, and step the host so that BankManager can
 * react.
 */
using Skyline.Game.Content.Interiors;
using Skyline.Game.Flow;
using Skyline.Game.Missions;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Packs.Cutscene;

namespace Skyline.Game.Tests.Doors;

public sealed class BankTests
{
    private static (DoorsFixture Fixture, BankManager Bank) Bank(bool robbery)
    {
        GamePlayManager.shouldPlayRoberyScene = false;
        var f = new DoorsFixture(firstScene: SceneNames.Bank, firstBuild: scene =>
        {
            // The flag is raised inside the build because the fixture's constructor resets the
            // statics first; setting it before that call could be undone.
            GamePlayManager.shouldPlayRoberyScene = robbery;
            BankScene.Build(scene);
        });
        f.Settle();
        return (f, f.Find<BankManager>()!);
    }

    [Fact]
    public void Entered_through_its_door_the_bank_stays_quiet()
    {
        var (f, bank) = Bank(robbery: false);
        using var _ = f;
        Assert.False(bank.cutscenePlayer!.Owner.ActiveSelf);
        Assert.False(bank.cutscenePlayer.isPlaying);
        Assert.True(f.Hero.Owner.ActiveSelf);
        Assert.All(bank.enemies, e => Assert.False(e.ActiveSelf));
    }

    [Fact]
    public void The_phone_calls_robbery_plays_ignores_another_players_stop_and_turns_the_robbers_on_the_hero()
    {
        var (f, bank) = Bank(robbery: true);
        using var _ = f;
        // The scene uses the flag up when it starts, so a later visit does not play the robbery
        // again.
        Assert.False(GamePlayManager.shouldPlayRoberyScene);
        Assert.True(bank.cutscenePlayer!.isPlaying);
        Assert.False(f.Hero.Owner.ActiveSelf);

        // The stop handler receives the player that stopped. One that is not the bank's must
        // change nothing: the hero stays hidden and the robbers stay inactive.
        var other = SceneObject.Create("Other").Add<CutscenePlayer>();
        bank.OnCutscenePlayerStopped(other);
        Assert.False(f.Hero.Owner.ActiveSelf);
        Assert.All(bank.enemies, e => Assert.False(e.ActiveSelf));

        f.Host.StepSeconds(BankRobbery.InPlace + 0.5f);
        var cowering = bank.hostages[0].GetInChildren<Animator>()!;
        // The animator may still be blending into the pose, so it counts as either the current or
        // the next state.
        Assert.True(cowering.GetCurrentAnimatorStateInfo(0).IsName("ScreamAndCower") || cowering.GetNextAnimatorStateInfo(0).IsName("ScreamAndCower"));
        bank.cutscenePlayer.Skip();
        f.Host.Step(2);
        Assert.True(f.Hero.Owner.ActiveSelf);
        Assert.False(bank.cutscenePlayer.Owner.ActiveSelf);
        // The hero's height is dropped, so the comparison is with the marked place at floor level.
        Assert.True(System.Numerics.Vector3.Distance(bank.charPosAfterCutScene!.Position, f.Hero.Owner.Position with { Y = 0 }) < 0.3f);
        foreach (var enemy in bank.enemies)
        {
            var walker = enemy.Get<CivillianWalk>()!;
            Assert.True(enemy.ActiveSelf && walker.Enabled && walker.attackOnPlayer && walker.attackWithPistol);
        }
    }

    [Fact]
    public void The_hostages_walk_free_and_fifty_dollars_are_paid_once_when_the_last_robber_is_gone()
    {
        var (f, bank) = Bank(robbery: true);
        using var _ = f;
        // Starting from 10 makes the reward plain: 10 + 50 = 60, and a second payment would show
        // as 110.
        PrefsStore.SetInt(PrefsKeys.Cash, 10);
        bank.cutscenePlayer!.Skip();
        f.Host.Step(2);
        // All robbers but the first are removed, and a full second passes without pay, since one
        // is still there.
        foreach (var enemy in bank.enemies[1..]) enemy.DestroyNow();
        f.Host.StepSeconds(1f);
        Assert.Equal(10, PrefsStore.GetInt(PrefsKeys.Cash));
        bank.enemies[0].DestroyNow();
        // The payment is not expected at once, but it must have come within this time.
        f.Host.StepSeconds(0.55f);
        Assert.Equal(60, PrefsStore.GetInt(PrefsKeys.Cash));
        Assert.Equal("50$ Earned", bank.rewardEarned!.text);
        Assert.All(bank.hostages, h => Assert.True(h.Get<CivillianWalk>()!.Enabled));
        // Two more seconds with no robbers left show that the reward is not paid again.
        f.Host.StepSeconds(2f);
        Assert.Equal(60, PrefsStore.GetInt(PrefsKeys.Cash));
    }
}
