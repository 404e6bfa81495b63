using System.Numerics;
using static Skyline.Game.Content.City.CityDimensions;

namespace Skyline.Game.Content.City;

// Street lamps, trees and the breakable furniture along the pavements.
public static partial class CityGenerator
{
    /// <summary>
    /// Distances from the corner where an edge starts. Trees at 31 and 51.5 fall between the lamps
    /// at 20, 41 and 62.
    /// </summary>
    private static readonly float[] LampOffsets = [20f, 41f, 62f];
    private static readonly float[] TreeOffsets = [10.5f, 31f, 51.5f, 72f];

    private static void AddStreetFurniture(CityLayout city, Random random)
    {
        foreach (var block in city.Blocks)
        {
            int edgeIndex = 0;
            int signEdge = random.Next(4), phoneEdge = random.NextDouble() < 0.55 ? random.Next(4) : -1, bollardEdge = random.Next(4);
            foreach (var (a, b) in Edges(block.Outer))
            {
                var dir = Vector3.Normalize(b - a);
                // Edges go round the block so that this turns their direction towards it.
                var inward = new Vector3(dir.Z, 0, -dir.X);
                float yawAlong = YawFacing(inward);
                Vector3 At(float along, float fromKerb) => a + dir * along + inward * fromKerb;

                foreach (float s in LampOffsets)
                    AddIfClear(city, At(s, 0.6f), p => city.Props.Add(new PropPlan(PropKind.Lamp, p, YawFacing(-inward), 1f)));
                if (block.Kind == BlockKind.Buildings)
                    foreach (float s in TreeOffsets)
                        AddIfClear(city, At(s, 1.1f), p => city.Props.Add(new PropPlan(PropKind.Tree, p, (float)random.NextDouble() * 360f, 0.85f + 0.3f * (float)random.NextDouble())));
                if (edgeIndex == signEdge) AddIfClear(city, At(15f, 0.5f), p => city.Furniture.Add(new FurniturePlan("Poll2", p, yawAlong)));
                if (edgeIndex == bollardEdge)
                    for (int n = 0; n < 3; n++)
                        AddIfClear(city, At(26f + n * 1.6f, 0.35f), p => city.Furniture.Add(new FurniturePlan("Poll", p, yawAlong)));
                if (edgeIndex == phoneEdge) AddIfClear(city, At(46f, PavementWidth - 1f), p => city.Furniture.Add(new FurniturePlan("Phone", p, YawFacing(-inward))));
                edgeIndex++;
            }
        }

        // Traffic-light poles on two opposite corners of every inner intersection, each by the kerb its block's
        // lane comes in along and past the zebra there: a car turning right round the corner itself swings its
        // side over the pavement corner, so a pole on the corner stood inside it.
        for (int i = 1; i < Blocks; i++)
            for (int j = 1; j < Blocks; j++)
            {
                float o = RoadHalfWidth + 0.7f, along = ZebraFar + 1.5f;
                city.Furniture.Add(new FurniturePlan("Poll3", new(Line(i) + o, KerbHeight, Line(j) + along), 135f));
                city.Furniture.Add(new FurniturePlan("Poll3", new(Line(i) - o, KerbHeight, Line(j) - along), -45f));
            }
    }

    /// Keeps the spaces in front of the doors free.
    private static void AddIfClear(CityLayout city, Vector3 position, Action<Vector3> add)
    {
        // Height is ignored. A rejected tree also skips its random draws, because those happen
        // inside the callback.
        foreach (var door in city.Doors)
            if (Vector2.Distance(new(door.Center.X, door.Center.Z), new(position.X, position.Z)) < 9f) return;
        add(position);
    }
}
