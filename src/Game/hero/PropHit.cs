using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Breakable street furniture (fences, poles, phone booths): a kick or a fast car replaces the intact piece by a
/// loose copy with the broken mesh, tagged "Kickable".
public sealed class PropHit : Behaviour
{
    /// A car slower than this only bumps the piece.
    public const float BreakSpeed = 5f;
    public const float BrokenMass = 1f;

    public bool collideOnce = true;

    protected override void OnCreated() => collideOnce = true;

    /// A moving vehicle's sweep touched this piece; collision is the vehicle's transform.
    public void GetHit(SceneObject collision)
    {
        if (!collision.Exists() || collision.Name.Contains("Detector") || !collideOnce) return;
        var body = collision.Get<PhysicsBody>() ?? collision.Root.Get<PhysicsBody>();
        if (!body.Exists() || body.Speed < BreakSpeed) return;
        if (BrokenMesh(Owner.Tag) is null) return;
        collideOnce = false;
        Break(Owner, CollisionDetection.Discrete);
    }

    /// The broken mesh of a furniture tag, or none for any other tag.
    public static Mesh? BrokenMesh(string tag)
    {
        var meshes = GamePlayManager.instance.Exists() ? GamePlayManager.instance.kicableObjects : null;
        if (meshes is null) return null;
        return tag switch
        {
            "IronFence" => meshes.IronFenceMesh,
            "WoodFence" => meshes.WoodFenceMesh,
            "Poll" => meshes.PollMesh,
            "Poll2" => meshes.Poll2Mesh,
            "Poll3" => meshes.Poll3Mesh,
            "Phone" => meshes.PhoneMesh,
            _ => null,
        };
    }

    public static bool IsFurnitureTag(string tag) =>
        tag is "IronFence" or "WoodFence" or "Poll" or "Poll2" or "Poll3" or "Phone";

    /// Replaces the intact piece by a loose copy with the same name under the same parent and returns its body.
    public static PhysicsBody Break(SceneObject piece, CollisionDetection detection)
    {
        var broken = BrokenMesh(piece.Tag);
        var copy = piece.Copy(piece.Position, piece.Rotation, piece.Parent);
        piece.Destroy();
        if (copy.Get<PropHit>() is { } prop)
        {
            prop.collideOnce = false;
            prop.Enabled = false;
        }
        copy.IsStatic = false;
        copy.Name = piece.Name;
        copy.Tag = "Kickable";
        var hull = copy.Get<MeshCollider>() ?? copy.Add<MeshCollider>();
        hull.Convex = true;
        if (broken is not null)
        {
            hull.Mesh = broken;
            if (copy.Get<MeshRenderer>() is { } renderer) renderer.Mesh = broken;
        }
        var body = copy.Get<PhysicsBody>() ?? copy.Add<PhysicsBody>();
        body.Mass = BrokenMass;
        body.UseGravity = true;
        body.IsKinematic = false;
        body.CollisionDetection = detection;
        return body;
    }

    /// Breaks a kicked piece and sends it flying along the kick.
    public static void BreakByKick(SceneObject piece, Vector3 direction, float impulse)
    {
        var body = Break(piece, CollisionDetection.Continuous);
        body.AddForce(direction * impulse, ForceMode.Impulse);
    }
}
