/*
 * Lays out a five by five grid of box towers with the centre left open, then describes it to the
 * play loop through a GamePlayLayout. Ground and buildings are passed as solid roots, so anything
 * parented under them goes along. The layout must be filled before GamePlaySceneSetup.Attach
 * receives it.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// A small block of climbable towers and low walls around a plaza with the whole play loop attached, for trying the
/// hero's moves before the full city is in the build.
public static class PlayCoreScene
{
    public const string Name = "PlayCore";

    public static void Build(Scene scene)
    {
        scene.Environment.FogNear = 80f;
        scene.Environment.FogFar = 320f;

        var ground = SceneObject.Create("Ground");
        MeshRenderer.Attach(ground, MeshFactory.Box(new Vector3(400, 0.2f, 400)), new Material("asphalt", Color.Hex("#5A5F66")));
        ground.LocalPosition = new Vector3(0, -0.1f, 0);

        var buildings = SceneObject.Create("Buildings");
        var facade = new[] { "#B8A48C", "#8FA3B5", "#C9B79C", "#9C8F86", "#A7B39A" };
        int n = 0;
        for (int x = -2; x <= 2; x++)
        for (int z = -2; z <= 2; z++)
        {
            if (x == 0 && z == 0) continue;
            // Adding 40 cancels the lowest sum, -14 - 26, so the remainder stays within 0 to 4 and
            // heights are 10, 17, 24, 31 or 38. For x = 1, z = 0: 47 % 5 = 2, giving 24.
            float height = 10f + ((x * 7 + z * 13 + 40) % 5) * 7f;
            var b = SceneObject.Create($"Building{n}", buildings);
            b.Tag = "FreeClimb";
            MeshRenderer.Attach(b, MeshFactory.Box(new Vector3(14, height, 14)), new Material("facade", Color.Hex(facade[n % facade.Length])));
            b.LocalPosition = new Vector3(x * 30f, height / 2f, z * 30f);
            n++;
        }
        var kerb = SceneObject.Create("LowWall", buildings);
        MeshRenderer.Attach(kerb, MeshFactory.Box(new Vector3(6, 0.3f, 1)), new Material("kerb", Color.Hex("#D0D0C8")));
        kerb.LocalPosition = new Vector3(4, 0.15f, -6);

        // Set before Attach, as PlayCityScene does for its fresh start.
        GamePlayManager.isEnteredFromMainMenu = true;
        var layout = new GamePlayLayout { playerStart = new PlacePose(new Vector3(0, 0, 6), 0f) };
        layout.solidRoots.Add(ground);
        layout.solidRoots.Add(buildings);
        GamePlaySceneSetup.Attach(scene, layout);
    }
}
