using System.Numerics;

namespace Skyline.Platform;

/// A k-d tree over components, keyed by their objects' world positions: add, remove by index or by predicate,
/// predicate searches, the nearest item and the k nearest items to a point. The positions are read when the tree
/// is built; call UpdatePositions after the items moved. Adding or removing rebuilds the tree on the next query.
/// Queries allocate nothing once the tree is built (the k-nearest overload fills the caller's list).
public sealed class KdTree<T> where T : Component
{
    private readonly List<T> items = [];
    // The tree: a permutation of item indices laid out so that each range's middle entry splits it.
    private int[] order = [];
    private Vector3[] points = [];
    private byte[] axes = [];
    private bool dirty = true;
    private float[] nearestDistances = [];
    private int[] nearestIndices = [];
    private readonly List<(float Distance, int Index)> withinScratch = [];

    public int Count => items.Count;

    /// The items in the order they were added (removals close the gaps).
    public T this[int index] => items[index];

    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        items.Add(item);
        dirty = true;
    }

    public void AddRange(IEnumerable<T> range)
    {
        foreach (var item in range) Add(item);
    }

    public void RemoveAt(int index)
    {
        items.RemoveAt(index);
        dirty = true;
    }

    /// Removes every item the predicate accepts; returns how many went.
    public int RemoveAll(Predicate<T> match)
    {
        int removed = items.RemoveAll(match);
        if (removed > 0) dirty = true;
        return removed;
    }

    public void Clear()
    {
        items.Clear();
        dirty = true;
    }

    /// Re-reads every item's position (call after items moved).
    public void UpdatePositions() => dirty = true;

    /// The first item, in adding order, that the predicate accepts; null when none does.
    public T? Find(Predicate<T> match)
    {
        foreach (var item in items)
            if (match(item)) return item;
        return null;
    }

    /// Fills results with every item the predicate accepts, in adding order.
    public int FindAll(Predicate<T> match, List<T> results)
    {
        results.Clear();
        foreach (var item in items)
            if (match(item)) results.Add(item);
        return results.Count;
    }

    /// The item nearest to the point (3D distance) among those the filter accepts (all without one); null when
    /// none qualifies. Of several at the same distance, the one added first wins.
    public T? FindClosest(Vector3 point, Predicate<T>? filter = null)
    {
        Build();
        if (items.Count == 0) return null;
        var set = Gather(point, 1, filter);
        return set.Count == 0 ? null : items[set.Index(0)];
    }

    /// Fills results with the k items nearest to the point (among those the filter accepts), nearest first; ties
    /// keep adding order. Returns how many were found.
    public int FindNearest(Vector3 point, int k, List<T> results, Predicate<T>? filter = null)
    {
        results.Clear();
        Build();
        if (k <= 0 || items.Count == 0) return 0;
        var set = Gather(point, Math.Min(k, items.Count), filter);
        for (int i = 0; i < set.Count; i++) results.Add(items[set.Index(i)]);
        return results.Count;
    }

    /// The nearest `capacity` accepted items, nearest first, in the reused scratch arrays.
    private NearestSet Gather(Vector3 point, int capacity, Predicate<T>? filter)
    {
        if (nearestDistances.Length < capacity)
        {
            nearestDistances = new float[capacity];
            nearestIndices = new int[capacity];
        }
        var set = new NearestSet(nearestDistances, nearestIndices, capacity);
        Collect(0, items.Count, point, filter, ref set);
        return set;
    }

    /// Fills results with every item within radius of the point (the filter accepting), nearest first.
    public int FindWithin(Vector3 point, float radius, List<T> results, Predicate<T>? filter = null)
    {
        results.Clear();
        Build();
        if (items.Count == 0 || radius < 0f) return 0;
        var found = withinScratch;
        found.Clear();
        Within(0, items.Count, point, radius * radius, filter, found);
        found.Sort();
        foreach (var (_, index) in found) results.Add(items[index]);
        return results.Count;
    }

    private void Build()
    {
        if (!dirty) return;
        dirty = false;
        int n = items.Count;
        if (order.Length < n)
        {
            order = new int[n];
            axes = new byte[n];
        }
        if (points.Length < n) points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            var owner = items[i].Owner;
            points[i] = owner is null ? new Vector3(float.NaN) : owner.Position;
        }
        Split(0, n);
    }

    // Orders order[from..to) so its middle entry is the median along the range's widest axis, then recurses.
    private void Split(int from, int to)
    {
        if (to - from <= 0) return;
        int mid = (from + to) / 2;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = from; i < to; i++)
        {
            var p = points[order[i]];
            if (float.IsNaN(p.X)) continue;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        byte axis = size.X >= size.Y && size.X >= size.Z ? (byte)0 : size.Y >= size.Z ? (byte)1 : (byte)2;
        Select(from, to - 1, mid, axis);
        axes[mid] = axis;
        Split(from, mid);
        Split(mid + 1, to);
    }

    private float Key(int index, int axis)
    {
        float v = points[index][axis];
        return float.IsNaN(v) ? float.PositiveInfinity : v;
    }

    // Quickselect on order[lo..hi] so order[k] holds the k-th smallest key (ties broken by index).
    private void Select(int lo, int hi, int k, int axis)
    {
        while (lo < hi)
        {
            int pivot = order[(lo + hi) / 2];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Compare(order[i], pivot, axis) < 0) i++;
                while (Compare(order[j], pivot, axis) > 0) j--;
                if (i <= j)
                {
                    (order[i], order[j]) = (order[j], order[i]);
                    i++;
                    j--;
                }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    private int Compare(int a, int b, int axis)
    {
        int c = Key(a, axis).CompareTo(Key(b, axis));
        return c != 0 ? c : a.CompareTo(b);
    }

    private void Collect(int from, int to, Vector3 point, Predicate<T>? filter, ref NearestSet set)
    {
        if (to <= from) return;
        int mid = (from + to) / 2;
        int index = order[mid];
        var p = points[index];
        int axis = axes[mid];
        float d = Vector3.DistanceSquared(p, point);
        if (!float.IsNaN(d) && set.Accepts(d, index) && (filter is null || filter(items[index]))) set.Offer(d, index);
        float delta = point[axis] - (float.IsNaN(p[axis]) ? float.PositiveInfinity : p[axis]);
        bool leftFirst = delta <= 0f;
        if (leftFirst) Collect(from, mid, point, filter, ref set);
        else Collect(mid + 1, to, point, filter, ref set);
        if (!set.Full || delta * delta <= set.Worst)
        {
            if (leftFirst) Collect(mid + 1, to, point, filter, ref set);
            else Collect(from, mid, point, filter, ref set);
        }
    }

    private void Within(int from, int to, Vector3 point, float radiusSquared, Predicate<T>? filter, List<(float, int)> found)
    {
        if (to <= from) return;
        int mid = (from + to) / 2;
        int index = order[mid];
        var p = points[index];
        int axis = axes[mid];
        float d = Vector3.DistanceSquared(p, point);
        if (d <= radiusSquared && (filter is null || filter(items[index]))) found.Add((d, index));
        float delta = point[axis] - (float.IsNaN(p[axis]) ? float.PositiveInfinity : p[axis]);
        if (delta <= 0f || delta * delta <= radiusSquared) Within(from, mid, point, radiusSquared, filter, found);
        if (delta >= 0f || delta * delta <= radiusSquared) Within(mid + 1, to, point, radiusSquared, filter, found);
    }

    /// The k best (distance, index) pairs seen so far, kept sorted (k is small).
    private struct NearestSet(float[] distances, int[] indices, int capacity)
    {
        public int Count { get; private set; }
        public readonly bool Full => Count == capacity;
        public readonly float Worst => distances[Count - 1];
        public readonly int Index(int i) => indices[i];

        public readonly bool Accepts(float d, int index) =>
            !Full || d < distances[Count - 1] || (d == distances[Count - 1] && index < indices[Count - 1]);

        public void Offer(float d, int index)
        {
            int i = Full ? Count - 1 : Count++;
            while (i > 0 && (distances[i - 1] > d || (distances[i - 1] == d && indices[i - 1] > index)))
            {
                distances[i] = distances[i - 1];
                indices[i] = indices[i - 1];
                i--;
            }
            distances[i] = d;
            indices[i] = index;
        }
    }
}
