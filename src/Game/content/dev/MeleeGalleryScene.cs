using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The city with the play loop and a director for screenshots of two moves: "MovesGalleryMelee" brings a walker
/// 0.8 m in front of the hero, taps each of the four punches at him (frames 100, 140, 180, 220) and kicks him
/// (frame 270); "MovesGalleryRoof" stands the hero on a roof and throws the rope at a lower roof top (frame 90),
/// where he lands standing (about frame 150); "MovesGalleryTargets" leaves the hero to the player and, at frame 90,
/// stands one walker 1.5 m to his right and another 10 m ahead where the gun's crosshair rests, to punch and shoot.
public static class MeleeGalleryScene
{
    public const string MeleeName = "MovesGalleryMelee", RoofName = "MovesGalleryRoof", TargetsName = "MovesGalleryTargets";

    public static IEnumerable<float> BuildMelee(Scene scene) => Build(scene, roof: false);

    public static IEnumerable<float> BuildRoof(Scene scene) => Build(scene, roof: true);

    public static IEnumerable<float> BuildTargets(Scene scene) => Build(scene, roof: false, targets: true);

    private static IEnumerable<float> Build(Scene scene, bool roof, bool targets = false)
    {
        foreach (var progress in PlayCityScene.BuildPlaying(scene)) yield return progress;
        var city = scene.Find("City")?.Get<CityContent>();
        if (city is null) yield break;
        var director = SceneObject.Create("MeleeDirector").Add<MeleeDirector>();
        director.city = city;
        director.roof = roof;
        director.targets = targets;
    }
}

/// Scripts the hero for the melee and roof galleries, frame by frame.
public sealed class MeleeDirector : Behaviour
{
    public const int WalkerFrame = 90, FirstPunchFrame = 100, PunchGap = 40, KickFrame = 270;
    public const int RoofSetupFrame = 60, RoofThrowFrame = 90;
    public CityContent? city;
    public bool roof, targets;

    private CivillianWalk? walker;
    private int frame;

    protected override void Update()
    {
        frame++;
        var hero = CustomPlayerController.instance;
        if (!hero.Exists()) return;
        if (roof)
        {
            if (frame == RoofSetupFrame) StandOnRoof(hero);
            if (frame == RoofThrowFrame) ThrowAtLowerRoof(hero);
            return;
        }
        if (targets)
        {
            if (frame == WalkerFrame) StandTargets(hero);
            KeepTargetsStanding();
            return;
        }
        if (frame == WalkerFrame) BringWalker(hero);
        for (int i = 0; i < 4; i++)
        {
            int at = FirstPunchFrame + i * PunchGap;
            if (frame == at - 4) BringWalker(hero);
            if (frame == at)
            {
                hero.PunchDown();
                hero.mainCharAnimator?.SetInteger("WeakAttack", i + 1);
            }
            if (frame == at + 1) hero.PunchUp();
        }
        if (frame == KickFrame - 4) BringWalker(hero);
        if (frame == KickFrame) hero.Kick();
    }

    /// The nearest walking walker, stopped 0.8 m in front of the hero and facing him; the camera looks from the side.
    private void BringWalker(CustomPlayerController hero)
    {
        var body = hero.Owner;
        if (!walker.Exists())
        {
            var all = new List<CivillianWalk>();
            Engine.Require().Scenes.Active.FindAll(all);
            float best = float.MaxValue;
            foreach (var w in all)
            {
                var a = w.Owner.Get<NavAgent>();
                if (!a.Exists() || !a.IsActiveAndEnabled) continue;
                float d = Vector3.DistanceSquared(w.Owner.Position, body.Position);
                if (d < best) { best = d; walker = w; }
            }
        }
        if (!walker.Exists()) return;
        var agent = walker.Owner.Get<NavAgent>();
        if (!agent.Exists() || !agent.IsActiveAndEnabled) return;
        var flat = Vector3.Normalize(body.Forward with { Y = 0 });
        var spot = body.Position + flat * 0.8f;
        agent.Warp(spot);
        agent.IsStopped = true;
        walker.Owner.Rotation = MathX.LookRotation(-flat);
        walker.CivilianHp = 1000;
        var cam = hero._cameraController;
        if (cam.Exists()) cam.heading = MathX.ToEuler(body.Rotation).Y + 80f;
    }

