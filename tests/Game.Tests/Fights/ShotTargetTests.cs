/*
 * Checks what one shot does to the thing it hits: walkers, ragdoll bones, cars, markers, walls or
 * nothing. Aimed gives a gun whose camera looks along a fixed line, a test puts a target on that
 * line, and Fire is called directly, so the timing of the attack button is left out. Results are
 * read from the target's health or hit counters, from the hole effects parented to it and from the
 * trails in the active scene.
 */
using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Moves;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Fights;

public class ShotTargetTests
{
    /// <summary>
    /// Distance from the hero at the origin to the targets, which stand on the negative Z side.
    /// </summary>
    private const float Range = 12f;

    private static (FightFixture F, AssaultRifle Gun) Aimed()
    {
        var f = new FightFixture();
        var arms = f.Manager.gamePlayWeaponSelection!;
        arms.WeaponSelectFunc(3);
        var gun = arms.activeWapon!.Get<AssaultRifle>()!;
        var eye = SceneObject.Create("TestEye");
        // The eye is 1 m up and 2 m from the hero on the far side from the targets, so a target at
        // Range is 14 m from it. Targets must cover the line x = 0, y = 1 to be hit.
        eye.Position = new Vector3(0, 1f, 2f);
        eye.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        gun.playerCam = eye.Add<Camera>();
        return (f, gun);
    }

    private static int Trails(FightFixture f)
    {
        var lines = new List<LineRenderer>();
        f.Host.Engine.Scenes.Active!.FindAll(lines);
        return lines.Count(l => l.Owner.Name.StartsWith("BulletTrail"));
    }

    /// <summary>
    /// Looks at direct children only, so a hole counts for the very object it is parented to, such
    /// as a bone and not the walker above it.
    /// </summary>
    private static int Effects(SceneObject on, string name) => on.Children.Count(c => c.Name.StartsWith(name));

    /// <summary>
    /// A shot costs 34: 100 falls to 66, and 30 falls to -4, as health is not held at zero.
    /// </summary>
    [Theory]
    [InlineData(100, false, 66)]
    [InlineData(30, true, -4)]
    public void A_shot_hurts_a_walker_and_a_fatal_one_knocks_him_down_pushed_away_from_the_hero(int hp, bool dies, int hpAfter)
    {
        var (f, gun) = Aimed();
        var walker = MovesFixture.Walker(new Vector3(0, 0, -Range), hp);
        f.Host.Step(2);
        gun.Fire();
        Assert.Equal(1, walker.hits);
        Assert.Equal(hpAfter, walker.hp);
        Assert.Equal(dies ? 1 : 0, walker.ragdolls);
        // The walker is on the negative Z side of the hero, so a push away from him has negative
        // Z. The surviving walker must not get it.
        Assert.Equal(dies, walker.hipsBody!.Velocity.Z < -0.5f);
        Assert.Equal(1, Effects(walker.Owner, "BulletHoleBody"));
        Assert.Equal(1, Trails(f));
    }

