/*
 * Turns a method name into a call on a component, searching by reflection once per runtime type
 * and name and reusing a cached invoker afterwards. Send and Invoke get the invoker from Resolve;
 * on a first request Build searches the class hierarchy, picks one method and wraps it in an
 * Invoker subclass. Call then runs it and hands exceptions to the current engine. CreateRoutine
 * has its own cache and path, because it returns the enumerator instead of starting it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyline.Platform;

/// The argument of a call by name: none, or one string, int, float or bool. A receiver taking a parameter gets the
/// value of its parameter's type (the others keep their defaults).
public readonly record struct EventArg(string? String = null, int Int = 0, float Float = 0f, bool Bool = false)
{
    public static readonly EventArg None = default;
    public static EventArg Of(string value) => new(String: value);
    public static EventArg Of(int value) => new(Int: value);
    public static EventArg Of(float value) => new(Float: value);
    public static EventArg Of(bool value) => new(Bool: value);
}

/// Calls behaviour operations by method name, as animation events, interface bindings and scheduled calls do.
/// The method is resolved once per (type, name) into a typed delegate; a missing receiver is ignored.
public static class MessageDispatcher
{
    /// <summary>
    /// The base is not generic, so one cache can hold delegates typed for different components and
    /// parameters.
    /// </summary>
    private abstract class Invoker
    {
        public abstract void Invoke(Component target, in EventArg arg);
    }

    /// <summary>
    /// T is the class that declares the method, so the cast also holds for a component of a derived
    /// type.
    /// </summary>
    private sealed class NoArg<T>(Action<T> call) : Invoker where T : Component
    {
        public override void Invoke(Component target, in EventArg arg) => call((T)target);
    }

    private sealed class WithArg<T, TArg>(Action<T, TArg> call, Func<EventArg, TArg> pick) : Invoker where T : Component
    {
        public override void Invoke(Component target, in EventArg arg) => call((T)target, pick(arg));
    }

    private sealed class Returning<T>(Func<T, object?> call) : Invoker where T : Component
    {
        /// <summary>
        /// A returned routine starts only on a Behaviour whose owner is live; otherwise it is
        /// dropped, as are other return values.
        /// </summary>
        public override void Invoke(Component target, in EventArg arg)
        {
            // An IEnumerator method called by name starts as a routine, as the designers of the bindings expect.
            if (call((T)target) is IEnumerator routine && target is Behaviour b && b.Owner.IsLive) b.StartRoutine(routine);
        }
    }

    /// <summary>
    /// A null entry records that the type has no matching method, so a missing name is not searched
    /// for on every call.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Invoker?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> RoutineCache = new();

    /// Calls method on every component of obj that has it. Exceptions are reported, never thrown.
    public static void Send(SceneObject obj, string method, in EventArg arg)
    {
        if (!obj.Exists()) return;
        var components = obj.components;
        // Count is read again on each pass, so a component that a call appends is visited too.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var invoker = Resolve(c.GetType(), method);
            if (invoker is null) continue;
            Call(invoker, c, method, arg);
        }
    }

    /// Calls method on one component. Returns false when it has no such operation.
    public static bool Invoke(Component target, string method, in EventArg arg)
    {
        if (!target.Exists()) return false;
        var invoker = Resolve(target.GetType(), method);
        if (invoker is null) return false;
        // The result is true even when the method threw and the error was reported.
        Call(invoker, target, method, arg);
        return true;
    }

    public static bool Has(Type type, string method) => Resolve(type, method) is not null;

    internal static IEnumerator? CreateRoutine(Behaviour target, string method)
    {
        // Takes the most derived parameterless match; a name that exists only with parameters
        // gives null.
        var mi = RoutineCache.GetOrAdd((target.GetType(), method), static key =>
            FindMethods(key.Item1, key.Item2).FirstOrDefault(m => m.GetParameters().Length == 0 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType)));
        return mi?.Invoke(target, null) as IEnumerator;
    }

    private static void Call(Invoker invoker, Component c, string method, in EventArg arg)
    {
        try
        {
            invoker.Invoke(c, arg);
        }
        catch (Exception ex)
        {
            var engine = Engine.Current;
            // With no engine to report to, the exception goes on to the caller.
            if (engine is null) throw;
            engine.ReportError(ex, c, method);
        }
    }

    private static Invoker? Resolve(Type type, string method) => Cache.GetOrAdd((type, method), static key => Build(key.Item1, key.Item2));

    private static IEnumerable<MethodInfo> FindMethods(Type type, string name)
    {
        // DeclaredOnly at each level also finds private methods of base classes, which one
        // GetMethods call on the derived type leaves out. Derived methods come first, and both
        // callers rely on that order.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition) yield return m;
    }

    private static Invoker? Build(Type type, string name)
    {
        // A method with one supported parameter beats one without, even from further up the
        // hierarchy; within each kind the most derived wins. If a class has Hit() and its base has
        // Hit(int), the loop first keeps Hit() and then replaces it with Hit(int).
        MethodInfo? best = null;
        foreach (var m in FindMethods(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { best ??= m; continue; }
            if (ps.Length == 1 && IsSupported(ps[0].ParameterType) && (best is null || best.GetParameters().Length == 0))
                best = m;
        }
        if (best is null) return null;
        var parameters = best.GetParameters();
        if (parameters.Length == 0)
        {
            if (best.ReturnType == typeof(void))
                return (Invoker)Activator.CreateInstance(typeof(NoArg<>).MakeGenericType(best.DeclaringType!),
                    best.CreateDelegate(typeof(Action<>).MakeGenericType(best.DeclaringType!)))!;
            return (Invoker)Activator.CreateInstance(typeof(Returning<>).MakeGenericType(best.DeclaringType!),
                MakeReturning(best))!;
        }
        var pt = parameters[0].ParameterType;
        Delegate call = best.ReturnType == typeof(void)
            ? best.CreateDelegate(typeof(Action<,>).MakeGenericType(best.DeclaringType!, pt))
            : MakeActionIgnoringResult(best, pt);
        // The search accepted only four parameter types, so the last branch can only be bool. A
        // null string arrives as empty text.
        Delegate pick = pt == typeof(string) ? (Func<EventArg, string>)(a => a.String ?? "")
            : pt == typeof(int) ? (Func<EventArg, int>)(a => a.Int)
            : pt == typeof(float) ? (Func<EventArg, float>)(a => a.Float)
            : (Func<EventArg, bool>)(a => a.Bool);
        return (Invoker)Activator.CreateInstance(typeof(WithArg<,>).MakeGenericType(best.DeclaringType!, pt), call, pick)!;
    }

    private static bool IsSupported(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool);

    private static Delegate MakeReturning(MethodInfo m)
    {
        // The declaring type is known only at run time, so the generic helper is closed over it by
        // reflection.
        var helper = typeof(MessageDispatcher).GetMethod(nameof(ReturningHelper), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!);
        return (Delegate)helper.Invoke(null, [m])!;
    }

    private static Func<T, object?> ReturningHelper<T>(MethodInfo m) => target => m.Invoke(target, null);

    private static Delegate MakeActionIgnoringResult(MethodInfo m, Type pt)
    {
        var helper = typeof(MessageDispatcher).GetMethod(nameof(IgnoringHelper), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!, pt);
        return (Delegate)helper.Invoke(null, [m])!;
    }

    /// <summary>
    /// The result is discarded, so an IEnumerator from a method with a parameter is not started as
    /// a routine. MethodInfo.Invoke wraps what the method throws in a TargetInvocationException,
    /// and that wrapper is what Call reports.
    /// </summary>
    private static Action<T, TArg> IgnoringHelper<T, TArg>(MethodInfo m) => (target, arg) => m.Invoke(target, [arg]);
}
