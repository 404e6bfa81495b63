using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Fights;

/// Aiming in the real city through the keys and the pointer: the crosshair, the view line and the shots.
public sealed class CityAimTests
{
    /// The city a few seconds into play, with a driver for the keys and the pointer.
    private sealed class City
    {
        public readonly HeadlessHost Host;
        public readonly InputDriver Driver;
        public CustomPlayerController Hero => CustomPlayerController.instance!;
        public GamePlayWeaponSelection Arms => GamePlayWeaponSelection.instance!;

        public City(int seed = 8)
        {
            PlayFixture.ResetStatics();
            Host = new HeadlessHost(seed);
            GamePlayManager.isEnteredFromMainMenu = true;
            Host.Build(scene =>
            {
                foreach (var _ in GamePlayScene.Build(scene)) { }
                GamePlaySceneSetup.AttachToCity(scene, scene.Find("City")!.Get<CityContent>()!);
            }, "GamePlay");
            Host.StepSeconds(1f);
            GamePlayManager.instance!.shopmanager?.StartGame();
            Host.StepSeconds(5f);
            Driver = new InputDriver(Host.Input);
            // The pointer rests mid-screen, off every on-screen control, so the left button is the attack.
            Driver.PointAt(Host.Input.ScreenSize / 2f);
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Driver.Apply();
                Host.Step(1);
            }
        }

