/*
 * Finds by reflection which frame callbacks a component type overrides and its run order, and
 * keeps the answer in a static cache. Of is the way in and calls Compute for a type not cached
 * yet; racing threads may compute a type twice, with equal results.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyline.Platform;

/// Which per-frame callbacks a component type overrides, found once per type, so the frame loop only visits those.
internal readonly record struct CallbackMask(bool Update, bool PhysicsStep, bool AfterAnimation, bool InverseKinematics, int RunOrder)
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> Cache = new();

    public static CallbackMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static CallbackMask Compute(Type type)
    {
        static bool Overrides(Type t, string method, Type[] parameters)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
            // An override inherited from a class between Component and the type counts too, since
            // only Component's own declaration is excluded.
            return m is not null && m.DeclaringType != typeof(Component);
        }
        int order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        return new CallbackMask(
            Overrides(type, "Update", Type.EmptyTypes),
            Overrides(type, "PhysicsStep", Type.EmptyTypes),
            Overrides(type, "AfterAnimation", Type.EmptyTypes),
            Overrides(type, "OnInverseKinematics", [typeof(int)]),
            order);
    }
}
