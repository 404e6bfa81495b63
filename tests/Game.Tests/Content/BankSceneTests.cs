/*
 * Loads the bank scene by name and checks that its content gives each robber a place of his own on
 * walkable ground.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class BankSceneTests
{
    [Fact]
    public void The_bank_has_a_fight_position_for_every_robber()
    {
        var host = new HeadlessHost(2);
        GameScenes.RegisterAll();
        var bank = host.Load(BankScene.Name).FindRoot("Bank")!.Get<BankContent>()!;
        Assert.Equal(BankScene.Robbers, bank.enemyPosAfterCutScene.Length);
        Assert.All(bank.enemyPosAfterCutScene, p => Assert.True(NavQuery.IsOnMesh(p.Position, NavArea.WalkerMask)));
        // Distinct drops equal positions, so two robbers sharing a spot make the count fall short.
        Assert.Equal(bank.enemyPosAfterCutScene.Length, bank.enemyPosAfterCutScene.Select(p => p.Position).Distinct().Count());
    }
}
