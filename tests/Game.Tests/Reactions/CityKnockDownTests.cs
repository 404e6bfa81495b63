/*
 * Checks in the loaded city that walkers fall, get hurt, get up again and bring the police. Each
 * test takes a host from CityWithHero, finds or copies in a walker, steps the host until the
 * effect should show, and ends by requiring an engine error count of zero. The hero, the manager
 * and the active scene are reached through statics, so the host has to be made before anything is
 * looked up.
 */
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Reactions;

public sealed class CityKnockDownTests
{
    [Fact]
    public void In_the_city_a_knocked_down_walker_gets_up_on_the_pavement_and_walks_on()
    {
        var host = CityWithHero();

        // NearestWalker both picks the walker and knocks him down: he must count as fallen before
        // the host has taken a step.
        var walker = DeveloperKnockDown.NearestWalker();
        Assert.NotNull(walker);
        var walk = walker.Get<CivillianWalk>()!;
        var agent = walker.Get<NavAgent>()!;
        Assert.True(walker.agentHasFallen);
        Assert.True(host.StepUntil(() => !walker.agentHasFallen, 60 * 10), "never got up");
        Assert.True(walk.Enabled);
        Assert.True(agent.IsOnNavMesh);
        // Measured only once he is up, so the metre he must cover is walked and not part of the
        // fall.
        var from = walker.Owner.Position;
        host.StepSeconds(3f);
        Assert.True(walker.Exists());
        Assert.True(Vector3.Distance(walker.Owner.Position, from) > 1f, "the walker did not walk on");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void A_kick_hit_box_knocks_a_city_walker_down_as_a_ragdoll_and_hurts_it()
    {
        var host = CityWithHero();

        var walker = FirstStandingWalker();
        Assert.NotNull(walker);
        var walk = walker.Get<CivillianWalk>()!;
        int hpBefore = walk.CivilianHp;

        // The hero's kick box, shown over the walker's hips for one swing.
        var foot = SceneObject.Create("Foot");
        // Centred 0.9 m up, the 0.6 m box reaches from about 0.6 to 1.2 m above the walker's
        // position.
        foot.Position = walker.Owner.Position + new Vector3(0, 0.9f, 0);
        foot.Add<PhysicsBody>().IsKinematic = true;
        var part = SceneObject.Create("FootCollider", foot);
        var box = part.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 0.6f, 0.6f);
        var kick = foot.Add<FootCollissionOnhit>();
        kick.child = part;
        kick.kickDamage = 10;
        host.Step(5);

        Assert.True(walker.agentHasFallen, "the kick should knock the walker down");
        Assert.True(walk.CivilianHp < hpBefore);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void Punching_a_walker_next_to_an_officer_in_the_city_raises_the_wanted_level()
    {
        var host = CityWithHero();
        var manager = GamePlayManager.instance!;
        var hero = CustomPlayerController.instance!;
        var template = manager.humanTrafficSystem!.civilians[0];
        var at = hero.Owner.Position + hero.Owner.Forward * 0.8f;
        var walker = template.Copy(at, MathX.LookRotation(-hero.Owner.Forward)).Get<CivillianWalk>()!;
        walker.dontCallPoliceOnDeath = false;
        var officerTemplate = template.CopyAsTemplate();
        // The flag is set on the template, so the officer copied from it is one from his first
        // frame.
        officerTemplate.Get<CivillianWalk>()!.isPoliceCharacter = true;
        officerTemplate.Copy(hero.Owner.Position + hero.Owner.Right * 6f, Quaternion.Identity);
        host.Step(2);
        // The level must start at zero, or the later check could pass without the punch.
        Assert.Equal(0, manager.levelsOfPoliceChasing);

        int hp = walker.CivilianHp;
        // One swing may miss, so up to twelve are tried, 0.8 s apart; the loop ends at the first
        // loss of health.
        for (int tries = 0; tries < 12 && walker.CivilianHp == hp; tries++)
        {
            hero.AttackBtnDown();
            host.StepSeconds(0.5f);
            hero.AttackBtnUp();
            host.StepSeconds(0.3f);
        }
        Assert.True(walker.CivilianHp < hp, "no punch landed");
        host.StepSeconds(0.5f);
        Assert.True(manager.levelsOfPoliceChasing >= 1, "the officer beside the hero did not see the punch");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    /// The city with the play loop attached, six seconds in, so the spawner has put walkers on the pavements.
    internal static HeadlessHost CityWithHero() => RealCity.WithHero(seed: 3, settleSeconds: 5f);

    private static CivilianGetHitRagdollBehaviour? FirstStandingWalker()
    {
        var all = new List<CivilianGetHitRagdollBehaviour>();
        Engine.Require().Scenes.Active.FindAll(all);
        // A walker qualifies only with more than 10 health, the damage the kick is given. With
        // none standing the result is null, which the caller asserts against.
        foreach (var w in all)
            if (!w.agentHasFallen && w.Owner.ActiveInHierarchy && w.Get<CivillianWalk>() is { CivilianHp: > 10 }) return w;
        return null;
    }
}
