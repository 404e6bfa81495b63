using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Hides the hero's body (and what he wears) while the follow camera sits so close that it would look into it,
/// and shows it again once the camera has backed off. The camera reports where it went after each update.
public sealed class HeroBodyFade : Behaviour
{
    /// Closer than this to the body's axis the eye is inside him (his capsule's radius plus the near plane).
    public const float InsideDistance = 0.42f;
    /// The body hides when the eye comes within this of his axis, and shows again beyond ShowDistance.
    public const float HideDistance = 0.75f;
    public const float ShowDistance = 0.9f;

    public SceneObject? model;
    private readonly List<MeshRenderer> hidden = [];
    public bool IsHidden { get; private set; }

    /// Called by the camera once it is placed for the frame.
    public void CameraPlaced(Vector3 eye)
    {
        var hero = Owner.Get<CustomPlayerController>();
        if (hero is null) return;
        float d = DistanceToBody(hero, eye);
        if (!IsHidden && d < HideDistance) Hide(true);
        else if (IsHidden && d > ShowDistance) Hide(false);
    }

    private void Hide(bool on)
    {
        IsHidden = on;
        if (on)
        {
            hidden.Clear();
            if (!model.Exists()) return;
            foreach (var r in model.GetAllInChildren<MeshRenderer>())
            {
                if (!r.Enabled) continue;
                r.Enabled = false;
                hidden.Add(r);
            }
        }
        else
        {
            foreach (var r in hidden) if (r.Exists()) r.Enabled = true;
            hidden.Clear();
        }
    }

    protected override void OnDisabled()
    {
        if (IsHidden) Hide(false);
    }

    /// How far a point is from the hero's body: from the segment between his hips and the top of his head (he
    /// leans, flies and hangs on walls, so the bones tell where he is) and from the one between his hips and his
    /// feet; from an upright segment over his position when he has no rig.
    public static float DistanceToBody(CustomPlayerController hero, Vector3 point)
    {
        var rig = hero.charModel.Exists() ? hero.charModel.Get<HumanRig>() : null;
        if (rig is null) return DistanceToSegment(point, hero.Owner.Position + new Vector3(0, 0.3f, 0), hero.Owner.Position + new Vector3(0, 1.75f, 0));
        var hips = rig.GetBone(HumanBone.Hips).Position;
        var head = rig.GetBone(HumanBone.Head);
        var feet = (rig.GetBone(HumanBone.LeftFoot).Position + rig.GetBone(HumanBone.RightFoot).Position) * 0.5f;
        return MathF.Min(DistanceToSegment(point, hips, head.Position + head.Up * 0.16f), DistanceToSegment(point, hips, feet));
    }

    /// Whether any part of the hero's body is drawn.
    public static bool BodyShown(CustomPlayerController hero)
    {
        if (!hero.charModel.Exists() || !hero.charModel.ActiveInHierarchy) return false;
        var body = hero.charModel.GetInChildren<MeshRenderer>();
        return body is not null && body.Enabled;
    }

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
