/*
 * Plays one arrest in the playable city from its cause to its start. The hero leaves the car, is
 * placed on the pavement beside it and punches a copied officer until health is lost and a wanted
 * level rises. He gets back in with the enter key, the car is shifted off the kerb, and the test
 * waits up to a minute for the arrest. Each stage asserts its own result, so a failure tells which
 * one broke.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Vehicles;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Tests.Police;

/// Officers in the playable city coming for a hero who sits in a car.
public sealed class CityOfficerArrestTests
{
    [Fact]
    public void Officers_made_hostile_by_a_punch_walk_up_to_the_car_the_hero_sits_in_and_arrest_him()
    {
        var city = CityCar.TakeOver();
        using var _ = city.Host;
        var host = city.Host;
        var manager = city.Manager;
        // Out again to pick a fight with an officer beside the car.
        city.GetOut();
        host.StepSeconds(1f);
        var hero = CustomPlayerController.instance!;
        // Up on the pavement by the kerb, where the officers walk.
        var car = city.Parked(hero.Owner.Position).Owner;
        var layout = host.Engine.Scenes.Active.Find("City")!.Get<Skyline.Game.Content.City.CityContent>()!.layout!;
        // Tries 1 m to 4.5 m from the car in half-metre steps, right before left at each distance
        // (1, -1, 1.5, -1.5), and takes the first point on pavement. First throws if none of the
        // sixteen points is.
        var kerbSide = Enumerable.Range(2, 8).Select(d => d * 0.5f).SelectMany(d => new[] { d, -d })
            .Select(d => car.Position + Vector3.Normalize(car.Right with { Y = 0 }) * d)
            .First(p => layout.SurfaceAt(p.X, p.Z) == Skyline.Game.Content.City.SurfaceKind.Pavement);
        hero.Owner.Get<ThirdPersonMotor>()!.Teleport(kerbSide + new Vector3(0, 0.4f, 0), MathX.LookRotation(Vector3.Normalize(car.Forward with { Y = 0 })));
        host.StepSeconds(1f);
        var officerTemplate = manager.humanTrafficSystem!.civilians.First(c => c.Get<CivillianWalk>()!.isPoliceCharacter);
        var officer = officerTemplate.Copy(hero.Owner.Position + hero.Owner.Forward * 0.8f, MathX.LookRotation(-hero.Owner.Forward)).Get<CivillianWalk>()!;
        // Puts the removal distance out of reach, so the officer is not taken away before the
        // arrest.
        officer.distanceToDestroyFromPlayer = 1e6f;
        host.Step(2);
        int hp = officer.CivilianHp;
        // Stops at the first loss of health; twelve tries of 0.8 s allow just under ten seconds.
        for (int tries = 0; tries < 12 && officer.CivilianHp == hp; tries++)
        {
            hero.AttackBtnDown();
            host.StepSeconds(0.5f);
            hero.AttackBtnUp();
            host.StepSeconds(0.3f);
        }
        Assert.True(officer.CivilianHp < hp, $"no punch landed on the officer, {Vector3.Distance(officer.Owner.Position, hero.Owner.Position):0.0} m away, hero active {hero.Owner.ActiveInHierarchy}");
        Assert.True(manager.levelsOfPoliceChasing >= 1, "the punch raised no wanted level");

        // Back into the car he left, and sit there.
        var parked = city.Parked(hero.Owner.Position);
        var left = Vector3.Transform(-Vector3.UnitX, parked.Owner.Rotation);
        hero.Owner.Get<ThirdPersonMotor>()!.Teleport(parked.Owner.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
        Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 200), "the enter button shows beside the car");
        host.Input.SetKey(Key.G, true);
        host.Step(1);
        host.Input.SetKey(Key.G, false);
        Assert.True(host.StepUntil(() => manager.playerIsReadyToDrive, 900), "the hero never sat at the wheel again");
        // Over into the inner lane, away from the kerb (a developer's placing key stands in for the short drive).
        var driven = manager.drivenVehicle!;
        var kerb = kerbSide - driven.Position;
        kerb.Y = 0;
        // Moves straight away from the kerb point at the same height, since the Y part was
        // cleared.
        driven.Position -= Vector3.Normalize(kerb) * 3.5f;
        driven.Get<PhysicsBody>()!.Velocity = Vector3.Zero;

        // Kept for the failure message, to tell an officer who never came from one who came and
        // made no arrest.
        float nearest = float.MaxValue;
        for (int s = 0; s < 60 && !manager.playerIsUnderArrest; s++)
        {
            host.StepSeconds(1f);
            if (officer.Exists()) nearest = MathF.Min(nearest, Vector3.Distance(officer.Owner.Position, manager.activePlayer!.Position));
        }
        Assert.True(manager.playerIsUnderArrest,
            $"the hero sat in the car for a minute and no arrest started; the officer came no nearer than {nearest:0.0} m");
    }
}
