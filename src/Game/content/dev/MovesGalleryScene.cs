using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The city with the play loop and a director that puts the hero through his moves on a fixed timeline, so that
/// screenshots at chosen frames show them: a kick that breaks a piece of street furniture (frames 60 to 140), then
/// a rope throw at a distant facade and the flight to it (from frame 150).
public static class MovesGalleryScene
{
    public const string Name = "MovesGallery";
    /// The same city where the hero yanks a traffic car with the rope instead (thrown at frame 90).
    public const string PullName = "MovesGalleryPull";

    public static IEnumerable<float> Build(Scene scene) => Build(scene, pull: false);

    public static IEnumerable<float> BuildPull(Scene scene) => Build(scene, pull: true);

    private static IEnumerable<float> Build(Scene scene, bool pull)
    {
        foreach (var progress in PlayCityScene.BuildPlaying(scene)) yield return progress;
        var city = scene.Find("City")?.Get<CityContent>();
        if (city is null) yield break;
        var director = SceneObject.Create("MovesDirector").Add<MovesDirector>();
        director.city = city;
        director.pull = pull;
    }
}

/// Scripts the hero for the moves gallery, frame by frame.
public sealed class MovesDirector : Behaviour
{
    public const int KickSetupFrame = 60, KickFrame = 75, RopeFrame = 150, CarFrame = 60, PullFrame = 90;
    public CityContent? city;
    public bool pull;
    private SceneObject? car;

    private int frame;

    protected override void Update()
    {
        frame++;
        var hero = CustomPlayerController.instance;
        if (!hero.Exists()) return;
        if (pull)
        {
            if (frame == CarFrame) PlaceCar(hero);
            if (frame > CarFrame && frame < PullFrame) CentreViewOnCar(hero);
            if (frame == PullFrame) ThrowAtCar(hero);
            return;
        }
        if (frame == KickSetupFrame) StandBeforeFurniture(hero);
        if (frame == KickSetupFrame + 1) SettleCamera(hero);
        if (frame == KickFrame) hero.Kick();
        if (frame == RopeFrame) ThrowAtFacade(hero);
    }

    private void StandBeforeFurniture(CustomPlayerController hero)
    {
        if (!city.Exists() || !hero.motor.Exists()) return;
        SceneObject? nearest = null;
        float best = float.MaxValue;
        foreach (var piece in city.furniture)
        {
            if (!piece.Exists() || piece.Tag != "WoodFence" && piece.Tag != "IronFence") continue;
            float d = Vector3.DistanceSquared(piece.Position, hero.Owner.Position);
            if (d < best) { best = d; nearest = piece; }
        }
        if (nearest is null) return;
        var side = nearest.Forward;
        var stand = nearest.Position + side * 0.95f;
        stand.Y = nearest.Position.Y;
        var face = MathX.LookRotation(new Vector3(-side.X, 0f, -side.Z));
        hero.motor.Teleport(stand, face);
        setupHeading = MathX.ToEuler(face).Y + 65f;
    }

    private float setupHeading = float.NaN;

    /// Once the hero's model stands at his new place, the camera goes straight to its pose beside him instead of
    /// sweeping across the city from the old one.
    private void SettleCamera(CustomPlayerController hero)
    {
        var cam = hero._cameraController;
        if (!cam.Exists() || float.IsNaN(setupHeading)) return;
        cam.SnapToTarget();
        cam.heading = setupHeading;
    }

    /// A traffic car 15 units ahead along the view, side on.
    private void PlaceCar(CustomPlayerController hero)
    {
        var template = Vehicles.CarTemplates.CreatePair(Vehicles.CarTemplates.Sedan).Traffic;
        var cam = hero._cameraController;
        var ahead = cam.Exists() && cam.cam.Exists() ? cam.cam.Owner.Forward with { Y = 0f } : hero.Owner.Forward;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : hero.Owner.Forward;
        var at = hero.Owner.Position + ahead * 15f;
        car = template.Copy(at, MathX.LookRotation(ahead) * MathX.Euler(0f, 90f, 0f), null);
        if (!car.Has<Skyline.Game.Vehicles.VehicleAI>()) car.Add<Skyline.Game.Vehicles.VehicleAI>();
    }

    /// Pitches the view, as a player would with the mouse, until the car sits in the middle of it, where the rope
    /// aims: the reticle then shows the car's mark before the throw.
    private void CentreViewOnCar(CustomPlayerController hero)
    {
        var cam = hero._cameraController;
        if (!car.Exists() || !cam.Exists() || !cam.cam.Exists()) return;
        float off = cam.cam.WorldToViewport(car.Position + new Vector3(0f, 0.8f, 0f)).Y - 0.5f;
        cam.pitch -= off * cam.cam.FieldOfView * 0.2f;
    }

    private void ThrowAtCar(CustomPlayerController hero)
    {
        if (!car.Exists()) return;
        var cam = hero._cameraController;
        // The rope's own aim takes the car in the middle of the view; without it the throw is aimed by hand.
        if (hero.targetToPullWithRope != car)
        {
            hero.targetBuilding = car.Position + new Vector3(0f, 0.8f, 0f);
            hero.targetToPullWithRope = car;
            hero.is_target_a_building = false;
        }
        hero.ClickRopeBtn();
        if (cam.Exists()) cam.heading = MathX.ToEuler(hero.Owner.Rotation).Y + 25f;
    }

    private void ThrowAtFacade(CustomPlayerController hero)
    {
        var body = hero.Owner;
        var origin = body.Position + new Vector3(0f, 1.5f, 0f);
        for (int i = 0; i < 36; i++)
        {
            var direction = Vector3.Transform(MathX.Forward, MathX.Euler(20f, i * 10f, 0f));
            if (!Physics.Raycast(origin, direction, out var hit, CustomPlayerController.RopeRange)) continue;
            if (!hit.Collider.Exists() || hit.Collider.Owner.Tag != "FreeClimb" || hit.Distance < 45f) continue;
            hero.hit = hit;
            hero.targetBuilding = hit.Point;
            hero.is_target_a_building = true;
            var cam = hero._cameraController;
            if (cam.Exists()) cam.heading = i * 10f + 20f;
            hero.ClickRopeBtn();
            return;
        }
    }
}
