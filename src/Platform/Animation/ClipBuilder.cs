using System.Numerics;

namespace Skyline.Platform;

/// Authors a clip as a few key poses at normalised times plus events:
/// <code>
/// Clip.Loop("Walk", 1.05f).Key(0f, contact).Key(0.25f, passing).KeyMirrored(0.5f, contact).KeyMirrored(0.75f, passing)
///     .Event(0f, "PlayFootStep").Event(0.5f, "PlayFootStep").Build();
/// </code>
public static class Clip
{
    public static ClipBuilder Loop(string name, float seconds) => new(name, seconds, true);
    public static ClipBuilder Once(string name, float seconds) => new(name, seconds, false);

    /// A clip that holds one pose.
    public static AnimationClip Hold(string name, Pose pose, float seconds = 1f) => Loop(name, seconds).Key(0f, pose).Build();
}

public sealed class ClipBuilder(string name, float seconds, bool loop)
{
    private readonly List<(float Time, Quaternion[] Rotations, Vector3 Offset)> keys = [];
    private readonly List<ClipEvent> events = [];

    public ClipBuilder Key(float time, Pose pose)
    {
        keys.Add((time, pose.ToRotations(), pose.hipsOffset));
        return this;
    }

    public ClipBuilder KeyMirrored(float time, Pose pose) => Key(time, pose.Mirrored());

    /// A key for a prop's parts: local Euler angles (degrees) of each part in order.
    public ClipBuilder Key(float time, params Vector3[] partEulers)
    {
        var r = new Quaternion[partEulers.Length];
        for (int i = 0; i < r.Length; i++) r[i] = MathX.Euler(partEulers[i]);
        keys.Add((time, r, Vector3.Zero));
        return this;
    }

    public ClipBuilder Event(float time, string method) => Event(time, method, EventArg.None);

    public ClipBuilder Event(float time, string method, EventArg argument)
    {
        events.Add(new ClipEvent(time, method, argument));
        return this;
    }

    public AnimationClip Build()
    {
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return new AnimationClip(name, seconds, loop,
            sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Rotations).ToArray(),
            sorted.Select(k => k.Offset).ToArray(), [.. events]);
    }
}
