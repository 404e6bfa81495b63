/*
 * Loads the barber shop headless and checks its layout: customers can reach the chairs, the exit
 * trigger covers the door, and each close-up camera faces its seat.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class BarberShopSceneTests
{
    private static BarberShopContent Load()
    {
        var host = new HeadlessHost(2);
        GameScenes.RegisterAll();
        return host.Load(BarberShopScene.Name).FindRoot("BarberShop")!.Get<BarberShopContent>()!;
    }

    [Fact]
    public void A_customer_can_walk_from_the_door_to_every_chair()
    {
        var shop = Load();
        // These arrays run in parallel, one entry per chair, so a chair added to one must be added
        // to all.
        Assert.Equal(shop.sitPos.Length, shop.randromPosToWalkTowards.Length);
        Assert.Equal(shop.sitPos.Length, shop.mainCharStandingPos.Length);
        Assert.Equal(shop.sitPos.Length, shop.camPos.Length);
        var path = new NavPath();
        // Only a complete path passes; one that stops short of the chair fails.
        foreach (var walk in shop.randromPosToWalkTowards)
            Assert.Equal(NavPathStatus.Complete, NavQuery.CalculatePath(shop.exitPos!.Position, walk.Position, NavArea.WalkerMask, path));
        foreach (var stand in shop.mainCharStandingPos) Assert.True(NavQuery.IsOnMesh(stand.Position, NavArea.WalkerMask));
    }

    [Fact]
    public void The_exit_trigger_covers_the_door_and_the_close_up_camera_looks_at_its_chair()
    {
        var shop = Load();
        var trigger = shop.exitTrigger!.Get<BoxCollider>()!;
        Assert.True(trigger.Bounds.Contains(shop.exitPos!.Position + new Vector3(0, 1f, 0)));
        for (int i = 0; i < shop.camPos.Length; i++)
        {
            // Aims 1.2 units above the seat, about where a sitter's head is. The dot product above
            // 0.9 allows roughly 25 degrees off centre.
            var toSeat = Vector3.Normalize(shop.sitPos[i].Position + new Vector3(0, 1.2f, 0) - shop.camPos[i].Position);
            Assert.True(Vector3.Dot(shop.camPos[i].Forward, toSeat) > 0.9f);
        }
    }
}
