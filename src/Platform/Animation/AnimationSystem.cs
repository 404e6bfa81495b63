namespace Skyline.Platform;

/// Poses every enabled animator in the animation stage (state machines, sampling, clip events) and solves their
/// IK goals in the inverse-kinematics stage, after the behaviours set them.
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> animators = [];
    // A handler of a clip event may enable or disable animators; the frame walks a snapshot.
    private Animator[] snapshot = new Animator[64];

    public int Count => animators.Count;

    protected override void Attach(Engine engine)
    {
        engine.AddHook(FrameStage.Animation, Animate);
        engine.AddHook(FrameStage.InverseKinematics, SolveIK);
    }

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    private int TakeSnapshot()
    {
        int n = animators.Count;
        if (snapshot.Length < n) snapshot = new Animator[Math.Max(n, snapshot.Length * 2)];
        animators.CopyTo(snapshot);
        return n;
    }

    private void Animate(float dt)
    {
        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            var a = snapshot[i];
            snapshot[i] = null!;
            if (a.IsActiveAndEnabled) a.Animate(dt);
        }
    }

    private void SolveIK(float dt)
    {
        int n = TakeSnapshot();
        for (int i = 0; i < n; i++)
        {
            var a = snapshot[i];
            snapshot[i] = null!;
            if (a.IsActiveAndEnabled) a.SolveIK();
        }
    }
}
