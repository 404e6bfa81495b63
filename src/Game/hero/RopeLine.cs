using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The rope as a two-point line, drawn as a thin box stretched between its points and redrawn after animation so
/// that the end in the hand follows the throwing arm.
public sealed class RopeLine : Behaviour
{
    public const float Thickness = 0.035f;

    /// Point 0 follows this object while shown (the hand); point 1 stays where it was set.
    public SceneObject? startAnchor;
    public readonly Vector3[] points = new Vector3[2];
    public SceneObject? strand;

    public bool IsShown => strand.Exists() && strand.ActiveSelf;

    public static RopeLine Build(string name, Color colour)
    {
        var obj = SceneObject.Create(name);
        var rope = obj.Add<RopeLine>();
        var strand = SceneObject.Create("Strand", obj);
        var material = new Material("rope", colour) { Shading = Shading.Unlit };
        MeshRenderer.Attach(strand, MeshFactory.Box(Vector3.One), material);
        strand.SetActive(false);
        rope.strand = strand;
        return rope;
    }

    public void SetPosition(int index, Vector3 point)
    {
        points[index] = point;
        Redraw();
    }

    public void Show(bool on)
    {
        if (!strand.Exists()) return;
        strand.SetActive(on);
        if (on) Redraw();
    }

    protected override void AfterAnimation()
    {
        if (!IsShown) return;
        if (startAnchor.Exists()) points[0] = startAnchor.Position;
        Redraw();
    }

    private void Redraw()
    {
        if (!strand.Exists()) return;
        var along = points[1] - points[0];
        float length = along.Length();
        if (length < 1e-4f) { strand.LocalScale = Vector3.Zero; return; }
        strand.Position = (points[0] + points[1]) * 0.5f;
        strand.Rotation = MathX.LookRotation(along / length, MathF.Abs(along.Y) > 0.99f * length ? Vector3.UnitX : Vector3.UnitY);
        strand.LocalScale = new Vector3(Thickness, Thickness, length);
    }
}