    /// Two walkers standing still facing the hero: one 1.5 m to his right (out of arm's reach), one 10 m ahead.
    private void StandTargets(CustomPlayerController hero)
    {
        var body = hero.Owner;
        var flat = Vector3.Normalize(body.Forward with { Y = 0 });
        var right = Vector3.Normalize(body.Right with { Y = 0 });
        var all = new List<CivillianWalk>();
        Engine.Require().Scenes.Active.FindAll(all);
        targetSpots[0] = body.Position + right * 1.5f;
        targetSpots[1] = body.Position + flat * CustomPlayerController.AimDistance + right * CustomPlayerController.FireShoulderOffset;
        int placed = 0;
        foreach (var w in all)
        {
            if (placed == targetSpots.Length) break;
            var agent = w.Owner.Get<NavAgent>();
            if (!agent.Exists() || !agent.IsActiveAndEnabled || w.IsLeaving || w.isPoliceCharacter) continue;
            w.CivilianHp = TargetHp;
            w.playDifferentAnimations = false;
            standing[placed++] = w;
        }
        KeepTargetsStanding();
    }

    private const int TargetHp = 200;
    private readonly Vector3[] targetSpots = new Vector3[2];
    private readonly CivillianWalk?[] standing = new CivillianWalk?[2];

    /// Until a blow or a shot lands, each target stays on his spot facing the hero.
    private void KeepTargetsStanding()
    {
        var hero = CustomPlayerController.instance;
        if (!hero.Exists()) return;
        for (int i = 0; i < standing.Length; i++)
        {
            var w = standing[i];
            if (!w.Exists() || w.CivilianHp != TargetHp || !w.Owner.TryGet<NavAgent>(out var agent) || !agent.IsActiveAndEnabled) continue;
            if (Vector3.Distance(w.Owner.Position with { Y = 0 }, targetSpots[i] with { Y = 0 }) > 0.1f) agent.Warp(targetSpots[i]);
            agent.IsStopped = true;
            w.Owner.Rotation = MathX.LookRotation((hero.Owner.Position - w.Owner.Position) with { Y = 0 });
        }
    }

    private BuildingPlan? from;

    /// On the roof of the nearest plain building.
    private void StandOnRoof(CustomPlayerController hero)
    {
        if (city?.layout is not { } layout || !hero.motor.Exists()) return;
        float best = float.MaxValue;
        foreach (var b in layout.Buildings)
        {
            if (b.SetbackFraction > 0f || b.Height < 12f) continue;
            var c = new Vector3(b.Footprint.Center.X, 0f, b.Footprint.Center.Y);
            float d = Vector3.DistanceSquared(c, hero.Owner.Position with { Y = 0 });
            if (d < best) { best = d; from = b; }
        }
        if (from is null) return;
        hero.motor.Teleport(new Vector3(from.Footprint.Center.X, from.Height, from.Footprint.Center.Y), Quaternion.Identity);
    }

    /// The rope at the top of a lower roof 25 to 90 m away that the hero can see.
    private void ThrowAtLowerRoof(CustomPlayerController hero)
    {
        if (city?.layout is not { } layout || from is null) return;
        var eye = hero.Owner.Position + new Vector3(0f, 1.5f, 0f);
        foreach (var b in layout.Buildings)
        {
            if (b == from || b.SetbackFraction > 0f || b.Height > from.Height - 3f) continue;
            var top = new Vector3(b.Footprint.Center.X, b.Height, b.Footprint.Center.Y);
            float d = Vector3.Distance(top with { Y = 0 }, eye with { Y = 0 });
            if (d < 25f || d > 90f) continue;
            var dir = Vector3.Normalize(top - eye);
            if (!Physics.Raycast(eye, dir, out var hit, CustomPlayerController.RopeRange)) continue;
            if (!hit.Collider.Exists() || hit.Collider.Owner.Tag != "FreeClimb" || hit.Normal.Y < 0.7f) continue;
            hero.hit = hit;
            hero.targetBuilding = hit.Point;
            hero.is_target_a_building = true;
            var cam = hero._cameraController;
            if (cam.Exists()) cam.heading = MathX.ToEuler(MathX.LookRotation(dir with { Y = 0 })).Y + 30f;
            hero.ClickRopeBtn();
            return;
        }
    }
}
