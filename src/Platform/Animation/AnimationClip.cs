using System.Numerics;

namespace Skyline.Platform;

/// A method called by name on the animated object when playback passes a normalised time of a clip.
public readonly record struct ClipEvent(float Time, string Method, EventArg Argument);

/// Something a state plays: a clip or a blend of clips.
public abstract class Motion
{
    public string Name { get; protected set; } = "";
    public abstract bool Loop { get; }
}

/// Keyframed local rotations of animated parts (the humanoid bones or a prop's parts) plus an offset of part 0
/// (the hips), sampled with smooth interpolation. Clips never move the character itself.
public sealed class AnimationClip : Motion
{
    private readonly float[] times;
    private readonly Quaternion[][] rotations;
    private readonly Vector3[] offsets;
    private readonly bool loop;

    public float Length { get; }
    public override bool Loop => loop;
    public int PartCount { get; }
    public ClipEvent[] Events { get; }
    public int KeyCount => times.Length;

    /// Keys at normalised times in [0, 1) for a loop (the first key closes the cycle) or [0, 1] otherwise.
    public AnimationClip(string name, float length, bool loop, float[] times, Quaternion[][] rotations, Vector3[] offsets, ClipEvent[] events)
    {
        if (times.Length == 0) throw new ArgumentException("A clip needs at least one key.", nameof(times));
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Name = name;
        Length = length;
        this.loop = loop;
        this.times = times;
        this.rotations = rotations;
        this.offsets = offsets;
        PartCount = rotations[0].Length;
        Events = [.. events.OrderBy(e => e.Time)];
        // Neighbouring keys on the same hemisphere so interpolation takes the short way.
        for (int k = 1; k < rotations.Length; k++)
            for (int b = 0; b < PartCount; b++)
                if (Quaternion.Dot(rotations[k][b], rotations[k - 1][b]) < 0f) rotations[k][b] = -rotations[k][b];
    }

    /// Writes the pose at normalised time t into rotations (one per part, as many as both hold) and the part-0 offset.
    public void Sample(float t, Quaternion[] pose, out Vector3 offset)
    {
        int n = times.Length;
        int parts = Math.Min(PartCount, pose.Length);
        if (n == 1)
        {
            Array.Copy(rotations[0], pose, parts);
            offset = offsets[0];
            return;
        }
        if (loop) t -= MathF.Floor(t);
        else t = Math.Clamp(t, 0f, 1f);

        // The segment holding t: keys i and j = i + 1, wrapping from the last key to the first plus one cycle.
        int i = n - 1;
        if (t < times[0])
        {
            if (!loop) { Array.Copy(rotations[0], pose, parts); offset = offsets[0]; return; }
            t += 1f;
        }
        else
        {
            for (int k = 0; k < n - 1; k++)
                if (t < times[k + 1]) { i = k; break; }
        }
        float t1 = times[i], t2;
        int j;
        if (i == n - 1)
        {
            if (!loop) { Array.Copy(rotations[i], pose, parts); offset = offsets[i]; return; }
            j = 0;
            t2 = times[0] + 1f;
        }
        else
        {
            j = i + 1;
            t2 = times[j];
        }
        float u = t2 > t1 ? (t - t1) / (t2 - t1) : 0f;
        int h = Prev(i), m = Next(j);

        var r0 = rotations[h]; var r1 = rotations[i]; var r2 = rotations[j]; var r3 = rotations[m];
        for (int b = 0; b < parts; b++)
        {
            var q1 = r1[b];
            var q0 = Align(r0[b], q1);
            var q2 = Align(r2[b], q1);
            var q3 = Align(r3[b], q2);
            pose[b] = Quaternion.Normalize(CatmullRom(q0, q1, q2, q3, u));
        }
        offset = CatmullRom(offsets[h], offsets[i], offsets[j], offsets[m], u);
    }

    /// The clip with left and right exchanged (a humanoid clip; a prop's parts keep their slots).
    public AnimationClip Mirrored(string name)
    {
        bool human = PartCount == HumanBones.Count;
        var mirrored = new Quaternion[times.Length][];
        var shifted = new Vector3[times.Length];
        for (int k = 0; k < times.Length; k++)
        {
            mirrored[k] = new Quaternion[PartCount];
            for (int b = 0; b < PartCount; b++)
            {
                var q = rotations[k][b];
                int m = human ? (int)HumanBones.Mirror((HumanBone)b) : b;
                mirrored[k][m] = new Quaternion(q.X, -q.Y, -q.Z, q.W);
            }
            shifted[k] = new Vector3(-offsets[k].X, offsets[k].Y, offsets[k].Z);
        }
        return new AnimationClip(name, Length, loop, (float[])times.Clone(), mirrored, shifted, Events);
    }