    [Fact]
    public void A_shot_at_a_ragdoll_bone_hurts_the_walker_it_belongs_to()
    {
        var (f, gun) = Aimed();
        var walker = MovesFixture.Walker(new Vector3(0, 0, -Range - 2f));
        // With the capsule off, the box on the bone is what the shot can meet, so the damage has
        // to travel from the bone up to its walker.
        walker.Owner.Get<CapsuleCollider>()!.Enabled = false;
        var bone = SceneObject.Create("Chest", walker.Owner);
        bone.Tag = "Ragdoll";
        bone.LocalPosition = new Vector3(0, 1f, 0);
        bone.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.3f);
        f.Host.Step(2);
        gun.Fire();
        Assert.Equal(1, walker.hits);
        Assert.Equal(1, Effects(bone, "BulletHoleBody"));
    }

    /// <summary>
    /// The last column is used for police rows only; the civilian car expects level 0. An unwanted
    /// hero goes from 0 to 1, while one already at 2 stays at 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 2, 2)]
    public void A_shot_damages_a_car_and_one_at_a_police_car_raises_the_wanted_level_only_when_not_wanted(bool police, int wanted, int wantedAfter)
    {
        var (f, gun) = Aimed();
        if (wanted > 0) f.Manager.AlertPolice(wanted);
        var car = PlayFixture.Box(null, "Car", new Vector3(0, 1f, -Range), new Vector3(2, 1.5f, 4), "MoveableObject");
        var record = car.Add<UsableVehicle>();
        record.policeVehicle = police;
        f.Host.Step(2);
        gun.Fire();
        Assert.Equal(95f, record.vehicleHealth);
        Assert.Equal(police ? wantedAfter : 0, f.Manager.levelsOfPoliceChasing);
        Assert.Equal(1, Effects(car, "BulletHoleConcrete"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_city_car_takes_the_heros_shot_and_an_armed_walkers_bullet(bool police)
    {
        var (f, gun) = Aimed();
        var template = Skyline.Game.Content.Vehicles.CarTemplates.CreatePair(Skyline.Game.Content.Vehicles.CarTemplates.Sedan, police).Traffic;
        var car = template.Copy(new Vector3(0, 0, -Range), MathX.Euler(0f, 90f, 0f));
        var record = car.Get<UsableVehicle>()!;
        record.DontDestroyWhenFarAwayFromPlayer = true;
        f.Host.Step(3);
        gun.Fire();
        Assert.Equal(95f, record.vehicleHealth);
        Assert.Equal(police ? 1 : 0, f.Manager.levelsOfPoliceChasing);
        var bullet = Skyline.Game.Content.People.CharacterTemplates.CivilianBulletTemplate;
        // The bullet starts 8 m from the car on the hero's side and needs stepped time to fly. It
        // costs 2 on top of the shot, so health goes from 95 to 93.
        var from = new Vector3(0, 1f, -Range + 8f);
        bullet.Copy(from, MathX.LookRotation(car.Position + new Vector3(0, 0.8f, 0) - from), null);
        f.Host.StepSeconds(1f);
        Assert.Equal(93f, record.vehicleHealth);
    }

    [Fact]
    public void A_back_marker_takes_no_hole_but_its_car_still_takes_the_damage()
    {
        var (f, gun) = Aimed();
        var car = PlayFixture.Box(null, "Car", new Vector3(0, 1f, -Range - 3f), new Vector3(2, 1.5f, 4), "MoveableObject");
        var record = car.Add<UsableVehicle>();
        var marker = SceneObject.Create("Back", car);
        marker.Tag = "AIBackCollider";
        // Puts the marker at z = -15 + 2.3 = -12.7, between the eye and the centre of the car, so
        // the shot meets it first and the damage has to pass to the parent.
        marker.LocalPosition = new Vector3(0, 0, 2.3f);
        marker.Add<BoxCollider>().Size = new Vector3(1.5f, 1f, 0.3f);
        f.Host.Step(2);
        gun.Fire();
        Assert.Equal(95f, record.vehicleHealth);
        Assert.Equal(0, Effects(marker, "Bullet") + Effects(car, "Bullet"));
    }

    [Fact]
    public void A_shot_at_a_wall_leaves_a_hole_and_one_at_the_open_sky_leaves_no_trail()
    {
        var (f, gun) = Aimed();
        var wall = PlayFixture.Box(null, "Wall", new Vector3(0, 1f, -Range), new Vector3(6, 4, 0.5f), "Untagged");
        f.Host.Step(2);
        gun.Fire();
        Assert.Equal(1, Effects(wall, "BulletHoleConcrete"));
        Assert.Equal(1, Trails(f));
        gun.playerCam!.Owner.Rotation = MathX.LookRotation(Vector3.UnitY);
        gun.Fire();
        // No frame runs between the two shots, so the first trail is still there, and an unchanged
        // count means the second shot added none.
        Assert.Equal(1, Trails(f));
    }
}
