using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Skyline.Platform;

/// An object in a scene (or, when it has no scene, a template): a transform in a hierarchy with a name, tag, layer,
/// active flag and attached components. The transform lives on the object itself; there is no separate transform component.
public sealed partial class SceneObject
{
    private string name;
    private SceneObject? parent;
    private readonly List<SceneObject> children = [];
    internal readonly List<Component> components = [];

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World pose cache, recomputed lazily from the parent chain.
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    private bool activeSelf = true;
    private bool activeInHierarchy = true;

    /// Bumped whenever the world pose may have changed; renderers and physics compare it to skip unchanged objects.
    public int PoseVersion { get; private set; }

    public string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool IsStatic { get; set; }

    /// The scene this object lives in; null for a template.
    public Scene? Scene { get; internal set; }
    public bool IsTemplate => Scene is null;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// True while the object takes part in the game: in a loaded scene, active in the hierarchy and not destroyed.
    public bool IsLive => activeInHierarchy && !IsDestroyed && Scene is { IsLoaded: true };

    private SceneObject(string name, Scene? scene)
    {
        this.name = name;
        Scene = scene;
    }

    /// A new empty object in the scene being built or played, or under parent (in the parent's scene, or a template part).
    public static SceneObject Create(string name, SceneObject? parent = null)
    {
        Scene? scene = parent is not null ? parent.Scene : Engine.Current?.Scenes.CreationScene;
        var obj = new SceneObject(name, scene);
        scene?.AddRoot(obj);
        if (parent is not null) obj.SetParent(parent, keepWorldPose: false);
        return obj;
    }

    /// A new template: an object kept outside any scene, to be copied into one.
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public override string ToString() => IsDestroyed ? $"{name} (destroyed)" : name;

    // ---- Hierarchy ----------------------------------------------------------------------------

    public SceneObject? Parent => parent;
    public SceneObject Root { get { var o = this; while (o.parent is not null) o = o.parent; return o; } }
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children;

    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : Scene?.RootIndexOf(this) ?? 0;
        set
        {
            if (parent is null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    /// The direct child with exactly this name, or null.
    public SceneObject? Find(string childName)
    {
        foreach (var child in children)
            if (child.name == childName && !child.IsDestroyed) return child;
        return null;
    }

    /// The first descendant (depth first, in child order) with exactly this name, or null.
    public SceneObject? FindDeep(string descendantName)
    {
        foreach (var child in children)
        {
            if (child.IsDestroyed) continue;
            if (child.name == descendantName) return child;
            var found = child.FindDeep(descendantName);
            if (found is not null) return found;
        }
        return null;
    }

    /// A descendant by a slash-separated path of direct child names ("Body/LeftDoor"), or null.
    public SceneObject? FindPath(string path)
    {
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.Find(part);
            if (current is null) return null;
        }
        return current;
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        for (var o = this; o is not null; o = o.parent)
            if (o == ancestor) return true;
        return false;
    }

    /// Moves this object under newParent (null: to the scene's root), keeping its world pose unless told otherwise.
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent.name}.");

        Vector3 position = Position, scale = LossyScale;
        Quaternion rotation = Rotation;

        if (parent is not null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (Scene != newParent.Scene) MoveToScene(newParent.Scene);
        }
        else Scene?.AddRoot(this);

        if (keepWorldPose)
        {
            SetWorldPoseRaw(position, rotation, scale);
        }
        MarkDirty();
        RefreshActiveInHierarchy();
    }

    /// Moves this object to the root of its scene, keeping its world pose.
    public void Detach() => SetParent(null, keepWorldPose: true);

    private void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in children) child.MoveToScene(scene);
    }

    internal void SetSceneRecursive(Scene? scene) => MoveToScene(scene);

    // ---- Activation ---------------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// Activates or deactivates the object. Deactivation runs the disabled callbacks of its behaviours, stops their
    /// routines, and takes its renderers, colliders, bodies, agents and sounds out of play, down the whole hierarchy.
    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool shouldBe = activeSelf && (parent is null || parent.activeInHierarchy);
        if (shouldBe == activeInHierarchy) return;
        activeInHierarchy = shouldBe;
        if (!shouldBe)
        {
            // Children first so that a parent's disabled callback still sees its children's final state.
            foreach (var child in children) child.RefreshActiveInHierarchy();
            Engine.Current?.Lifecycle.ObjectDeactivated(this);
        }
        else
        {
            Engine.Current?.Lifecycle.ObjectActivated(this);
            foreach (var child in children) child.RefreshActiveInHierarchy();
        }
    }

    // ---- Destruction --------------------------------------------------------------------------

    /// Destroys the object and its children at the end of this frame, or after delaySeconds of game time.
    public void Destroy(float delaySeconds = 0f)
    {
        if (IsDestroyed) return;
        var engine = Engine.Current;
        if (engine is null || IsTemplate) { DestroyNow(); return; }
        engine.Lifecycle.ScheduleDestroy(this, delaySeconds);
    }

    /// Destroys the object and its children at once.
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        if (parent is not null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = null;
        DestroyRecursive();
    }

    internal void DestroyRecursive()
    {
        if (IsDestroyed) return;
        // Take the object out of play first (disabled callbacks), then tear down children, then the destroyed callbacks.
        bool wasLive = IsLive;
        if (wasLive)
        {
            activeInHierarchy = false;
            Engine.Current?.Lifecycle.ObjectDeactivated(this);
        }
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            child.parent = null;
            child.DestroyRecursive();
        }
        children.Clear();
        IsDestroyed = true;
        for (int i = components.Count - 1; i >= 0; i--)
            Engine.Current?.Lifecycle.ComponentDestroyed(components[i]);
        foreach (var c in components) c.MarkDestroyed();
        components.Clear();
    }

    // ---- Components ---------------------------------------------------------------------------

    /// Adds a component. On a live object its created and enabled callbacks run inside this call
    /// (while a scene is being built they run when the build finishes).
    public T Add<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// Adds an already constructed component (used by copies and by components built with arguments).
    public T Add<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}.");
        if (component.Owner is not null) throw new InvalidOperationException("The component is already attached.");
        component.Attach(this);
        components.Add(component);
        Engine.Current?.Lifecycle.ComponentAdded(component);
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGet<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = Get<T>();
        return component is not null;
    }

    public bool Has<T>() where T : class => Get<T>() is not null;

    /// Appends every component of type T on this object to results.
    public void GetAll<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        GetAll(list);
        return list;
    }

    public IReadOnlyList<Component> Components => components;

    /// The component on this object or the nearest ancestor that has one.
    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var found = o.Get<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// The component on this object or the first descendant (depth first) that has one.
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var found = Get<T>();
        if (found is not null) return found;
        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf) continue;
            found = child.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// Appends every component of type T on this object and its descendants, depth first.
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetAll(results);
        foreach (var child in children) child.GetAllInChildren(results, includeInactive);
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetAllInChildren(list, includeInactive);
        return list;
    }

    // ---- Messages -----------------------------------------------------------------------------

    /// Calls the named operation on every behaviour of this object that has it (missing receivers are ignored).
    public void SendMessage(string method) => MessageDispatcher.Send(this, method, EventArg.None);
    public void SendMessage(string method, EventArg argument) => MessageDispatcher.Send(this, method, argument);

    internal void MarkDestroyedFlagOnly() => IsDestroyed = true;
}

/// The one obvious presence check: a reference to a destroyed object or component reads as missing.
public static class ExistsExtensions
{
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;
    public static bool Exists([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
