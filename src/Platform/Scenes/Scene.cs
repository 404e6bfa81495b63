namespace Skyline.Platform;

/// A loaded (or loading) scene: its name and root objects.
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    public string Name { get; }
    /// Objects of a scene take part in the game only once it is loaded; a scene being built in the background is not.
    public bool IsLoaded { get; internal set; }
    /// The scene that holds objects kept alive across loads.
    public bool IsPersistent { get; }

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// Lighting, fog and sky; the builder sets them.
    public SceneEnvironment Environment { get; } = new();

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// The first root object with that name, or null.
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots)
            if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    /// The first object anywhere in the scene with that name (roots first, then depth first), or null.
    public SceneObject? Find(string name)
    {
        var root = FindRoot(name);
        if (root is not null) return root;
        foreach (var r in roots)
        {
            var found = r.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// Appends every live component of type T in the scene.
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in roots) r.GetAllInChildren(results, includeInactive);
    }

    public int CountObjects()
    {
        int n = 0;
        foreach (var r in roots) n += Count(r);
        return n;
        static int Count(SceneObject o) { int c = 1; foreach (var ch in o.Children) c += Count(ch); return c; }
    }

    public override string ToString() => Name;
}