    /// The same motion under another name with other events (a clip shared by two characters that react differently).
    public AnimationClip WithEvents(string name, params ClipEvent[] events)
    {
        var keys = new Quaternion[rotations.Length][];
        for (int k = 0; k < keys.Length; k++) keys[k] = (Quaternion[])rotations[k].Clone();
        return new AnimationClip(name, Length, loop, (float[])times.Clone(), keys, (Vector3[])offsets.Clone(), events);
    }

    private int Prev(int i) => i > 0 ? i - 1 : loop ? times.Length - 1 : 0;
    private int Next(int j) => j < times.Length - 1 ? j + 1 : loop ? 0 : j;

    private static Quaternion Align(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? -q : q;

    private static Quaternion CatmullRom(Quaternion p0, Quaternion p1, Quaternion p2, Quaternion p3, float u)
    {
        var v = CatmullRom(new Vector4(p0.X, p0.Y, p0.Z, p0.W), new Vector4(p1.X, p1.Y, p1.Z, p1.W),
            new Vector4(p2.X, p2.Y, p2.Z, p2.W), new Vector4(p3.X, p3.Y, p3.Z, p3.W), u);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    private static Vector4 CatmullRom(Vector4 p0, Vector4 p1, Vector4 p2, Vector4 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    /// Adds the events whose times playback passes going from normalised time from to to (both may exceed 1 for a
    /// loop). includeFrom also takes an event exactly at from (the first advance after the state started).
    public void CollectEvents(float from, float to, bool includeFrom, List<ClipEvent> into)
    {
        if (Events.Length == 0 || to < from) return;
        if (!loop)
        {
            float end = MathF.Min(to, 1f);
            for (int e = 0; e < Events.Length; e++)
            {
                float et = Events[e].Time;
                if ((et > from || (includeFrom && et >= from)) && et <= end) into.Add(Events[e]);
            }
            return;
        }
        // A loop fires each event once per cycle crossed; a long frame is capped at a few cycles.
        int first = (int)MathF.Floor(from), last = Math.Min((int)MathF.Floor(to), first + 4);
        for (int cycle = first; cycle <= last; cycle++)
            for (int e = 0; e < Events.Length; e++)
            {
                float et = Events[e].Time + cycle;
                if ((et > from || (includeFrom && et >= from)) && et <= to) into.Add(Events[e]);
            }
    }
}

/// Blends clips by one float parameter: each child plays at the threshold it is listed with.
public sealed class BlendTree1D : Motion
{
    public string Parameter { get; }
    public readonly float[] thresholds;
    public readonly AnimationClip[] clips;

    public BlendTree1D(string name, string parameter, params (float Threshold, AnimationClip Clip)[] children)
    {
        if (children.Length == 0) throw new ArgumentException("A blend needs at least one clip.", nameof(children));
        Name = name;
        Parameter = parameter;
        var sorted = children.OrderBy(c => c.Threshold).ToArray();
        thresholds = sorted.Select(c => c.Threshold).ToArray();
        clips = sorted.Select(c => c.Clip).ToArray();
    }

    public override bool Loop => clips[0].Loop;

    /// The two children around value and the weight of the second.
    public void Pick(float value, out int a, out int b, out float weight)
    {
        int n = thresholds.Length;
        if (n == 1 || value <= thresholds[0]) { a = b = 0; weight = 0f; return; }
        if (value >= thresholds[n - 1]) { a = b = n - 1; weight = 0f; return; }
        int i = 0;
        while (i < n - 2 && value >= thresholds[i + 1]) i++;
        a = i;
        b = i + 1;
        float span = thresholds[b] - thresholds[a];
        weight = span > 1e-6f ? (value - thresholds[a]) / span : 0f;
    }

    /// Seconds per cycle at this parameter value (the blend of the children's lengths).
    public float LengthAt(float value)
    {
        Pick(value, out int a, out int b, out float w);
        return clips[a].Length + (clips[b].Length - clips[a].Length) * w;
    }
}
