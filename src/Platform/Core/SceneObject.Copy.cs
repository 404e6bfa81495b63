/*
 * Copies a scene object tree in two passes. CloneTree duplicates objects and components depth
 * first and records each source with its clone in a CopyMap; RemapAll then rewrites the clones'
 * reference fields through that map, which must be complete because a component may point to
 * something cloned after it. CopyInternal goes on to attach the clone, set its pose and active
 * flags, run the OnCopied callbacks and activate it, while CopyAsTemplate stops after the
 * remapping.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Skyline.Platform;

/// Copies: a deep clone of a hierarchy and its components. References into the copied hierarchy are remapped to the
/// copy; references to anything outside it are kept. Arrays and lists are copied (their elements remapped the same
/// way); other objects held by components (meshes, materials, data) are shared unless a component copies them in
/// its OnCopied callback.
public sealed partial class SceneObject
{
    /// A live copy at the source's local pose, at the scene root (or under parent).
    public SceneObject Copy(SceneObject? parent = null) => CopyInternal(parent, null, null);

    /// A live copy placed at a world position and rotation (under parent when given).
    public SceneObject Copy(Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        CopyInternal(parent, position, rotation);

    /// A copy kept outside any scene (a template made from another template or a live object).
    public SceneObject CopyAsTemplate()
    {
        var map = new CopyMap();
        var clone = CloneTree(this, null, map);
        map.RemapAll();
        return clone;
    }

    private SceneObject CopyInternal(SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object {name}.");
        var engine = Engine.Current;
        // Without a parent or a current engine there is no scene, and the clone is left
        // unattached.
        Scene? targetScene = parent is not null ? parent.Scene : engine?.Scenes.CreationScene;
        var map = new CopyMap();
        var clone = CloneTree(this, targetScene, map);
        map.RemapAll();

        if (parent is not null)
        {
            // Attaching comes after the tree walk, so an object can be copied under itself without
            // the walk meeting the clone. It comes before the pose, because the Position setter
            // converts through the parent: world (12, 0, 0) under an unrotated, unscaled parent at
            // (10, 0, 0) becomes local (2, 0, 0).
            clone.parent = parent;
            parent.children.Add(clone);
        }
        else targetScene?.AddRoot(clone);

        if (position.HasValue) clone.Position = position.Value;
        if (rotation.HasValue) clone.Rotation = rotation.Value;
        // CloneTree wrote the local fields directly, so the cached world poses need marking even
        // when no position was given.
        clone.MarkDirty();
        clone.InitActiveFlags(parent is null || parent.activeInHierarchy);

        // The callbacks see remapped references and computed active flags, and they run before
        // activation.
        foreach (var c in map.Components) c.OnCopiedSafe();
        if (engine is not null && clone.IsLive) engine.Lifecycle.ActivateHierarchy(clone);
        return clone;
    }

    private void InitActiveFlags(bool parentActive)
    {
        // A child with activeSelf set under an inactive parent gets false, so the parent's flag
        // must be computed first.
        activeInHierarchy = activeSelf && parentActive;
        foreach (var child in children) child.InitActiveFlags(activeInHierarchy);
    }

    private static SceneObject CloneTree(SceneObject source, Scene? scene, CopyMap map)
    {
        var clone = new SceneObject(source.name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            IsStatic = source.IsStatic,
            activeSelf = source.activeSelf,
            localPosition = source.localPosition,
            localRotation = source.localRotation,
            localScale = source.localScale,
        };
        map.Objects[source] = clone;
        foreach (var c in source.components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // the old reference.
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            cc.Attach(clone);
            clone.components.Add(cc);
            map.ComponentPairs[c] = cc;
            map.Components.Add(cc);
        }
        foreach (var child in source.children)
        {
            if (child.IsDestroyed) continue;
            var childClone = CloneTree(child, scene, map);
            childClone.parent = clone;
            clone.children.Add(childClone);
        }
        return clone;
    }

    private sealed class CopyMap
    {
        /// <summary>
        /// Keys compare by reference, so an Equals override cannot make two objects share an entry.
        /// </summary>
        public readonly Dictionary<SceneObject, SceneObject> Objects = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> ComponentPairs = new(ReferenceEqualityComparer.Instance);
        public readonly List<Component> Components = [];

        public void RemapAll()
        {
            foreach (var c in Components)
                foreach (var field in CopyFields.Of(c.GetType()))
                {
                    var value = field.GetValue(c);
                    if (value is null) continue;
                    var remapped = Remap(value);
                    // Copied arrays and lists are new instances, so they are written back even
                    // when no element changed.
                    if (!ReferenceEquals(remapped, value)) field.SetValue(c, remapped);
                }
        }

        /// <summary>
        /// Goes by the runtime type and recurses into elements, so a list of arrays is copied at
        /// both levels. Two fields that share one list end up with separate lists.
        /// </summary>
        private object? Remap(object value)
        {
            switch (value)
            {
                case SceneObject o:
                    return Objects.TryGetValue(o, out var mappedObject) ? mappedObject : o;
                case Component c:
                    return ComponentPairs.TryGetValue(c, out var mappedComponent) ? mappedComponent : c;
                case Array array when array.Rank == 1:
                {
                    var copy = (Array)array.Clone();
                    if (CopyFields.MayHoldReferences(array.GetType().GetElementType()!))
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var element = copy.GetValue(i);
                            if (element is not null) copy.SetValue(Remap(element), i);
                        }
                    return copy;
                }
                // Only List itself matches; an instance of a class derived from it falls to the
                // default case and stays shared.
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    bool remapElements = CopyFields.MayHoldReferences(value.GetType().GetGenericArguments()[0]);
                    foreach (var element in list) copy.Add(remapElements && element is not null ? Remap(element) : element);
                    return copy;
                }
                default:
                    return value;
            }
        }
    }

    /// The fields of a component type that a copy must visit: scene references, arrays and lists.
    private static class CopyFields
    {
        private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

        public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
        {
            var fields = new List<FieldInfo>();
            // The walk stops at Component and Behaviour, so fields declared there are not
            // remapped. DeclaredOnly at each level also reaches private fields of base classes.
            for (var current = t; current is not null && current != typeof(Component) && current != typeof(Behaviour); current = current.BaseType)
                foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (NeedsVisit(f.FieldType) && f.GetCustomAttribute<NotCopiedAttribute>() is null) fields.Add(f);
            return fields.ToArray();
        });

        /// <summary>
        /// The declared type decides, except that an object field is visited and judged by its
        /// value in Remap. A dictionary or interface field is not visited, so references inside it
        /// are not remapped.
        /// </summary>
        private static bool NeedsVisit(Type t) =>
            typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
            (t.IsArray && t.GetArrayRank() == 1) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) ||
            t == typeof(object);

        /// <summary>
        /// Value types are copied whole, so a scene reference inside a struct element is not
        /// remapped.
        /// </summary>
        public static bool MayHoldReferences(Type element) =>
            !element.IsValueType && element != typeof(string);
    }
}

/// Marks a component field that a copy leaves as it is (shared with the original).
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute;

internal static class ComponentCopyExtensions
{
    public static void OnCopiedSafe(this Component c)
    {
        // While an engine is current, a failing callback is reported and the next ones still run.
        // Without one, the exception leaves Copy before activation.
        try { c.RunOnCopied(); }
        catch (Exception ex) when (Engine.Current is not null) { Engine.Current.ReportError(ex, c, "OnCopied"); }
    }
}
