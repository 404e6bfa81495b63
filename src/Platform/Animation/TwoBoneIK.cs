using System.Numerics;

namespace Skyline.Platform;

/// Bends a three-bone chain (shoulder-elbow-wrist, hip-knee-ankle) so its end reaches a target.
public static class TwoBoneIK
{
    /// Rotates upper and middle so end lands on target. The limb bends the way it already bends (or towards hint
    /// when it is straight); a target out of reach leaves the limb straight, pointing at it.
    public static void Solve(SceneObject upper, SceneObject middle, SceneObject end, Vector3 target, Vector3 hint)
    {
        Vector3 pa = upper.Position, pb = middle.Position, pc = end.Position;
        float l1 = Vector3.Distance(pa, pb), l2 = Vector3.Distance(pb, pc);
        var toTarget = target - pa;
        float d = toTarget.Length();
        if (d < 1e-5f || l1 < 1e-5f || l2 < 1e-5f) return;
        var dir = toTarget / d;

        var bend = (pb - pa) - dir * Vector3.Dot(pb - pa, dir);
        if (bend.LengthSquared() < l1 * l1 * 1e-4f) bend = hint - dir * Vector3.Dot(hint, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        bend = Vector3.Normalize(bend);

        Vector3 mid, tip;
        if (d >= l1 + l2)
        {
            mid = pa + dir * l1;
            tip = pa + dir * (l1 + l2);
        }
        else
        {
            float reach = MathF.Max(d, MathF.Abs(l1 - l2) + 1e-4f);
            float cos = Math.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach), -1f, 1f);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            mid = pa + dir * (l1 * cos) + bend * (l1 * sin);
            tip = pa + dir * reach;
        }

        upper.Rotation = MathX.FromToRotation(pb - pa, mid - pa) * upper.Rotation;
        Vector3 nb = middle.Position, nc = end.Position;
        middle.Rotation = MathX.FromToRotation(nc - nb, tip - nb) * middle.Rotation;
    }
}
