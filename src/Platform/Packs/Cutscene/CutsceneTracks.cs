using System.Numerics;

namespace Skyline.Platform.Packs.Cutscene;

/// One track of a cutscene: its state is a function of the cutscene's time alone, so a cutscene can be sought to
/// any moment (or skipped to its end) and look exactly as if it had played there.
public abstract class CutsceneTrack
{
    /// When the track's last key is reached.
    public abstract float End { get; }

    /// Puts the track's object where it is at time t.
    public abstract void Evaluate(float t);
}

/// Poses of an object (a camera, a character on the move) at times; between two keys it blends with an eased
/// curve, before the first key it holds the first and after the last the last.
public sealed class PoseTrack(SceneObject target) : CutsceneTrack
{
    private readonly List<(float Time, Vector3 Position, Quaternion Rotation, bool Eased)> keys = [];

    public SceneObject Target { get; } = target;

    /// A pose at time t; eased blends from the previous key start and end slowly, linear ones move evenly (a walk).
    public PoseTrack Key(float time, Vector3 position, Quaternion rotation, bool eased = true)
    {
        int i = keys.FindLastIndex(k => k.Time <= time) + 1;
        keys.Insert(i, (time, position, rotation, eased));
        return this;
    }

    public override float End => keys.Count > 0 ? keys[^1].Time : 0f;

    public override void Evaluate(float t)
    {
        if (keys.Count == 0 || !Target.Exists()) return;
        var (position, rotation) = Sample(t);
        Target.SetPositionAndRotation(position, rotation);
    }

    public (Vector3 Position, Quaternion Rotation) Sample(float t)
    {
        if (t <= keys[0].Time) return (keys[0].Position, keys[0].Rotation);
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float u = span > 0f ? (t - a.Time) / span : 1f;
            if (b.Eased) u = u * u * (3f - 2f * u);
            return (Vector3.Lerp(a.Position, b.Position, u), Quaternion.Slerp(a.Rotation, b.Rotation, u));
        }
        return (keys[^1].Position, keys[^1].Rotation);
    }
}

/// Which animation state a character plays from which time. Seeking lands in the clip at the right moment: the
/// state is played at the time elapsed since its key (normalised by the clip's length when the animator knows it).
public sealed class ClipTrack(Animator animator) : CutsceneTrack
{
    private readonly List<(float Time, string State, float Fade)> keys = [];
    private int playing = -1;

    public Animator Animator { get; } = animator;

    public ClipTrack Key(float time, string state, float fade = 0.2f)
    {
        int i = keys.FindLastIndex(k => k.Time <= time) + 1;
        keys.Insert(i, (time, state, fade));
        return this;
    }

    public override float End => keys.Count > 0 ? keys[^1].Time : 0f;

    /// The state this track has the character in at time t, or null before its first key.
    public string? StateAt(float t)
    {
        int i = IndexAt(t);
        return i < 0 ? null : keys[i].State;
    }

    private int IndexAt(float t)
    {
        int found = -1;
        for (int i = 0; i < keys.Count; i++)
            if (keys[i].Time <= t) found = i;
        return found;
    }

    public override void Evaluate(float t)
    {
        int i = IndexAt(t);
        if (i == playing || i < 0 || !Animator.Exists()) return;
        bool sought = playing < 0 || i != playing + 1 || t - keys[i].Time > keys[i].Fade;
        playing = i;
        if (sought) Animator.Play(keys[i].State);
        else Animator.CrossFadeInFixedTime(keys[i].State, keys[i].Fade);
    }

    /// Forgets what was played, so the next evaluation plays its state afresh (a cutscene started again).
    public void Rewind() => playing = -1;
}

/// Shows and hides an object: its state before the first key, then the value of the last key at or before t.
public sealed class ActiveTrack(SceneObject target, bool initiallyActive) : CutsceneTrack
{
    private readonly List<(float Time, bool Active)> keys = [];

    public SceneObject Target { get; } = target;

    public ActiveTrack Key(float time, bool active)
    {
        int i = keys.FindLastIndex(k => k.Time <= time) + 1;
        keys.Insert(i, (time, active));
        return this;
    }

    public override float End => keys.Count > 0 ? keys[^1].Time : 0f;

    public bool ActiveAt(float t)
    {
        bool active = initiallyActive;
        foreach (var k in keys)
            if (k.Time <= t) active = k.Active;
        return active;
    }

    public override void Evaluate(float t)
    {
        if (!Target.Exists()) return;
        bool active = ActiveAt(t);
        if (Target.ActiveSelf != active) Target.SetActive(active);
    }
}
