using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// Blows dent the player's car where they land: the body shell's vertices round the point are pushed in along the
/// blow, more the harder it was, up to a limit. The car gets its own copy of the shell the first time (the
/// template's mesh is shared by every car of its style). Drawing only: the car's health is the hit's business.
public sealed class CarDents : Behaviour
{
    /// Closing speed (m/s) from which a blow dents, and at which it dents fullest.
    public float dentFrom = 4f, dentFull = 20f;
    /// Reach (m) of a dent round its point, its depth at the fullest, and how far in a panel can ever go.
    public float radius = 0.8f, depth = 0.24f, deepest = 0.35f;

    private Mesh? mesh;
    private Vector3[] rest = [];
    private MeshRenderer? shell;

    /// Blows that have dented the car.
    public int Dents { get; private set; }
    /// How far (m) the shell is pushed in at its most dented point.
    public float DeepestDent { get; private set; }

    /// Dents the shell round a world point, pushed along `push` (out of what was hit, into the car).
    public void Dent(Vector3 point, Vector3 push, float closingSpeed)
    {
        float strength = Math.Clamp((closingSpeed - dentFrom) / (dentFull - dentFrom), 0f, 1f);
        if (strength <= 0f || push.LengthSquared() < 1e-6f || !Own()) return;
        var body = shell!.Owner;
        var local = body.InverseTransformPoint(point);
        var inward = Vector3.Normalize(body.InverseTransformDirection(push));
        var positions = mesh!.Positions;
        bool moved = false;
        for (int i = 0; i < positions.Length; i++)
        {
            float d = Vector3.Distance(positions[i], local);
            if (d >= radius) continue;
            float fall = 1f - d / radius;
            var pushed = positions[i] + inward * (depth * strength * fall * fall);
            // Never further in than the deepest a panel goes from where it was built.
            var offset = pushed - rest[i];
            float far = offset.Length();
            if (far > deepest) pushed = rest[i] + offset * (deepest / far);
            positions[i] = pushed;
            DeepestDent = MathF.Max(DeepestDent, MathF.Min(far, deepest));
            moved = true;
        }
        if (!moved) return;
        Dents++;
        Reshade(mesh);
    }

    /// The car's own copy of its shell, made on the first dent.
    private bool Own()
    {
        if (mesh is not null) return true;
        shell = Owner.Get<CarRig>()?.body?.Get<MeshRenderer>();
        if (shell?.Mesh is not { } shared) return false;
        mesh = new Mesh
        {
            Name = shared.Name + " (dented)",
            Positions = (Vector3[])shared.Positions.Clone(),
            Normals = (Vector3[])shared.Normals.Clone(),
            Uvs = (Vector2[])shared.Uvs.Clone(),
            Colors = (Color[])shared.Colors.Clone(),
            Indices = (int[])shared.Indices.Clone(),
        };
        mesh.SubMeshes.AddRange(shared.SubMeshes);
        rest = (Vector3[])shared.Positions.Clone();
        shell.Mesh = mesh;
        return true;
    }

    /// Flat shading again for the moved faces.
    private static void Reshade(Mesh mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            if (face.LengthSquared() < 1e-12f) continue;
            face = Vector3.Normalize(face);
            n[idx[t]] = n[idx[t + 1]] = n[idx[t + 2]] = face;
        }
        mesh.RecalculateBounds();
        mesh.MarkChanged();
    }
}
