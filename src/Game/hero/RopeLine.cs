using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The rope as a two-point line, a camera-facing ribbon redrawn after animation so that the end in the hand follows
/// the throwing arm.
public sealed class RopeLine : Behaviour
{
    public const float Thickness = 0.045f;
    /// The far end is drawn wider, so a rope to a facade forty metres off still reads as one line to it.
    public const float FarThickness = 0.11f;

    /// Point 0 follows this object while shown (the hand); point 1 stays where it was set.
    public SceneObject? startAnchor;
    /// Point 1 rides on this object while set (a car the rope is pulling), at endOffset in its space.
    public SceneObject? endAnchor;
    public Vector3 endOffset;
    public readonly Vector3[] points = new Vector3[2];
    public SceneObject? strand;

    public bool IsShown => strand.Exists() && strand.ActiveSelf;

    public static RopeLine Build(string name, Color colour)
    {
        var obj = SceneObject.Create(name);
        var rope = obj.Add<RopeLine>();
        var strand = SceneObject.Create("Strand", obj);
        var line = LineRenderer.Attach(strand, Vector3.Zero, Vector3.Zero, Thickness, colour);
        line.EndWidth = FarThickness;
        strand.SetActive(false);
        rope.strand = strand;
        return rope;
    }

    public void SetPosition(int index, Vector3 point)
    {
        points[index] = point;
        if (index == 1) endAnchor = null;
        Redraw();
    }

    /// Ties point 1 to a moving object at the given world point on it.
    public void AttachEnd(SceneObject anchor, Vector3 worldPoint)
    {
        endAnchor = anchor;
        endOffset = anchor.InverseTransformPoint(worldPoint);
        points[1] = worldPoint;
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
        if (endAnchor.Exists()) points[1] = endAnchor.TransformPoint(endOffset);
        Redraw();
    }

    private void Redraw()
    {
        if (!strand.Exists() || strand.Get<LineRenderer>() is not { } line) return;
        line.SetPositions(points[0], points[1]);
    }
}
