using Skyline.Game.Content;
using Skyline.Game.Content.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class BankSceneTests
{
    [Fact]
    public void The_fight_positions_and_the_hostage_corner_are_reachable_from_the_entrance()
    {
        var host = new HeadlessHost(2);
        GameScenes.RegisterAll();
        var bank = host.Load(BankScene.Name).FindRoot("Bank")!.Get<BankContent>()!;
        var path = new NavPath();
        var from = bank.playerStartPos!.Position;
        var places = new List<SceneObject> { bank.charPosAfterCutScene!, bank.exitMarker! };
        places.AddRange(bank.enemyPosAfterCutScene);
        places.AddRange(bank.hostagePositions);
        Assert.Equal(BankScene.Robbers, bank.enemyPosAfterCutScene.Length);
        foreach (var place in places)
            Assert.Equal(NavPathStatus.Complete, NavQuery.CalculatePath(from, place.Position, NavArea.WalkerMask, path));
        Assert.True(bank.exitMarker!.Get<BoxCollider>()!.IsTrigger);
        Assert.False(bank.exitMarker.Get<BoxCollider>()!.Bounds.Contains(from + new System.Numerics.Vector3(0, 1f, 0)));
    }
}
