/*
 * Follows a walker through being knocked down, lying, getting up or dying, and checks what knocks
 * him down in the first place. Most tests take a walker from Walker(), call GotHitOnRagdoll and
 * step the world past a time limit. A living walker lies for five seconds, then his ragdoll bones
 * blend towards an animated invisible copy until he can walk again. One without hit points stays
 * down. The first argument of GotHitOnRagdoll marks a vehicle hit, the second the player's car.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.People;
using Skyline.Game.Tests.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.Reactions;

public class KnockDownTests
{
    /// A walker on a straight path in the people world, its ragdoll behaviour, and the world.
    private static (PeopleWorld World, CivillianWalk Walker, CivilianGetHitRagdollBehaviour Ragdoll) Walker()
    {
        // Filled in by the callback while the world is being built, so it is set by the time it is
        // read below.
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            var path = PeopleWorld.Line("Path", new Vector3(0, 0, -20), -Vector3.UnitZ, 6, 9f);
            walker = PeopleWorld.Place(path, 0);
        });
        world.Host.Step(30);
        return (world, walker, walker.Get<CivilianGetHitRagdollBehaviour>()!);
    }

    /// <summary>
    /// Relies on the hips being the first child of the walker's root. They are read separately
    /// because the hips drop with the ragdoll.
    /// </summary>
    private static SceneObject Hips(CivillianWalk w) => w.Owner.GetChild(0);

    [Fact]
    public void Knocked_down_walker_falls_as_a_ragdoll_with_walking_agent_and_animation_off()
    {
        var (world, walker, ragdoll) = Walker();
        // Neither a vehicle nor the player's car, so this is a plain fall without the vehicle's
        // damage.
        ragdoll.GotHitOnRagdoll(false, false);
        world.Host.StepSeconds(2f);

        Assert.True(ragdoll.agentHasFallen);
        Assert.False(walker.Enabled);
        Assert.False(walker.Owner.Get<NavAgent>()!.Enabled);
        Assert.False(walker.Owner.Get<Animator>()!.Enabled);
        Assert.False(walker.Owner.Get<CapsuleCollider>()!.Enabled);
        // Standing, the bones are kinematic with their colliders off; a fall has to reverse both
        // on every part, or that part would hang in the air or sink through the ground.
        foreach (var bone in ragdoll.ragdollParts)
        {
            Assert.False(bone.Get<PhysicsBody>()!.IsKinematic);
            Assert.True(bone.Get<Collider>()!.Enabled);
            Assert.Equal("Ragdoll", bone.Tag);
        }
        Assert.True(Hips(walker).Position.Y < 0.4f, $"hips at {Hips(walker).Position.Y}");
        Assert.Equal(0, world.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Walker_lies_five_seconds_then_gets_up_through_the_invisible_copy_and_walks_on()
    {
        var (world, walker, ragdoll) = Walker();
        var fellAt = Hips(walker).Position;
        ragdoll.GotHitOnRagdoll(false, false);
        var blend = walker.Get<BlendRagdollToAnimation>()!;
        var copy = blend.JustAnimGO!;

        // The wait ends between 4.9 and 5.1 s. Only then does the copy become active and
        // shouldGetUpNow clear.
        world.Host.StepSeconds(4.9f);
        Assert.True(ragdoll.shouldGetUpNow);
        Assert.False(copy.ActiveSelf);

        world.Host.StepSeconds(0.2f);
        Assert.False(ragdoll.shouldGetUpNow);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(copy.Get<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("GetUpFromBack"));
        // The copy only supplies the pose, so none of its renderers may be on, or a second figure
        // would be seen.
        Assert.DoesNotContain(copy.GetAllInChildren<MeshRenderer>(), r => r.Enabled);

        // Mid-way the bones follow the copy's bones closely.
        world.Host.StepSeconds(1f);
        Assert.True(ragdoll.agentHasFallen);
        foreach (var bone in blend.RagdollParts)
        {
            var part = bone.Get<RagdollBodyPartsToBlend>()!;
            Assert.True(part.runNow);
            // Each ragdoll part names the bone it follows on the copy's rig, and the two may be at
            // most 12 cm apart.
            var target = part.m_animator!.Rig!.GetBone(part.m_animBone);
            Assert.True(Vector3.Distance(bone.Position, target.Position) < 0.12f, $"{bone.Name} is {Vector3.Distance(bone.Position, target.Position)} m off the get-up");
        }

        Assert.True(world.Host.StepUntil(() => !ragdoll.agentHasFallen, 240), "never stood up");
        Assert.True(walker.Enabled);
        Assert.True(walker.Owner.Get<NavAgent>()!.Enabled);
        Assert.True(walker.Owner.Get<Animator>()!.Enabled);
        Assert.True(walker.Owner.Get<CapsuleCollider>()!.Enabled);
        Assert.False(copy.ActiveSelf);
        // Bones go back to kinematic with colliders off, so they follow the animation again and do
        // not push against the walker's own capsule.
        Assert.All(ragdoll.ragdollParts, b => { Assert.True(b.Get<PhysicsBody>()!.IsKinematic); Assert.False(b.Get<Collider>()!.Enabled); });
        var root = walker.Owner;
        Assert.True(MathX.Angle(Vector3.Transform(Vector3.UnitY, root.Rotation), Vector3.UnitY) < 1f, "the walker stands tilted");
        // Only ground distance counts. He must stand up near where he fell, not jump back to where
        // his root was left or to the path.
        Assert.True(Vector3.Distance(new Vector3(root.Position.X, 0, root.Position.Z), new Vector3(fellAt.X, 0, fellAt.Z)) < 2f);

        world.Host.Step(2);
        Assert.True(Hips(walker).Position.Y > 0.8f, $"hips at {Hips(walker).Position.Y} after getting up");
        // A blend of 1 on every part leaves him ready for another fall.
        Assert.All(blend.RagdollParts, b => Assert.Equal(1f, b.Get<RagdollBodyPartsToBlend>()!.m_blend));
        Assert.Equal(0, world.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Knocked_down_walkers_lie_dead_still_until_they_get_up()
    {
        // The gallery's pushes leave forearms pressed between joint limit and ground, where they used to rock and creep.
        var host = new HeadlessHost(3);
        host.Build(RagdollGalleryScene.Build, RagdollGalleryScene.Name);
        // One frame past the knock-down, so all the gallery's people have been pushed before their
        // timers are changed.
        host.Step(RagdollGalleryScene.KnockDownFrame + 1);
        var people = host.Engine.Scenes.Active.Find("Director")!.Get<RagdollGalleryDirector>()!.people;
        // Lying longer than usual leaves room to watch the settled bodies for a while.
        foreach (var p in people) p.getUpTime = 10f;
        host.StepSeconds(3.5f);
        // ToArray takes the positions now; a lazy query would read them again later and compare
        // each with itself.
        var settled = people.Select(p => p.ragdollParts.Select(b => b.Position).ToArray()).ToArray();

        // The watch ends about 6.5 s after the fall, well inside the 10 s set above, so nobody
        // should be rising yet.
        host.StepSeconds(3f);
        for (int j = 0; j < people.Length; j++)
        {
            Assert.True(people[j].agentHasFallen);
            for (int i = 0; i < settled[j].Length; i++)
            {
                float crept = Vector3.Distance(people[j].ragdollParts[i].Position, settled[j][i]);
                Assert.True(crept < 0.01f, $"{people[j].Name} {people[j].ragdollParts[i].Name} crept {crept} m while lying");
            }
        }
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    /// <summary>
    /// The limit is strict: parts held at exactly 0.1 keep him down, while 0.099 lets him finish.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.099f, true)]
    public void Get_up_waits_until_every_part_is_below_a_tenth(float blendLeft, bool ready)
    {
        var (world, _, ragdoll) = Walker();
        ragdoll.GotHitOnRagdoll(false, false);
        world.Host.StepSeconds(1f);
        // Starts the get-up by hand after one second instead of waiting out the five.
        ragdoll.GetUpAgent();
        world.Host.StepSeconds(0.1f);
        foreach (var bone in ragdoll.ragdollParts)
        {
            var part = bone.Get<RagdollBodyPartsToBlend>()!;
            // With no regain the blend should stay at the value given next; otherwise the 0.1 row
            // would drift below the limit during the following second.
            part.m_controlRegain = 0f;
            part.m_blend = blendLeft;
        }
        world.Host.StepSeconds(1f);
        Assert.Equal(!ready, ragdoll.agentHasFallen);
    }

    [Fact]
    public void A_vehicle_hit_costs_forty_hit_points_and_the_walker_gets_up_again()
    {
        var (world, walker, ragdoll) = Walker();
        walker.CivilianHp = 100;
        // A vehicle hit takes 40, so 100 becomes 60, and as he is still alive the get-up is
        // scheduled for the usual five seconds.
        ragdoll.GotHitOnRagdoll(true, false);
        Assert.Equal(60, walker.CivilianHp);
        Assert.True(ragdoll.shouldGetUpNow);
        Assert.Equal(5f, ragdoll.getUpTime);
        Assert.True(world.Host.StepUntil(() => !ragdoll.agentHasFallen, 600));
    }

    [Fact]
    public void A_walker_killed_by_a_vehicle_never_gets_up_and_is_removed_after_eight_seconds()
    {
        var (world, walker, ragdoll) = Walker();
        var lines = new List<string>();
        // The sink is static, so the finally block must clear it, or later tests would go on
        // writing into this list.
        Log.Sink = lines.Add;
        try
        {
            // Exactly the price of one vehicle hit: 40 minus 40 is 0, and zero already counts as
            // dead.
            walker.CivilianHp = 40;
            ragdoll.GotHitOnRagdoll(true, false);
            Assert.False(ragdoll.shouldGetUpNow);
            Assert.Contains(lines, l => l.Contains("RagdollHitRan"));
            world.Host.StepSeconds(7.9f);
            Assert.True(walker.Exists());
            Assert.True(ragdoll.agentHasFallen);
            // Removal falls between 7.9 and 8.1 s after the hit.
            world.Host.StepSeconds(0.2f);
            Assert.False(walker.Exists());
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void A_blow_during_the_get_up_knocks_the_walker_down_for_another_five_seconds()
    {
        var (world, walker, ragdoll) = Walker();
        ragdoll.GotHitOnRagdoll(false, false);
        // Half a second into the get-up, when the copy is already active.
        world.Host.StepSeconds(5.5f);
        Assert.True(walker.Get<BlendRagdollToAnimation>()!.JustAnimGO!.ActiveSelf);
        ragdoll.GotHitOnRagdoll(false, false);
        // Had the second blow not restarted the wait, he would be rising or walking by now.
        // Instead he still lies as a loose ragdoll 4.5 s later.
        world.Host.StepSeconds(4.5f);
        Assert.True(ragdoll.agentHasFallen);
        Assert.False(walker.Enabled);
        Assert.All(ragdoll.ragdollParts, b => Assert.False(b.Get<PhysicsBody>()!.IsKinematic));
        Assert.True(world.Host.StepUntil(() => !ragdoll.agentHasFallen, 600));
    }

    [Fact]
    public void A_walker_killed_while_lying_stays_down()
    {
        var (world, walker, ragdoll) = Walker();
        ragdoll.GotHitOnRagdoll(false, false);
        world.Host.StepSeconds(1f);
        // He dies one second into the five-second wait. Hit points must therefore be looked at
        // again when the wait ends, not only when he falls.
        walker.CivilianHp = 0;
        world.Host.StepSeconds(8f);
        Assert.True(ragdoll.agentHasFallen);
        Assert.False(walker.Get<BlendRagdollToAnimation>()!.JustAnimGO!.ActiveSelf);
    }

    /// <summary>
    /// Both conditions are needed: an officer hit by some other car, or a civilian hit by the
    /// player's, leaves the wanted level at 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(true, false, false, 0)]
    [InlineData(false, true, false, 0)]
    public void An_officer_run_over_by_the_players_car_turns_hostile_and_calls_the_police(bool police, bool playerCar, bool hostile, int level)
    {
        var (world, walker, ragdoll) = Walker();
        walker.isPoliceCharacter = police;
        ragdoll.GotHitOnRagdoll(true, playerCar);
        Assert.Equal(hostile, walker.attackOnPlayer);
        Assert.Equal(level, world.Manager.levelsOfPoliceChasing);
    }

    /// A car stand-in for the run-over test.
    private sealed class Car : Component, IRunOverVehicle
    {
        public bool isMainCharacterDriving => false;
    }

    /// <summary>
    /// Each failing row breaks one condition: too slow at 1.2 m/s, the wrong layer, or no
    /// IRunOverVehicle component on the car.
    /// </summary>
    [Theory]
    [InlineData(1.2f, "VehiclesLayer", true, false)]
    [InlineData(5f, "VehiclesLayer", true, true)]
    [InlineData(5f, "Default", true, false)]
    [InlineData(5f, "VehiclesLayer", false, false)]
    public void A_car_knocks_the_walker_down_only_when_fast_enough(float speed, string layer, bool isVehicle, bool knocked)
    {
        var (world, walker, ragdoll) = Walker();
        var at = walker.Owner.Position;
        var car = SceneObject.Create("Car");
        // A negative number means the layer is not registered yet, so it is added only when
        // missing.
        car.Layer = Layers.NameToLayer(layer) < 0 ? Layers.Register(layer) : Layers.NameToLayer(layer);
        // The box is 1 m wide, so its front face starts 0.7 m from the walker's centre line.
        // Gravity is off, which keeps it at that height on the way in.
        car.Position = at + new Vector3(-1.2f, 0.7f, 0);
        car.Add<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var body = car.Add<PhysicsBody>();
        body.Mass = 1200f;
        body.UseGravity = false;
        if (isVehicle) car.Add<Car>();
        // The car drives along X across his path, so he must stand still to be in its way.
        walker.Owner.Get<NavAgent>()!.IsStopped = true;
        world.Host.Step(1);
        body.Velocity = new Vector3(speed, 0, 0);
        // At 5 m/s the car covers up to 3 m, at 1.2 m/s still 0.72 m. Even the slow one gets to
        // him, so speed and not distance decides that row.
        world.Host.StepSeconds(0.6f);
        Assert.Equal(knocked, ragdoll.agentHasFallen);
        // 60 left means the 40 points were taken once, even if the car keeps touching him.
        if (knocked) Assert.Equal(60, walker.CivilianHp);
    }
}