        public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds * 60f));

        /// Q opens the weapon panel, the digit picks the gun.
        public void PickGun(Key digit)
        {
            Driver.Tap(Key.Q);
            Run(5);
            Driver.Tap(digit);
            Run(5);
        }

        /// Where the view line (the line the shots take) is as far ahead of the hero as given, along his heading.
        public Vector3 ViewLineAhead(float distance)
        {
            var eye = Hero._cameraController!.cam!.Owner;
            var forward = eye.Forward;
            var flat = Vector3.Normalize(forward with { Y = 0 });
            var heroAt = Hero.Owner.Position;
            float along = Vector3.Dot(heroAt + flat * distance - eye.Position, flat);
            return eye.Position + forward * (along / new Vector2(forward.X, forward.Z).Length());
        }

        /// A walker of the city brought to stand at a spot, facing the hero, hard to kill and not fighting back.
        public CivillianWalk StandingMan(Vector3 spot)
        {
            var all = new List<CivillianWalk>();
            for (int wait = 0; wait < 20; wait++, Host.StepSeconds(0.5f))
            {
                Engine.Require().Scenes.Active.FindAll(all);
                foreach (var walk in all)
                {
                    var agent = walk.Owner.Get<NavAgent>();
                    if (walk.IsLeaving || !walk.Owner.ActiveInHierarchy || !walk.Enabled || !agent.Exists() || !agent.IsActiveAndEnabled) continue;
                    agent.Warp(spot);
                    agent.IsStopped = true;
                    walk.Owner.Rotation = MathX.LookRotation((Hero.Owner.Position - spot) with { Y = 0 });
                    walk.CivilianHp = 100000;
                    walk.playDifferentAnimations = false;
                    return walk;
                }
                all.Clear();
            }
            throw new InvalidOperationException("no walker left in the city");
        }
    }

    [Fact]
    public void With_a_gun_picked_the_crosshair_shows_before_the_first_shot_on_the_chest_of_a_man_10_m_ahead()
    {
        var city = new City();
        Assert.False(city.Arms.crosshair!.ActiveInHierarchy, "the crosshair showed with bare hands");

        city.PickGun(Key.Digit1);
        city.RunSeconds(0.5f);

        Assert.True(city.Arms.crosshair.ActiveInHierarchy, "no crosshair with the pistol out before firing");
        float height = city.ViewLineAhead(10f).Y - city.Hero.Owner.Position.Y;
        Assert.True(height is > 1.1f and < 1.5f, $"the crosshair 10 m ahead sat {height:0.00} m above the ground, not on a man's chest");

        city.PickGun(Key.Digit0);
        city.RunSeconds(0.5f);
        Assert.False(city.Arms.crosshair.ActiveInHierarchy, "the crosshair stayed with bare hands again");
    }

    [Fact]
    public void The_hero_turns_to_the_aim_as_fire_mode_starts()
    {
        var city = new City();
        city.PickGun(Key.Digit2);
        // The view swings round to his right while he stands.
        city.Driver.DragLook(new Vector2(300, 0), 10);
        city.Run(20);
        var cam = city.Hero._cameraController!;
        float before = MathF.Abs(MathX.WrapAngle180(city.Hero.Owner.EulerAngles.Y - cam.heading));
        Assert.True(before > 20f, $"the drag did not turn the view away from the hero ({before:0}°)");

        city.Driver.Hold(MouseButton.Left, 6);
        city.Run(3);

        Assert.True(city.Hero.isFireMode, "the attack button did not start fire mode");
        float after = MathF.Abs(MathX.WrapAngle180(city.Hero.Owner.EulerAngles.Y - cam.heading));
        Assert.True(after < 2f, $"the hero stayed {after:0}° away from where the crosshair points");
    }

    [Theory]
    [InlineData(0f, 20)]
    [InlineData(1f, 0)]
    public void Of_twenty_shots_with_the_crosshair_on_a_man_10_m_away_all_hit_and_1_m_to_his_side_none(float aside, int hits)
    {
        var city = new City();
        city.PickGun(Key.Digit1);
        city.RunSeconds(0.5f);
        var onLine = city.ViewLineAhead(10f);
        var right = city.Hero._cameraController!.cam!.Owner.Right with { Y = 0 };
        var spot = (onLine + Vector3.Normalize(right) * aside) with { Y = city.Hero.Owner.Position.Y };
        var man = city.StandingMan(spot);
        var agent = man.Owner.Get<NavAgent>()!;
        city.Run(2);

        int landed = 0, shots = 0;
        var gun = city.Arms.activeWapon!.Get<AssaultRifle>()!;
        int hp = man.CivilianHp, rounds = gun.currentbullets + gun.totalbullets;
        city.Driver.Hold(MouseButton.Left, (int)(20 * AssaultRifle.FireInterval * 60f) + 10);
        while (shots < 20)
        {
            city.Run(1);
            // He stands where he is: the shot's flinch and a scream never walk him out of the crosshair.
            agent.Warp(spot);
            agent.IsStopped = true;
            if (man.CivilianHp < hp) landed++;
            hp = man.CivilianHp;
            shots = rounds - (gun.currentbullets + gun.totalbullets);
            Assert.True(city.Host.Clock.GameTime < 60, "the gun stopped firing");
        }
        city.Run(2);
        if (man.CivilianHp < hp) landed++;

        Assert.True(landed == hits, $"{landed} of 20 shots hit a man {aside} m to the side of the crosshair 10 m away");
        var feel = city.Hero.hitFeel!;
        // Off to his side a shot may still find someone or something beyond him; every shot is felt one way or the other.
        Assert.Equal(20, feel.shotsLanded + feel.shotsMissed);
        if (hits == 20) Assert.Equal(20, feel.shotsLanded);
        Assert.Equal(0, city.Host.Engine.ErrorCount);
    }

    /// Every shot kicks the gun and the view and is gone before the next; one that lands flashes the mark on the
    /// crosshair with the hit's sound, one into the street raises dust with the miss's whine.
    [Fact]
    public void A_shot_kicks_and_a_hit_flashes_the_mark_and_sounds_unlike_a_miss()
    {
        var city = new City();
        city.PickGun(Key.Digit1);
        city.RunSeconds(0.5f);
        var man = city.StandingMan(city.ViewLineAhead(10f) with { Y = city.Hero.Owner.Position.Y });
        city.Run(2);
        var feel = city.Hero.hitFeel!;
        var cam = city.Hero._cameraController!;
        var gun = city.Arms.activeWapon!;

        // A tap: one shot half a second later.
        city.Driver.Hold(MouseButton.Left, 10);
        float most = 0f, back = 0f;
        bool marked = false;
        for (int i = 0; i < 45; i++)
        {
            city.Run(1);
            most = MathF.Max(most, cam.Jolt.X);
            back = MathF.Max(back, gun.LocalPosition.Z);
            marked |= feel.hitMarker!.ActiveInHierarchy;
        }
        Assert.Equal(1, feel.shotsLanded);
        Assert.True(marked, "no mark on the crosshair for a shot that hit the man");
        Assert.Same(feel.hitSound, feel.lastClip);
        Assert.True(most > 0.5f, $"the view kicked only {most:0.00}°");
        Assert.True(back > 0.02f, $"the gun kicked back only {back:0.000} m");
        city.Run(30);
        Assert.True(cam.Jolt.Length() < 0.01f && gun.LocalPosition.Length() < 1e-3f, "the kick had not settled before the next shot");
        Assert.False(feel.hitMarker!.ActiveInHierarchy);

        man.Owner.Destroy();
        city.Run(2);
        city.Driver.Hold(MouseButton.Left, 10);
        city.Run(36);
        Assert.True(feel.shotsMissed >= 1);
        Assert.Same(feel.missSound, feel.lastClip);
        var dust = new List<ParticleSystem>();
        city.Host.Engine.Scenes.Active.FindAll(dust);
        Assert.Contains(dust, p => p.Owner.Name == "ImpactDust" && p.Owner.ActiveInHierarchy);
    }
}
