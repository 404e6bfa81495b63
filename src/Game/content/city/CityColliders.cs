/*
 * Turns a finished city layout into static box colliders under one "City Colliders" object, then
 * adds colliders to objects that already exist in the scene. Ground, raised slabs, buildings,
 * fountains and planters come straight from the CityLayout. Hulls and triggers go onto the
 * furniture, doors and mission trigger held by CityContent, so those must be filled before Add
 * runs. In return Add records each building object in content.buildings. Trees and awnings feed
 * only a CameraObstacles component here.
 */
using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Packs.FollowCamera;

namespace Skyline.Game.Content.City;

/// The city's solid shapes, built from its layout: the ground and raised pavements, a box per building (every
/// building surface is climbable and a rope target), the furniture's hulls, and the door and mission triggers.
public static class CityColliders
{
    public const string ClimbableTag = "FreeClimb";
    private const float SlabDepth = 1f;

    public static void Add(SceneObject root, CityLayout city, CityContent content)
    {
        var solids = SceneObject.Create("City Colliders", root);

        // One slab carries every street at height 0 and the fields round the city; raised areas sit on it.
        var ground = SceneObject.Create("Ground Collider", solids);
        ground.IsStatic = true;
        ground.Add<BoxCollider>().Size = new Vector3(1800f, SlabDepth, 1800f);
        // The box is centred on its object, so lowering it by half its depth puts the top face at
        // height 0.
        ground.Position = new Vector3(0, -SlabDepth / 2, 0);
        foreach (var s in city.Surfaces)
        {
            // Surfaces at street height need no box of their own, since the ground slab's top is
            // already there.
            if (s.Height <= 0f) continue;
            var slab = SceneObject.Create($"{s.Kind} Collider", solids);
            slab.IsStatic = true;
            slab.Add<BoxCollider>().Size = new Vector3(s.Rect.Width, SlabDepth, s.Rect.Depth);
            // Center.Y of a ground rectangle is the world's Z. A surface at height 0.2 gets a slab
            // centred at -0.3, so its top is level with the surface and the rest sinks into the
            // ground slab.
            slab.Position = new Vector3(s.Rect.Center.X, s.Height - SlabDepth / 2, s.Rect.Center.Y);
        }

        CitySurroundings.AddColliders(solids);

        var buildings = SceneObject.Create("Buildings", solids);
        for (int i = 0; i < city.Buildings.Count; i++)
        {
            var p = city.Buildings[i];
            var obj = SceneObject.Create(p.Kind == BuildingKind.Ordinary ? $"Building {i}" : p.Kind.ToString(), buildings);
            obj.Tag = ClimbableTag;
            obj.IsStatic = true;
            obj.Position = new Vector3(p.Footprint.Center.X, p.Base, p.Footprint.Center.Y);
            // Height is measured from 0, not from Base, so the box sizes subtract Base. With
            // Height 40, SetbackFraction 0.25 and Base 0, the body ends at 30 and the upper box
            // fills 30 to 40.
            float bodyTop = p.SetbackFraction > 0 ? p.Height * (1 - p.SetbackFraction) : p.Height;
            var body = obj.Add<BoxCollider>();
            body.Size = new Vector3(p.Footprint.Width, bodyTop - p.Base, p.Footprint.Depth);
            body.Center = new Vector3(0, (bodyTop - p.Base) / 2, 0);
            if (p.SetbackFraction > 0)
            {
                // A shorter side of 12 gives an inset of 2.4; from 20 upward it stays at 4. The
                // upper box so keeps at least 60% of the shorter side.
                float inset = MathF.Min(4f, MathF.Min(p.Footprint.Width, p.Footprint.Depth) * 0.2f);
                var top = obj.Add<BoxCollider>();
                top.Size = new Vector3(p.Footprint.Width - 2 * inset, p.Height - bodyTop, p.Footprint.Depth - 2 * inset);
                top.Center = new Vector3(0, bodyTop - p.Base + (p.Height - bodyTop) / 2, 0);
            }
            content.buildings.Add(obj);
        }

        // Trees keep the follow camera out of their trunks and canopies (the shapes of CityGeometry's tree).
        var keepOut = SceneObject.Create("Camera Obstacles", solids).Add<CameraObstacles>();
        foreach (var prop in city.Props)
        {
            if (prop.Kind != PropKind.Tree) continue;
            float s = prop.Scale;
            keepOut.AddPillar(prop.Position, 3.2f * s, 0.16f * s + 0.05f);
            keepOut.AddSphere(prop.Position + new Vector3(0, 4.1f * s, 0), 1.7f * s);
        }
        // The shop fronts' awnings, so the camera stays under one rather than look down on it from above.
        foreach (var p in city.Buildings)
            foreach (var (centre, length, outward) in CityGeometry.AwningSpots(city, p))
            {
                // An awning that faces along Z has its length along X, and the other way round.
                bool alongX = MathF.Abs(outward.Z) > 0.5f;
                keepOut.AddBox(centre, alongX ? new Vector3(length, 0.5f, 1.5f) : new Vector3(1.5f, 0.5f, length));
            }

        foreach (var prop in city.Props)
        {
            if (prop.Kind != PropKind.Fountain) continue;
            var basin = SceneObject.Create("Fountain Collider", solids);
            basin.IsStatic = true;
            basin.Add<BoxCollider>().Size = new Vector3(7.5f * prop.Scale, 0.6f, 7.5f * prop.Scale);
            // Half of the fixed 0.6 height, so the basin rests on the prop's position whatever its
            // scale.
            basin.Position = prop.Position + new Vector3(0, 0.3f, 0);
        }
        foreach (var r in city.Planters)
        {
            var bed = SceneObject.Create("Planter Collider", solids);
            bed.IsStatic = true;
            bed.Add<BoxCollider>().Size = new Vector3(r.Width, 0.4f, r.Depth);
            bed.Position = new Vector3(r.Center.X, CityDimensions.KerbHeight + 0.2f, r.Center.Y);
        }

        foreach (var piece in content.furniture)
        {
            // The tag selects the intact model used as the hull, so it must be set on the piece
            // beforehand.
            var hull = piece.Add<MeshCollider>();
            hull.Convex = true;
            hull.Mesh = StreetFurniture.Intact(piece.Tag);
        }

        foreach (var (door, plan) in content.doors) AddTrigger(door, plan.Size);
        if (content.missionTrigger.Exists()) AddTrigger(content.missionTrigger, city.MissionTrigger.Size);
    }

    private static void AddTrigger(SceneObject obj, Vector3 size)
    {
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
    }
}
