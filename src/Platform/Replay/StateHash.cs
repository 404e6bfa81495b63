using System.Numerics;

namespace Skyline.Platform;

/// A component whose state matters for a replay beyond its object's pose (cash, a wanted level) adds it here.
public interface IStateHashed
{
    void AddToHash(ref StateHash hash);
}

/// A hash of what a run has come to: the frame count and game time, every live object outside the interface (name,
/// active flag, world pose) in scene order with what its `IStateHashed` components add, and the saved data in key
/// order. Two runs of the same recording end with the same hash; a run that drifted does not. The interface is left
/// out because its layout depends on the text measurer, which the window and the headless host do not share.
public struct StateHash
{
    private ulong h;

    public readonly ulong Value => h;

    public static StateHash Start() => new() { h = 14695981039346656037UL };

    public void Add(ulong v)
    {
        for (int i = 0; i < 8; i++, v >>= 8) h = (h ^ (v & 0xff)) * 1099511628211UL;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1 : 0);
    public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v == 0f ? 0f : v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v == 0d ? 0d : v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string? s)
    {
        s ??= "";
        Add(s.Length);
        foreach (char c in s) Add(c);
    }

    /// The hash of the running engine's state and the saved data.
    public static ulong Of(Engine engine)
    {
        var hash = Start();
        hash.Add(engine.Clock.FrameCount);
        hash.Add(engine.Clock.GameTime);
        AddScene(ref hash, engine.Scenes.Persistent);
        AddScene(ref hash, engine.Scenes.Active);
        var prefs = PrefsStore.Backend;
        foreach (var key in prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            if (!prefs.TryGet(key, out var value)) continue;
            hash.Add(key);
            hash.Add((int)value.Kind);
            hash.Add(value.Int);
            hash.Add(value.Float);
            hash.Add(value.String);
        }
        return hash.Value;
    }

    private static void AddScene(ref StateHash hash, Scene scene)
    {
        foreach (var root in scene.Roots) AddObject(ref hash, root);
    }

    private static void AddObject(ref StateHash hash, SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Has<UI.UIRect>() || obj.Has<UI.UICanvas>()) return;
        hash.Add(obj.Name);
        hash.Add(obj.ActiveSelf);
        hash.Add(obj.Position);
        hash.Add(obj.Rotation);
        foreach (var component in obj.Components)
            if (component is IStateHashed hashed && !component.IsDestroyed) hashed.AddToHash(ref hash);
        for (int i = 0; i < obj.ChildCount; i++) AddObject(ref hash, obj.GetChild(i));
    }

    /// The hash as the recording and the summary line print it.
    public static string Format(ulong value) => value.ToString("x16");
}
