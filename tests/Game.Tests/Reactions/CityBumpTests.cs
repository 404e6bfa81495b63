/*
 * Runs the hero into a standing walker in the built city and checks that both react. The scene
 * comes from CityKnockDownTests.CityWithHero; the test then holds W for 90 frames, recording the
 * closest approach and, from first contact on, the hero's lowest speed. Afterwards the walker must
 * be idle with a voice clip set.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Tests.Reactions;

public sealed class CityBumpTests
{
    [Theory]
    [InlineData(180f)]
    [InlineData(0f)]
    [InlineData(90f)]
    public void Running_into_a_walker_bumps_him_and_holds_the_hero_back(float walkerTurn)
    {
        var host = CityKnockDownTests.CityWithHero();
        var manager = GamePlayManager.instance!;
        var hero = CustomPlayerController.instance!;
        var body = hero.Owner;
        var ahead = Vector3.Normalize(body.Forward with { Y = 0 });
        // A walker standing on the pavement 2.5 m ahead and a little aside, so the hero's shoulder catches his:
        // facing the hero, facing away, or side-on.
        var facing = MathX.LookRotation(ahead) * MathX.Euler(0, walkerTurn, 0);
        var aside = Vector3.Cross(Vector3.UnitY, ahead) * 0.3f;
        // Copied from the spawner's first civilian, so the place and turn are the test's own and
        // do not depend on who happens to be walking by.
        var walker = manager.humanTrafficSystem!.civilians[0].Copy(body.Position + ahead * 2.5f + aside, facing).Get<CivillianWalk>()!;
        var motor = body.Get<ThirdPersonMotor>()!;
        host.Step(2);

        host.Input.SetKey(Key.W, true);
        float nearest = float.PositiveInfinity, slowest = float.PositiveInfinity;
        bool touched = false;
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step(1);
            var apart = walker.Owner.Position - body.Position;
            apart.Y = 0;
            nearest = MathF.Min(nearest, apart.Length());
            if (walker.pathChanged) touched = true;
            // Counted only after contact, because the hero starts from rest and his first frames
            // would otherwise pass the slowdown check by themselves.
            if (touched) slowest = MathF.Min(slowest, motor.HorizontalSpeed);
        }
        host.Input.SetKey(Key.W, false);

        Assert.True(touched, "the walker never felt the hero");
        Assert.True(walker.startRotation || walker.navigationAgent!.IsStopped || walker.pathChanged);
        Assert.True(walker.animator!.GetBool("PlayIdle"), "the bumped walker did not stop");
        Assert.NotNull(walker.civilianAS!.clip);
        // Distance is taken between the two centres on the ground, so a value near zero would mean
        // the bodies overlapped.
        Assert.True(nearest > 0.5f, $"the hero went through the walker ({nearest} m between them)");
        Assert.True(slowest < 0.5f * motor.runSpeed, $"the hero kept {slowest} m/s through the bump");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
