/*
 * Plays the girl's rescue through a DoorsFixture and checks its stages in order: the trigger that
 * sets up the opening, the dialogue that stops the clock, and the payout. Started hands over a
 * fixture whose hero has already walked into the trigger area; the first test makes that walk
 * itself, because it has to look at the mission before it begins. Progress is read from the public
 * fields of MissionsManager, and time moves on only when the host is stepped, so the waits decide
 * which stage a test sees.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Missions;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Tests.Doors;

public sealed class MissionTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which is why the tests follow
    /// the call with `using var _ = f`.
    /// </summary>
    private static (DoorsFixture F, MissionsManager M) Started()
    {
        var f = new DoorsFixture();
        f.Settle();
        f.WalkHeroTo(DoorsFixture.MissionStand + new Vector3(1, 0, 2));
        return (f, f.Manager.missionsManager!);
    }

    [Fact]
    public void The_trigger_stages_the_opening_once_and_only_for_the_player()
    {
        using var f = new DoorsFixture();
        f.Settle();
        var mission = f.Manager.missionsManager!;
        var walker = PlayFixture.Box(null, "Walker", DoorsFixture.MissionStand + new Vector3(0, 1, 20), new Vector3(0.5f, 1.8f, 0.5f), "Civilian");
        // Kinematic, so the walker stays where the test puts it and is moved by writing its
        // position.
        walker.Add<PhysicsBody>().IsKinematic = true;
        f.Host.Step(2);
        walker.Position = DoorsFixture.MissionStand + Vector3.UnitY;
        f.Host.Step(3);
        Assert.False(mission.missionStarted);
        // Taken out again before the hero comes, so that the start below can only be his doing.
        walker.Position = DoorsFixture.MissionStand + new Vector3(0, 1, 20);

        f.WalkHeroTo(DoorsFixture.MissionStand + new Vector3(1, 0, 2));
        Assert.True(mission.missionStarted);
        Assert.True(mission.saveGirlMissionParent!.ActiveSelf && mission.mission1Cam!.ActiveSelf);
        Assert.False(mission.missionBtnOnMap!.ActiveSelf || mission.mainCanvas!.ActiveSelf || f.Manager.cam!.Owner.ActiveSelf);
        var hero = f.Manager.MainChar!.Position;
        // He walked to a point 1 m and 2 m off the stand, so agreement to one decimal shows that
        // the mission itself put him on the mark.
        Assert.Equal(DoorsFixture.MissionStand.X, hero.X, 1);
        Assert.Equal(DoorsFixture.MissionStand.Z, hero.Z, 1);
        // Held keys no longer walk him off his mark while the controls are hidden.
        Assert.True(f.Manager.MainChar.Get<ThirdPersonInput>()!.moveInputLocked);
        Assert.Equal(3, mission.spawnedCharsM1.Length);
        var girl = mission.spawnedGirlm1!;
        Assert.False(girl.Get<CivillianWalk>()!.Enabled);
        Assert.True(girl.GetInChildren<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Terrified"));
        foreach (var g in mission.spawnedCharsM1)
        {
            Assert.False(g!.Get<CivillianWalk>()!.Enabled);
            Assert.Equal(MissionsManager.CreepSpeed, g.Get<NavAgent>()!.Speed);
        }

        // Out and back in (or driving into it): the running mission is not started again.
        var first = mission.spawnedCharsM1[0];
        f.WalkHeroTo(new Vector3(0, 0, 10));
        f.WalkHeroTo(DoorsFixture.MissionStand);
        Assert.Same(first, mission.spawnedCharsM1[0]);
    }

    [Fact]
    public void After_eight_real_seconds_the_world_freezes_for_three_presses_of_dialogue_then_the_fight_starts()
    {
        var (f, mission) = Started();
        using var _ = f;
        // Together with the next wait this brackets the moment: the clock still runs 7.8 s after
        // the walk and stands still at 8.2 s.
        f.Host.StepSeconds(7.8f);
        Assert.Equal(1f, Time.Scale);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(0f, Time.Scale);
        Assert.True(mission.talkingCanvas!.ActiveSelf);
        Assert.Equal(" You", mission.titleTextTalking!.text);
        Assert.False(mission.mainCharStandingPos!.ActiveSelf);
        // The scale is zero here, so the whole line can only appear if the typing counts real
        // time.
        f.Host.StepSeconds(3f);
        Assert.Equal(MissionsManager.HeroLine1, mission.descriptionTextTalking!.text);

        // Quick presses while a line is still typing still advance one step each.
        mission.continueBtn!.Click();
        Assert.Equal(" Gangster", mission.titleTextTalking.text);
        f.Host.Step(2);
        mission.continueBtn.Click();
        Assert.Equal(" You", mission.titleTextTalking.text);
        Assert.Equal(0f, Time.Scale);
        f.Host.Step(2);
        mission.continueBtn.Click();
        // No frame is stepped after the third press: the click itself has to restart the clock and
        // bring the controls back.
        Assert.Equal(1f, Time.Scale);
        Assert.False(mission.talkingCanvas.ActiveSelf);
        Assert.False(mission.mission1Cam!.ActiveSelf);
        Assert.True(f.Manager.cam!.Owner.ActiveSelf && mission.mainCanvas!.ActiveSelf);
        Assert.False(f.Manager.MainChar!.Get<ThirdPersonInput>()!.moveInputLocked);
        for (int i = 0; i < 3; i++)
        {
            var walker = mission.spawnedCharsM1[i]!.Get<CivillianWalk>()!;
            Assert.True(walker.Enabled && walker.attackOnPlayer && walker.isExtremistChar && walker.dontCallPoliceOnDeath);
            // The first gangster fights with his hands, the other two with pistols.
            Assert.Equal(i != 0, walker.attackWithPistol);
        }
        f.Host.Step(2);
        Assert.False(mission.spawnedGirlm1.Exists());
    }

    [Fact]
    public void The_reward_is_paid_once_within_half_a_second_of_the_last_gangster_going()
    {
        var (f, mission) = Started();
        using var _ = f;
        // A balance other than zero shows that the reward is added: 5 + 50 = 55.
        PrefsStore.SetInt(PrefsKeys.Cash, 5);
        f.Host.StepSeconds(8.2f);
        // These calls act as the three presses, and need the 8.2 s before them so that the
        // dialogue is already open.
        for (int i = 0; i < 3; i++) mission.continueMissionSaveGirlBtn();
        foreach (var g in mission.spawnedCharsM1) g!.DestroyNow();
        f.Host.StepSeconds(0.55f);
        Assert.Equal(55, PrefsStore.GetInt(PrefsKeys.Cash));
        Assert.Equal("50$ Earned", mission.rewardEarned!.text);
        Assert.False(mission.saveGirlMissionParent!.ActiveSelf);
        // A second payout in this time would make it 105.
        f.Host.StepSeconds(2f);
        Assert.Equal(55, PrefsStore.GetInt(PrefsKeys.Cash));
    }
}
