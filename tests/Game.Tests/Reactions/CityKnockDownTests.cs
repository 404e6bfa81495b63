using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Reactions;

public sealed class CityKnockDownTests
{
    [Fact]
    public void In_the_city_a_knocked_down_walker_gets_up_on_the_pavement_and_walks_on()
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(3);
        GamePlayManager.isEnteredFromMainMenu = true;
        host.Build(scene =>
        {
            foreach (var _ in GamePlayScene.Build(scene)) { }
            GamePlaySceneSetup.AttachToCity(scene, scene.Find("City")!.Get<CityContent>()!);
        }, "GamePlay");
        host.StepSeconds(6f);

        var walker = DeveloperKnockDown.NearestWalker();
        Assert.NotNull(walker);
        var walk = walker.Get<CivillianWalk>()!;
        var agent = walker.Get<NavAgent>()!;
        Assert.True(walker.agentHasFallen);
        Assert.True(host.StepUntil(() => !walker.agentHasFallen, 60 * 10), "never got up");
        Assert.True(walk.Enabled);
        Assert.True(agent.IsOnNavMesh);
        var from = walker.Owner.Position;
        host.StepSeconds(3f);
        Assert.True(walker.Exists());
        Assert.True(Vector3.Distance(walker.Owner.Position, from) > 1f, "the walker did not walk on");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
