/*
 * Checks FallGuard, which brings the hero, cars and ragdolls back when they drop below the
 * walkable ground. City sets up a small navigation mesh that supplies the points to return to, and
 * Guard fetches the component from the manager's object. Its rescues counter tells the tests how
 * often it stepped in.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Moves;
using Skyline.Platform;

namespace Skyline.Game.Tests.Play;

public sealed class FallGuardTests
{
    /// The walkable ground is 40 m square round the origin; what falls through beside it comes back to its edge.
    private static MovesFixture City() => new(() =>
    {
        var mesh = new NavMeshBuilder();
        mesh.AddRectangle(new NavRect(-20, -20, 20, 20), 0f);
        Engine.Require().Service<NavigationSystem>().SetMesh(mesh.Build());
    });

    private static FallGuard Guard(MovesFixture f) => f.Manager.Owner.Get<FallGuard>()!;

    [Fact]
    public void A_hero_falling_through_the_ground_is_put_back_on_the_nearest_walkable_point_once()
    {
        var f = City();
        // At x = 30 he is 10 m beyond the mesh, whose edge is at x = 20, so the nearest walkable
        // point is (20, 0, 5), as checked below.
        f.Rig.motor.Teleport(new Vector3(30, 0, 5), Quaternion.Identity);
        // The fault this nets: a mover left disabled lets gravity carry him through the slab.
        f.Rig.motor.mover!.Enabled = false;
        // He has to be taken off the ground, or the motor could still count him as standing and
        // not let him fall.
        f.Rig.motor.Unground();
        f.Host.StepSeconds(4f);

        Assert.Equal(1, Guard(f).rescues);
        // The rescue must switch the mover back on as well as move him, otherwise he would fall
        // through again and rescues would rise above 1.
        Assert.True(f.Rig.motor.mover.Enabled);
        Assert.True(f.Rig.motor.isGrounded);
        Assert.Equal(20f, f.Body.Position.X, 1);
        Assert.Equal(5f, f.Body.Position.Z, 1);
        Assert.Equal(0f, f.Body.Position.Y, 1);
    }

    [Fact]
    public void A_car_or_a_ragdoll_below_the_ground_comes_back_and_scenery_is_left_alone()
    {
        SceneObject car = null!, walker = null!, scenery = null!;
        var f = City();
        car = SceneObject.Create("Car");
        car.Position = new Vector3(5, -12, 5);
        PlayFixture.Box(car, "Shell", new Vector3(0, 0.75f, 0), new Vector3(2, 1.5f, 4), "MoveableObject");
        // Without gravity the car, like the bones below, stays at its depth until the guard lifts
        // it, so its final height is the guard's doing.
        car.Add<PhysicsBody>().UseGravity = false;
        walker = SceneObject.Create("Walker");
        walker.Position = new Vector3(-5, -12, -5);
        var ragdoll = HumanRagdoll.Build(HumanRig.Build(walker, new BodyProportions()));
        scenery = PlayFixture.Box(null, "Foundation", new Vector3(0, -20, 0), new Vector3(2, 2, 2), "Untagged");
        f.Host.Step(2);
        ragdoll.SetOn(true);
        foreach (var bone in ragdoll.Bodies) bone.UseGravity = false;
        f.Host.StepSeconds(0.5f);

        // One rescue for the car and one for the ragdoll as a whole, not one for each bone. The
        // foundation at -20 is deeper than both but gets no PhysicsBody here, and must stay put.
        Assert.Equal(2, Guard(f).rescues);
        Assert.InRange(car.Position.Y, 0f, 1.5f);
        Assert.InRange(ragdoll.Bodies[0].Owner.Position.Y, 0f, 1.5f);
        Assert.Equal(-20f, scenery.Position.Y);
    }
}
