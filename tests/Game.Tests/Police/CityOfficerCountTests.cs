using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Police;

/// The chase's count of walking officers in the playable city while the hero gets away from them.
public sealed class CityOfficerCountTests
{
    // A walking officer joins the chase beside the hero, and the hero is then far away at once (a swing, a fast
    // drive): the officer is removed for the distance, and his place in the chase must go with him, or no other
    // walking officer joins for the rest of the chase.
    [Fact]
    public void A_walking_officer_removed_far_from_the_hero_gives_his_place_in_the_chase_back()
    {
        using var host = RealCity.Played(5);
        var manager = GamePlayManager.instance!;
        var walkers = new List<CivillianWalk>();
        host.Engine.Scenes.Active.FindAll(walkers);
        var officer = walkers.FirstOrDefault(w => w.isWanderingCop && w.Enabled && !w.attackOnPlayer);
        Assert.NotNull(officer);
        var motor = manager.MainChar!.Get<ThirdPersonMotor>()!;
        motor.Teleport(officer.Owner.Position + new Vector3(3f, 0.2f, 0f), Quaternion.Identity);
        manager.AlertPolice(1);
        Assert.True(host.StepUntil(() => officer.CountedInChase, 60 * 5), "the officer beside the hero never joined the chase");
        Assert.Equal(1, manager.numOfWanderingChasingCops);

        // Far off, on a pavement well away from him.
        var layout = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        var from = officer.Owner.Position;
        var far = layout.Surfaces.Where(a => a.Kind == SurfaceKind.Pavement)
            .Select(a => new Vector3(a.Rect.Center.X, a.Height + 0.2f, a.Rect.Center.Y))
            .OrderBy(p => MathF.Abs(Vector3.Distance(p, from) - 160f)).First();
        motor.Teleport(far, Quaternion.Identity);
        Assert.True(host.StepUntil(() => officer.Owner.IsDestroyed, 60 * 6), $"the officer {Vector3.Distance(far, from):0} m from the hero was never removed");
        host.Step(2);
        walkers.Clear();
        host.Engine.Scenes.Active.FindAll(walkers);
        int holding = walkers.Count(w => !w.IsDestroyed && w.isWanderingCop && w.CountedInChase);
        Assert.True(manager.policeIsChasingPlayer, "the chase ended");
        Assert.True(holding == manager.numOfWanderingChasingCops,
            $"the chase counts {manager.numOfWanderingChasingCops} walking officers, but {holding} hold a place in it");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
