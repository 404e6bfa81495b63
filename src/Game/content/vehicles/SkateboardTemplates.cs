using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;

namespace Skyline.Game.Content.Vehicles;

/// Skateboards: the street board that lies about (its collider tagged "Skateboard"), and the bare board model that
/// walkers carry and the hero stands on.
public static class SkateboardTemplates
{
    public const string Tag = "Skateboard";
    public const float Length = 0.8f, Width = 0.22f;

    private static Mesh? mesh;
    private static Material? material;

    /// The board's deck, trucks and wheels; its origin is on the ground under the board's middle.
    public static Mesh Mesh => mesh ??= Build();

    public static Material Material => material ??= new Material("skateboard", Color.White);

    /// A board lying in the street, ready to be ridden.
    public static SceneObject StreetBoard()
    {
        var root = SceneObject.CreateTemplate("Skateboard");
        root.Tag = Tag;
        MeshRenderer.Attach(root, Mesh, Material);
        var box = root.Add<BoxCollider>();
        box.Size = new Vector3(Width, 0.14f, Length);
        box.Center = new Vector3(0, 0.07f, 0);
        BlobShadows.Attach(root, 0.5f, 1.0f);
        return root;
    }

    /// The board alone, for a rider's feet or a walker's hand.
    public static SceneObject BoardModel(string name, SceneObject? parent = null)
    {
        var board = parent is null ? SceneObject.CreateTemplate(name) : SceneObject.Create(name, parent);
        MeshRenderer.Attach(board, Mesh, Material);
        return board;
    }

    private static Mesh Build()
    {
        var b = new MeshBuilder("skateboard");
        b.VertexColor = Color.Hex("#E8833A");
        b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(Width, 0.025f, Length - 0.1f), Quaternion.Identity);
        b.AddBox(new Vector3(0, 0.115f, -Length / 2 + 0.03f), new Vector3(Width * 0.9f, 0.025f, 0.1f), MathX.Euler(-20f, 0, 0));
        b.AddBox(new Vector3(0, 0.115f, Length / 2 - 0.03f), new Vector3(Width * 0.9f, 0.025f, 0.1f), MathX.Euler(20f, 0, 0));
        b.VertexColor = Color.Hex("#2E3440");
        b.AddBox(new Vector3(0, 0.112f, 0), new Vector3(Width * 0.85f, 0.004f, Length * 0.8f), Quaternion.Identity);
        b.VertexColor = Color.Hex("#B9BDC2");
        foreach (float z in new[] { -0.26f, 0.26f }) b.AddBox(new Vector3(0, 0.07f, z), new Vector3(0.16f, 0.03f, 0.04f), Quaternion.Identity);
        b.VertexColor = Color.Hex("#F4F1EA");
        foreach (float z in new[] { -0.26f, 0.26f })
            foreach (float x in new[] { -0.09f, 0.09f })
                b.AddBox(new Vector3(x, 0.03f, z), new Vector3(0.035f, 0.06f, 0.06f), Quaternion.Identity);
        return b.Build();
    }
}
