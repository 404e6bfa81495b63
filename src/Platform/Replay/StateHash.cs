using System.Numerics;

namespace Skyline.Platform;

/// A component whose state matters for a replay beyond its object's pose (cash, a wanted level) adds it here.
public interface IStateHashed
{
    void AddToHash(ref StateHash hash);
}

/// What a component of type T adds to the state hash, registered from outside the type (`StateHash.Register`): the
/// game names in one place what decides its play, without each of its types knowing about replays.
public delegate void StateHashPart<in T>(T component, ref StateHash hash) where T : Component;

/// A hash of what a run has come to: the frame count and game time, every live object (name, active flag, and
/// outside the interface its world pose) in scene order with what its components add (`IStateHashed`, and the parts
/// registered for their types), the physics bodies' motion, and the saved data in key order. Two runs of the same
/// recording end with the same hash; a run that drifted does not. The interface's layout is left out because it
/// depends on the text measurer, which the window and the headless host do not share; which of its panels are
/// open is in (their active flags).
public struct StateHash
{
    private ulong h;

    private abstract class Part
    {
        public abstract void Add(Component component, ref StateHash hash);
    }

    private sealed class Part<T>(StateHashPart<T> part) : Part where T : Component
    {
        public override void Add(Component component, ref StateHash hash) => part((T)component, ref hash);
    }

    private static readonly Dictionary<Type, Part> Parts = [];

    /// Adds what a component of exactly type T contributes, after what it adds itself. Registering a type again
    /// replaces its part.
    public static void Register<T>(StateHashPart<T> part) where T : Component
    {
        lock (Parts) Parts[typeof(T)] = new Part<T>(part);
    }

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
        // How the bodies move, which their poses alone do not show.
        if (engine.HasService<PhysicsWorld>()) engine.Service<PhysicsWorld>().AddToHash(ref hash);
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
        if (obj.IsDestroyed) return;
        hash.Add(obj.Name);
        hash.Add(obj.ActiveSelf);
        if (!obj.Has<UI.UIRect>() && !obj.Has<UI.UICanvas>())
        {
            hash.Add(obj.Position);
            hash.Add(obj.Rotation);
        }
        AddComponents(ref hash, obj);
        for (int i = 0; i < obj.ChildCount; i++) AddObject(ref hash, obj.GetChild(i));
    }

    /// What the object's components add (`IStateHashed` and the registered parts), without its pose or children.
    public static void AddComponents(ref StateHash hash, SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (component.IsDestroyed) continue;
            if (component is IStateHashed hashed) hashed.AddToHash(ref hash);
            Part? part;
            lock (Parts) Parts.TryGetValue(component.GetType(), out part);
            part?.Add(component, ref hash);
        }
    }

    /// The hash as the recording and the summary line print it.
    public static string Format(ulong value) => value.ToString("x16");
}
