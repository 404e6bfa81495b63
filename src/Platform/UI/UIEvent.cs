namespace Skyline.Platform.UI;

/// A list of listeners an interface element calls (a click, a press, a drag end). Listeners can be replaced at run
/// time; a listener that throws is logged and the others still run.
public sealed class UIEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// Calls every listener. A listener may change the list while it runs; the change applies from the next call.
    public void Invoke()
    {
        if (dirty) { snapshot = [.. listeners]; dirty = false; }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](); }
            catch (Exception ex) { Engine.Current?.ReportError(ex, null, "interface listener"); }
        }
    }

    internal UIEvent Clone()
    {
        var copy = new UIEvent();
        copy.listeners.AddRange(listeners);
        copy.dirty = true;
        return copy;
    }
}

/// A list of listeners that receive a value (a drag delta).
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = [];
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        if (dirty) { snapshot = [.. listeners]; dirty = false; }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i](value); }
            catch (Exception ex) { Engine.Current?.ReportError(ex, null, "interface listener"); }
        }
    }

    internal UIEvent<T> Clone()
    {
        var copy = new UIEvent<T>();
        copy.listeners.AddRange(listeners);
        copy.dirty = true;
        return copy;
    }
}
