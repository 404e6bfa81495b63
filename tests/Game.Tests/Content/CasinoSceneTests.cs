using Skyline.Game.Content;
using Skyline.Game.Content.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class CasinoSceneTests
{
    [Fact]
    public void The_hero_can_walk_from_the_entrance_to_each_floor_marker_and_each_marker_is_a_trigger()
    {
        var host = new HeadlessHost(2);
        GameScenes.RegisterAll();
        var casino = host.Load(CasinoScene.Name).FindRoot("Casino")!.Get<CasinoContent>()!;
        var path = new NavPath();
        foreach (var marker in new[] { casino.danceMarker!, casino.barMarker!, casino.exitMarker! })
        {
            Assert.True(marker.Get<BoxCollider>()!.IsTrigger);
            Assert.Equal(NavPathStatus.Complete, NavQuery.CalculatePath(casino.playerStartPos!.Position, marker.Position, NavArea.WalkerMask, path));
            Assert.False(marker.Get<BoxCollider>()!.Bounds.Contains(casino.playerStartPos.Position + new System.Numerics.Vector3(0, 1f, 0)));
        }
        Assert.Same(casino.barTenderStuffParent, casino.barTenderBottle1!.Parent);
        Assert.Same(casino.barTenderStuffParent, casino.barTenderBottle2!.Parent);
        Assert.Same(casino.barTenderStuffParent, casino.barTenderGlass!.Parent);
        Assert.False(casino.danceCutSceneStuff!.ActiveSelf);
    }
}
