/*
 * Checks the bank, casino and barber shop for places the hero could not reach or would set off on
 * arrival. Interior loads one scene and reduces its own content type to a common shape: a start,
 * the trigger markers and the other places. The single theory then runs the same checks on that
 * shape for each scene, so a new interior needs a case in Interior and a row on the theory.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class InteriorMarkersTests
{
    /// Where the hero arrives in an interior, the floor markers he walks into (each a trigger), and the other places
    /// that must be reachable from there.
    private static (SceneObject Start, SceneObject[] Triggers, SceneObject[] Places) Interior(string scene)
    {
        var host = new HeadlessHost(2);
        GameScenes.RegisterAll();
        var loaded = host.Load(scene);
        switch (scene)
        {
            case BankScene.Name:
                var bank = loaded.FindRoot("Bank")!.Get<BankContent>()!;
                return (bank.playerStartPos!, [bank.exitMarker!],
                    [bank.charPosAfterCutScene!, .. bank.enemyPosAfterCutScene, .. bank.hostagePositions]);
            case CasinoScene.Name:
                var casino = loaded.FindRoot("Casino")!.Get<CasinoContent>()!;
                return (casino.playerStartPos!, [casino.danceMarker!, casino.barMarker!, casino.exitMarker!], []);
            // Any name other than the bank's or the casino's lands here and is read as the barber
            // shop.
            default:
                var shop = loaded.FindRoot("BarberShop")!.Get<BarberShopContent>()!;
                return (shop.playerStartPos!, [shop.exitTrigger!], [.. shop.randromPosToWalkTowards]);
        }
    }

    [Theory]
    [InlineData(BankScene.Name)]
    [InlineData(CasinoScene.Name)]
    [InlineData(BarberShopScene.Name)]
    public void Every_marker_is_a_trigger_the_hero_can_walk_to_and_none_holds_him_where_he_arrives(string scene)
    {
        var (start, triggers, places) = Interior(scene);
        var path = new NavPath();
        // The markers are volumes above the floor, so the test point is raised 1 m from the hero's
        // feet to where his body would touch them.
        var chest = start.Position + new Vector3(0, 1f, 0);
        foreach (var marker in triggers)
        {
            var box = marker.Get<BoxCollider>()!;
            Assert.True(box.IsTrigger, $"{marker.Name} is not a trigger");
            Assert.False(box.Bounds.Contains(chest), $"the hero arrives inside {marker.Name}");
        }
        foreach (var place in triggers.Concat(places))
            Assert.True(NavPathStatus.Complete == NavQuery.CalculatePath(start.Position, place.Position, NavArea.WalkerMask, path),
                $"{place.Name} cannot be reached from where the hero arrives");
    }
}
