using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// The city's side of the play hook: the generated city's named places become the flow's points, and a city that
/// carries no colliders of its own gets solid boxes for its ground, pavements and buildings (buildings climbable).
public static partial class GamePlaySceneSetup
{
    /// Called by the city scene's builder once the city is laid out.
    public static GamePlayRig AttachToCity(Scene scene, CityContent city)
    {
        var plan = city.layout;
        var layout = new GamePlayLayout();
        if (plan is not null)
        {
            layout.playerStart = Marker(plan, "playerStartPos") ?? layout.playerStart;
            layout.casinoEnterPos = Marker(plan, "casinoEnterPos");
            layout.casinoOuterPos = Marker(plan, "casinoOuterPos");
            layout.barberShopEnterPos = Marker(plan, "barberShopEnterPos");
            layout.barberShopOutPos = Marker(plan, "barberShopOutPos");
            layout.bankEnterShop = Marker(plan, "bankEnterShop");
            layout.bankOuterShop = Marker(plan, "bankOuterShop");
            layout.saveGirlMissionPos = Marker(plan, "saveGirlMissionPos");
            if (city.Owner.GetInChildren<Collider>(includeInactive: true) is null) AddCityColliders(city.Owner, plan);
        }
        var rig = Attach(scene, layout);
        Content.FrontEnd.ShopScreen.Build(rig, layout.playerStart);
        HeroMoves.AttachToCity(city);
        if (rig.camera.Owner.TryGet<Camera>(out var view)) view.Depth = 10f;
        if (rig.manager.miniMap.Exists()) rig.manager.miniMap.mapPicture = city.map;
        rig.hud.ShowCityPicture(city.map, CityMap.HalfSpan);
        rig.hud.SetMapLegend((CityMap.BankMark, "BANK"), (CityMap.BarberMark, "BARBER SHOP"), (CityMap.CasinoMark, "CASINO"), (CityMap.MissionMark, "SAVE HER"));
        People.PeopleSceneSetup.Attach(scene, city, rig.manager);
        Vehicles.TrafficSceneSetup.Attach(city, rig.manager);
        Vehicles.BikeSceneSetup.Attach(city, rig.manager);
        AttachDoors(rig, city);
        AttachSaveGirlMission(rig, city);
        return rig;
    }

    private static PlacePose? Marker(CityLayout plan, string name)
    {
        foreach (var m in plan.Markers)
            if (m.Name == name) return new PlacePose(m.Position, m.Yaw);
        return null;
    }

    /// Ground, raised surfaces and buildings as boxes, under one root so a later collider pass can replace them.
    private static void AddCityColliders(SceneObject cityRoot, CityLayout plan)
    {
        var root = SceneObject.Create("PlayColliders", cityRoot);
        Solid(root, "Ground", new Vector3(0, -0.5f, 0), new Vector3(1600, 1, 1600), "Untagged");
        foreach (var s in plan.Surfaces)
        {
            if (s.Height <= 0.01f) continue;
            var c = s.Rect.Center;
            Solid(root, "Surface", new Vector3(c.X, s.Height * 0.5f, c.Y), new Vector3(s.Rect.Width, s.Height, s.Rect.Depth), "Untagged");
        }
        foreach (var b in plan.Buildings)
        {
            var c = b.Footprint.Center;
            // The setback's narrower top is left out: the box stops at the main body's roof, where the climb ends.
            float height = b.SetbackFraction > 0f ? b.Height * (1f - b.SetbackFraction) : b.Height;
            Solid(root, "Building", new Vector3(c.X, height * 0.5f, c.Y), new Vector3(b.Footprint.Width, height, b.Footprint.Depth), FreeClimbTag);
        }
    }

    public const string FreeClimbTag = "FreeClimb";

    private static void Solid(SceneObject parent, string name, Vector3 centre, Vector3 size, string tag)
    {
        var obj = SceneObject.Create(name, parent);
        obj.IsStatic = true;
        obj.Tag = tag;
        obj.LocalPosition = centre;
        obj.Add<BoxCollider>().Size = size;
    }
}
