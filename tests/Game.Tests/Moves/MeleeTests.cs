/*
 * Tests what punches, kicks, cars and a bat do to walkers, furniture, loose bodies and the hero.
 * Most tests place their targets and hit boxes in the callback given to MovesFixture, a few steps
 * let the physics report contacts, and the counters, velocities and tags are then read. Fist, Foot
 * and Fence build small stand-alone parts at Spot, so a blow can be tried without the hero's
 * animation. A foot strikes only once the test activates it, while a fist is live from the start.
 */
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Moves;

public sealed class MeleeTests
{
    /// Far enough east of the hero that his own colliders stay out of the way.
    private static readonly Vector3 Spot = new(30, 0, 0);

    private static CapsuleCollider Fist(Vector3 at)
    {
        var fist = SceneObject.Create("Fist");
        fist.Position = at;
        // Kinematic, so the fist hangs where it is put while its trigger still reports contacts.
        fist.Add<PhysicsBody>().IsKinematic = true;
        var capsule = fist.Add<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.15f;
        capsule.Height = 0.4f;
        fist.Add<PlayerPunch>().punchDamage = 25;
        return capsule;
    }

    /// The kick's hit box, hidden until the test shows it; facing -Z.
    private static FootCollissionOnhit Foot(Vector3 at)
    {
        var foot = SceneObject.Create("Foot");
        foot.Position = at;
        foot.Add<PhysicsBody>().IsKinematic = true;
        // The collider sits on a child while the body and the kick script are on the parent, and
        // the script is given that child to work with.
        var part = SceneObject.Create("FootCollider", foot);
        var box = part.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.4f, 0.4f, 0.6f);
        var kick = foot.Add<FootCollissionOnhit>();
        kick.child = part;
        kick.kickDamage = 50;
        // Hidden last, once the parts are in place; activating the object later is what starts the
        // kick.
        foot.SetActive(false);
        return kick;
    }

    private static SceneObject Fence(SceneObject parent, Vector3 at)
    {
        var piece = SceneObject.Create("WoodFence", parent);
        piece.Tag = "WoodFence";
        piece.IsStatic = true;
        piece.Position = at;
        MeshRenderer.Attach(piece, StreetFurniture.Intact("WoodFence"), StreetFurniture.Material);
        var hull = piece.Add<MeshCollider>();
        hull.Convex = true;
        // The collider uses the same intact mesh as the renderer, so a broken fence can be told
        // apart by its mesh.
        hull.Mesh = StreetFurniture.Intact("WoodFence");
        piece.Add<PropHit>();
        return piece;
    }

    [Fact]
    public void A_punch_turns_the_hero_to_the_pedestrian_in_front_and_locks_his_movement()
    {
        var f = new MovesFixture(() => MovesFixture.Walker(new Vector3(1.5f, 0, -1.5f)));
        // The hero is given a forward input and one step first, so the zero move input checked
        // below must come from the punch.
        f.Rig.input.moveAxis = new Vector2(0, 1);
        f.Host.Step(1);
        f.Hero.PunchDown();

        var toWalker = Vector3.Normalize(new Vector3(1.5f, 0, -1.5f) - f.Body.Position with { Y = 0 });
        // A dot product above 0.98 means he faces the walker to within about 11 degrees.
        Assert.True(Vector3.Dot(f.Body.Forward, toWalker) > 0.98f);
        Assert.True(f.Rig.input.moveInputLocked);
        Assert.Equal(Vector3.Zero, f.Rig.motor.moveInput);
        Assert.InRange(f.Hero.mainCharAnimator!.GetInteger("WeakAttack"), 1, 4);
        Assert.False(f.Hero.mainCharAnimator.GetBool("WeakAttackFinish"));
    }

    [Theory]
    [InlineData("Untagged", true, true)]
    [InlineData("Civilian", false, false)]
    public void The_blow_turns_the_hero_to_what_carries_the_walker_behaviour_not_to_a_tag(string tag, bool walker, bool turns)
    {
        var at = new Vector3(1.5f, 0, -1.5f);
        var f = new MovesFixture(() =>
        {
            // The two rows cross tag and behaviour: a walker tagged Untagged must draw the hero
            // round, while a plain box tagged Civilian must not.
            if (walker) MovesFixture.Walker(at).Owner.Tag = tag;
            else PlayFixture.Box(null, "Bollard", at + new Vector3(0, 0.5f, 0), new Vector3(0.4f, 1f, 0.4f), tag);
        });
        f.Host.Step(2);
        f.Hero.Kick();

        var toTarget = Vector3.Normalize(at - f.Body.Position with { Y = 0 });
        Assert.Equal(turns, Vector3.Dot(f.Body.Forward, toTarget) > 0.98f);
    }

    [Theory]
    [InlineData(100, 1, 0)]
    [InlineData(25, 1, 1)]
    [InlineData(0, 0, 1)]
    public void A_punch_damages_only_a_walker_with_hit_points_and_knocks_it_down_at_zero(int hp, int hits, int ragdolls)
    {
        // The callback runs while the fixture is being built, so these variables are filled by the
        // time the constructor returns.
        CapsuleCollider? fist = null;
        WalkerStandIn? walker = null;
        var f = new MovesFixture(() =>
        {
            walker = MovesFixture.Walker(Spot, hp);
            fist = Fist(Spot + new Vector3(0, 1f, 0));
        });
        f.Host.Step(5);

        // The fist deals 25. With 100 points the walker is hit and stays up; with 25 he is hit,
        // reaches 0 and falls; with 0 he takes no counted hit but is still knocked down.
        Assert.Equal(hits, walker!.hits);
        Assert.Equal(ragdolls, walker.ragdolls);
        // The fist's collider is off after the contact in all three rows, so one swing cannot
        // strike again on later steps.
        Assert.False(fist!.Enabled);
        if (ragdolls > 0) Assert.True(walker.hipsBody!.Velocity.Z < -2f);
    }

    [Fact]
    public void A_kick_knocks_down_one_of_two_walkers_in_reach()
    {
        WalkerStandIn? a = null, b = null;
        FootCollissionOnhit? foot = null;
        var f = new MovesFixture(() =>
        {
            a = MovesFixture.Walker(Spot);
            b = MovesFixture.Walker(Spot + new Vector3(0.3f, 0, 0));
            // The foot box is 0.4 wide and centred at 0.15, so it spans -0.05 to 0.35 and covers
            // both walkers, at 0 and 0.3, in the same step.
            foot = Foot(Spot + new Vector3(0.15f, 0.6f, 0));
        });
        foot!.Owner.SetActive(true);
        f.Host.Step(5);

        // Which contact is reported first is left open, so the sums are checked: one hit, one fall
        // and one scream between the two.
        Assert.Equal(1, a!.hits + b!.hits);
        Assert.Equal(1, a.ragdolls + b.ragdolls);
        Assert.Equal(1, a.screams + b.screams);
        Assert.False(foot.collideOnce);
        // The struck capsule leaves the contacts at once; the other walker keeps his.
        var struck = a.hits == 1 ? a : b;
        var spared = a.hits == 1 ? b : a;
        Assert.False(struck.Owner.Get<CapsuleCollider>()!.Enabled);
        Assert.True(spared.Owner.Get<CapsuleCollider>()!.Enabled);
    }

    [Fact]
    public void A_kicked_traffic_car_is_thrown_and_the_same_kick_still_lands_on_a_walker()
    {
        VehicleAI? car = null;
        WalkerStandIn? walker = null;
        FootCollissionOnhit? foot = null;
        var f = new MovesFixture(() =>
        {
            var root = PlayFixture.Box(null, "Car", Spot + new Vector3(0, 0.8f, -1.6f), new Vector3(2, 1.6f, 2), "MoveableObject");
            root.Add<PhysicsBody>().IsKinematic = true;
            car = root.Add<VehicleAI>();
            walker = MovesFixture.Walker(Spot + new Vector3(0, 0, 0.3f));
            foot = Foot(Spot + new Vector3(0, 0.6f, -0.3f));
        });
        foot!.Owner.SetActive(true);
        f.Host.Step(5);

        Assert.True(car!.gotHit);
        // The car starts kinematic, and a kinematic body is not moved by forces, so the kick has
        // to release it before it can be thrown.
        Assert.False(car.body!.IsKinematic);
        // The car must not use up the kick: collideOnce is spent by a walker, and this one is
        // still struck.
        Assert.Equal(1, walker!.hits);
        f.Host.StepSeconds(3.1f);
        Assert.False(car.gotHit);
    }

    [Fact]
    public void A_kicked_fence_becomes_a_loose_broken_copy_that_a_second_kick_pushes_again()
    {
        SceneObject? furniture = null;
        FootCollissionOnhit? foot = null;
        var f = new MovesFixture(() =>
        {
            furniture = SceneObject.Create("Street Furniture");
            Fence(furniture, Spot);
            foot = Foot(Spot + new Vector3(0, 0.5f, 0));
        });
        foot!.Owner.SetActive(true);
        f.Host.Step(3);

        // One child means that the broken copy has taken the place of the intact piece under the
        // same parent.
        Assert.Equal(1, furniture!.ChildCount);
        var copy = furniture.GetChild(0);
        Assert.Equal("WoodFence", copy.Name);
        Assert.Equal("Kickable", copy.Tag);
        Assert.False(copy.IsStatic);
        var body = copy.Get<PhysicsBody>()!;
        Assert.Equal(1f, body.Mass);
        Assert.True(body.UseGravity);
        Assert.Equal(CollisionDetection.Continuous, body.CollisionDetection);
        Assert.True(copy.Get<MeshCollider>()!.Convex);
        Assert.Same(StreetFurniture.Broken("WoodFence"), copy.Get<MeshRenderer>()!.Mesh);
        // With PropHit off, the copy cannot be broken a second time; later kicks only push it.
        Assert.False(copy.Get<PropHit>()!.Enabled);
        Assert.True(body.Velocity.Z < -3f);

        f.Host.StepSeconds(2f);
        // The copy is put back within reach and stopped, so any speed measured afterwards comes
        // from the second kick.
        copy.Position = Spot + new Vector3(0, 0.2f, 0);
        body.Velocity = Vector3.Zero;
        // Hiding the foot for two steps and showing it again makes a new kick; an object left
        // active would give no fresh start.
        foot.Owner.SetActive(false);
        f.Host.Step(2);
        foot.Owner.SetActive(true);
        f.Host.Step(3);
        Assert.True(body.Velocity.Z < -3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kick_on_a_body_without_tuning_pushes_nothing_and_fails_nothing(bool onChildCollider)
    {
        PhysicsBody? crate = null;
        FootCollissionOnhit? foot = null;
        var f = new MovesFixture(() =>
        {
            var root = SceneObject.Create("Crate");
            root.Position = Spot + new Vector3(0, 0.5f, -0.5f);
            crate = root.Add<PhysicsBody>();
            crate.UseGravity = false;
            // The collider is either on the object with the body or on a child without one, so the
            // kick meets both layouts.
            var holder = onChildCollider ? SceneObject.Create("Panel", root) : root;
            holder.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
            foot = Foot(Spot + new Vector3(0, 0.5f, 0));
        });
        foot!.Owner.SetActive(true);
        f.Host.Step(5);

        Assert.Equal(0, f.Host.Engine.ErrorCount);
        Assert.True(MathF.Abs(crate!.Velocity.Z) < 0.5f);
        // Still true, so a body that cannot be pushed leaves the kick free to land on a walker.
        Assert.True(foot.collideOnce);
    }

    [Theory]
    [InlineData(4.9f, "Car", false)]
    [InlineData(6f, "Car", true)]
    [InlineData(6f, "FrontDetector", false)]
    public void A_car_breaks_furniture_only_at_5_units_per_second_and_never_through_a_detector(float speed, string name, bool breaks)
    {
        SceneObject? furniture = null, car = null;
        var f = new MovesFixture(() =>
        {
            furniture = SceneObject.Create("Street Furniture");
            Fence(furniture, Spot);
            car = SceneObject.Create(name);
            // The car stands 10 units off and GetHit is called by hand, so only its speed and name
            // count, not a real collision.
            car.Position = Spot + new Vector3(0, 1, 10);
            car.Add<PhysicsBody>().UseGravity = false;
        });
        var body = car!.Get<PhysicsBody>()!;
        body.Velocity = new Vector3(0, 0, -speed);
        var piece = furniture!.GetChild(0);
        piece.Get<PropHit>()!.GetHit(car);
        f.Host.Step(1);

        // The child is fetched again because breaking replaces the object, and piece would still
        // refer to the intact one.
        var now = furniture.GetChild(0);
        Assert.Equal(breaks ? "Kickable" : "WoodFence", now.Tag);
        if (!breaks) return;
        // A fence broken by a car gets discrete collision detection, whereas a kicked one gets
        // continuous.
        Assert.Equal(CollisionDetection.Discrete, now.Get<PhysicsBody>()!.CollisionDetection);
        Assert.False(now.Get<PropHit>()!.Enabled);
    }

    [Theory]
    [InlineData(1.5f, 0)]
    [InlineData(4f, 1)]
    public void A_ragdoll_part_reacts_to_a_vehicle_only_from_2_units_per_second(float speed, int ragdolls)
    {
        WalkerStandIn? walker = null;
        PhysicsBody? car = null;
        var f = new MovesFixture(() =>
        {
            var root = SceneObject.Create("Walker");
            root.Position = Spot;
            walker = root.Add<WalkerStandIn>();
            var leg = SceneObject.Create("Leg", root);
            leg.Tag = "Ragdoll";
            leg.LocalPosition = new Vector3(0, 1, 0);
            var legBody = leg.Add<PhysicsBody>();
            legBody.UseGravity = false;
            leg.Add<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            // The part carries RBConstraints while the walker behaviour is on the root, so the
            // knock-down has to travel from the leg up to its owner.
            leg.Add<RBConstraints>();
            var van = PlayFixture.Box(null, "Van", Spot + new Vector3(0, 1, 1.2f), new Vector3(1, 1, 1), "MoveableObject");
            van.Layer = Layers.NameToLayer("VehiclesLayer");
            car = van.Add<PhysicsBody>();
            car.UseGravity = false;
            car.Mass = 1000f;
        });
        car!.Velocity = new Vector3(0, 0, -speed);
        // The gap from van to leg is 1.2 - 0.5 - 0.15 = 0.55, which the slow van covers in about
        // 0.37 s. Both vans therefore touch the leg within this second, and only their speed
        // separates the rows.
        f.Host.StepSeconds(1f);

        Assert.Equal(ragdolls, walker!.ragdolls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bat_makes_the_hero_flinch_only_during_the_swing_and_takes_no_health(bool swinging)
    {
        var f = new MovesFixture();
        var bat = SceneObject.Create("Bat");
        bat.Position = f.Body.Position + new Vector3(0, 1f, 0);
        bat.Add<PhysicsBody>().IsKinematic = true;
        var box = bat.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.2f, 0.2f, 0.8f);
        bat.Add<BatHit>().shouldDamage = swinging;
        f.Host.Step(4);

        var animator = f.Hero.mainCharAnimator!;
        // After four steps layer 11 may still be blending into the flinch, so the state it is
        // heading for counts as well as the current one.
        bool flinching = animator.GetCurrentAnimatorStateInfo(11).IsName("GetHit") || animator.GetNextAnimatorStateInfo(11).IsName("GetHit");
        Assert.Equal(swinging, flinching);
        Assert.Equal(100f, f.Hero.PlayerHealth);
    }
}
