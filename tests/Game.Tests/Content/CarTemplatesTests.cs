/*
 * Checks the car templates, which come in pairs: a traffic car and a drivable twin that refer to
 * each other. Pair builds both for a style name, and Cars supplies the names, so a new entry in
 * CarTemplates.Styles is tested without further work here. The tests cover the parts found by name
 * or through CarRig, the ring of walk points round the car, and what a copy must own for itself.
 */
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class CarTemplatesTests
{
    /// <summary>
    /// Gives one row per style as a plain car, plus the sedan once more as a police car.
    /// </summary>
    public static TheoryData<string, bool> Cars()
    {
        var data = new TheoryData<string, bool>();
        foreach (var s in CarTemplates.Styles) data.Add(s.Name, false);
        data.Add(CarTemplates.Sedan.Name, true);
        return data;
    }

    private static (SceneObject Traffic, SceneObject Drivable) Pair(string style, bool police)
    {
        // The host is created before the templates and not kept, since the tests using this never
        // step it.
        _ = new HeadlessHost(1);
        return CarTemplates.CreatePair(Array.Find(CarTemplates.Styles, s => s.Name == style)!, police);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_has_the_named_parts_its_behaviours_look_up(string style, bool police)
    {
        var (traffic, drivable) = Pair(style, police);
        foreach (var car in new[] { traffic, drivable })
        {
            var body = car.GetChild(0);
            Assert.Equal("Body", body.Name);
            Assert.NotNull(body.Find("MovingPoints"));
            Assert.NotNull(body.Find("Lights"));
            Assert.NotNull(body.Find("LeftDoor"));
            Assert.NotNull(body.Find("RightDoor"));
            // Works both ways: a police car must have the flashing lights and a plain car must
            // not.
            Assert.Equal(police, body.Find("AnimatedPoliceLights") is not null);
            Assert.NotNull(car.Find("Follow"));
            Assert.True(car.Find("All Audio Sources")!.ChildCount > 0);
            var rig = car.Get<CarRig>()!;
            Assert.Equal(4, rig.wheels.Length);
            Assert.Equal("AIBackCollider", rig.rearMarker!.Tag);
            // Being set is not enough: each reference must lie under this same car, which catches
            // a rig still pointing into its twin.
            foreach (var part in new[] { rig.DriverPos, rig.SecondPassengerPos, rig.steeringIkLeft, rig.steeringIkRight, rig.FootIkLeft, rig.FootIkRight,
                         rig.passengerLeftHandIk, rig.passengerRightHandIk, rig.passengerLeftFootIk, rig.passengerRightFootIk, rig.drivableAdjustmentPos,
                         rig.groundPos, rig.sphereCastPosPropHit, rig.mainPlayerMovePosInsideCar, rig.mainPlayerMovePosOutsideCar, rig.explosionParent,
                         rig.frontSensor, rig.destination, rig.follow, rig.allAudioSources })
                Assert.True(part is not null && part.IsChildOf(car));
            // Inactive objects are included so that a collider switched on later is also on the
            // vehicle layer.
            foreach (var collider in car.GetAllInChildren<Collider>(includeInactive: true))
                Assert.Equal(Layers.Vehicles, collider.Owner.Layer);
        }
        Assert.NotNull(drivable.GetChild(0).Find("CamStopPos"));
        Assert.Same(drivable, traffic.Get<CarRig>()!.drivableTwin);
        Assert.Same(traffic, drivable.Get<CarRig>()!.trafficTwin);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_walk_ring_stays_clear_of_the_car_and_ends_beside_the_drivers_door(string style, bool police)
    {
        var (traffic, _) = Pair(style, police);
        var rig = traffic.Get<CarRig>()!;
        var size = traffic.Get<BoxCollider>()!.Size;
        // A point is clear when it lies outside the box on either axis. With a car 2 wide, a point
        // at X 1.1 passes whatever its Z.
        foreach (var p in rig.walkPoints)
            Assert.True(MathF.Abs(p.LocalPosition.X) > size.X / 2 || MathF.Abs(p.LocalPosition.Z) > size.Z / 2, $"{p.Name} is inside the car");
        // Starts at 1 to measure each point against the one before it; the gap from the last point
        // to the door is checked separately below.
        for (int i = 1; i < rig.walkPoints.Count; i++)
            Assert.True(Vector3.Distance(rig.walkPoints[i - 1].Position, rig.walkPoints[i].Position) < 4.5f);
        var door = rig.destination!.Position;
        Assert.True(door.X < -size.X / 2, "the driver gets in on the left");
        Assert.True(Vector3.Distance(rig.walkPoints[^1].Position, door) < 4.5f);
        Assert.True(rig.DriverPos!.Position.X < 0);
    }

    [Fact]
    public void A_copied_car_has_its_own_parts_and_its_own_paint()
    {
        var host = new HeadlessHost(1);
        var (traffic, _) = CarTemplates.CreatePair(CarTemplates.Sedan);
        SceneObject? copy = null;
        host.Build(_ => copy = traffic.Copy(new Vector3(10, 0, 0), Quaternion.Identity, null));
        var rig = copy!.Get<CarRig>()!;
        // A copied rig must refer to parts under the copy, not to those of the template it came
        // from.
        Assert.True(rig.DriverPos!.IsChildOf(copy));
        Assert.True(rig.walkPoints[0].IsChildOf(copy));
        var paint = copy.GetChild(0).Get<MeshRenderer>()!.Materials[0];
        paint.Color = Color.Red;
        // Painting the copy must leave the template alone, or later copies would come out red.
        Assert.NotEqual(Color.Red, traffic.GetChild(0).Get<MeshRenderer>()!.Materials[0].Color);
    }
}
