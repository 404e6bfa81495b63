/*
 * Plays the city with seeded random input and prints the heap size, object count and error count
 * once per game minute. From the third minute on, Run also calls Census, which walks the object
 * graph by reflection and adds up collection sizes under a label for the holder. The first census
 * is kept as the baseline, and the one at the last full minute is compared with it to list what
 * grew. In each frame the player plans, its driver applies the input, and then the host steps.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Bench;

/// `Bench heapwatch [MINUTES]`: the city alone under the soak's random play, printing each game minute the managed
/// heap after a full collection and, at the end, the collections reachable from the engine and from static fields
/// that grew the most since the third minute (by owner type and field). Tells a leak from pools warming up.
public static class HeapWatch
{
    private const float FrameTime = 1f / 60f;

    public static int Run(float minutes, int seed = 17)
    {
        GameScenes.RegisterAll();
        var host = new HeadlessHost(seed) { Strict = false };
        host.Load(SceneNames.GamePlay);
        var player = new Soak.RandomPlayer(host, new Random(seed));
        // Cut to whole frames; frames after the last full minute are played but not reported.
        int frames = (int)(minutes * 60f / FrameTime);
        int perMinute = (int)(60f / FrameTime);
        Dictionary<string, long>? first = null;
        for (int f = 1; f <= frames; f++)
        {
            player.Plan(f);
            player.Driver.Apply();
            host.Step(1, FrameTime);
            if (f % perMinute != 0) continue;
            long heap = Soak.Heap();
            int objects = host.Engine.Scenes.Active.CountObjects() + host.Engine.Scenes.Persistent.CountObjects();
            Console.WriteLine(FormattableString.Invariant(
                $"heapwatch minute={f / perMinute} game_minutes={host.Engine.Clock.GameTime / 60.0:0.0} heap_mb={heap / 1048576.0:0.00} scene_objects={objects} errors={host.Engine.ErrorCount}"));
            // The first minutes load the city and fill its pools; growth is counted from the third.
            if (f / perMinute < Math.Min(3, frames / perMinute)) continue;
            var census = Census(host.Engine);
            // The first census only sets the baseline, so a growth list needs a run of at least
            // four minutes; a two-minute run takes its baseline at minute 2 and lists nothing.
            if (first is null) { first = census; continue; }
            // True at the last full minute, when the next mark would lie beyond the end of the
            // run.
            if (f + perMinute > frames)
            {
                // A label missing from the baseline counts as 0 there, so a collection that
                // appeared since then shows its full size as growth.
                foreach (var (key, count) in census
                    .Select(kv => (kv.Key, grown: kv.Value - first.GetValueOrDefault(kv.Key)))
                    .Where(kv => kv.grown > 0).OrderByDescending(kv => kv.grown).Take(25))
                    Console.WriteLine($"  grew {count,8} {key} (now {census[key]})");
            }
        }
        host.Dispose();
        return 0;
    }

    /// Sums the Count of every collection reachable from the engine and from the game's static fields, keyed by
    /// the type and field that holds it.
    private static Dictionary<string, long> Census(Engine engine)
    {
        var counts = new Dictionary<string, long>();
        // Compares by identity: equal but separate objects are both counted, and cycles in the
        // graph come to an end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // An explicit stack, so a long chain of references cannot overflow the call stack. An
        // object reachable by several paths is counted under the label it is first popped with.
        var stack = new Stack<(object value, string where)>();
        stack.Push((engine, "Engine"));
        foreach (var asm in new[] { typeof(Engine).Assembly, typeof(GameScenes).Assembly })
            foreach (var type in asm.GetTypes())
            {
                // An open generic type has no static fields of its own to read; they exist per
                // closed type.
                if (type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (field.FieldType.IsPrimitive || field.IsLiteral) continue;
                    object? value;
                    // Reading a static field can run its type's initialiser, which may throw; such
                    // a field is left out and the census goes on.
                    try { value = field.GetValue(null); } catch { continue; }
                    if (value is not null) stack.Push((value, $"static {type.Name}.{field.Name}"));
                }
            }
        while (stack.Count > 0)
        {
            var (value, where) = stack.Pop();
            var type = value.GetType();
            if (type.IsPrimitive || value is string || value is Type || value is Pointer || value is Delegate d && d.Method is null) continue;
            // A struct is boxed anew each time reflection reads it, so its identity says nothing,
            // and it is walked without being remembered.
            if (!type.IsValueType && !seen.Add(value)) continue;
            // Takes in lists, dictionaries and arrays, arrays by length. HashSet<T> does not
            // implement this non-generic interface, so it goes on to the field walk, where its
            // backing arrays are counted.
            if (value is ICollection c)
            {
                counts[where] = counts.GetValueOrDefault(where) + c.Count;
            }
            if (value is Delegate del)
            {
                var list = del.GetInvocationList();
                counts[where + " (handlers)"] = counts.GetValueOrDefault(where + " (handlers)") + list.Length;
                // Following the targets reaches objects that are held by nothing but a
                // subscription; handlers on static methods have no target.
                foreach (var h in list) if (h.Target is not null) stack.Push((h.Target, where + "→" + h.Method.Name));
                continue;
            }
            if (type.IsArray)
            {
                // The length is already counted above, and primitive elements lead to no further
                // objects.
                if (type.GetElementType()!.IsPrimitive) continue;
                foreach (var item in (Array)value) if (item is not null) stack.Push((item, where + "[]"));
                continue;
            }
            // Platform collections are walked by item, which keeps the holder's label with "[]"
            // added. Going through their fields would put the contents under the collection's
            // internal names.
            if (value is IEnumerable e && value is ICollection && type.Namespace?.StartsWith("System") == true)
            {
                foreach (var item in e) if (item is not null) stack.Push((item, where + "[]"));
                continue;
            }
            // Climbs the base types one at a time, because reflection on a derived type does not
            // return the private fields of its bases. DeclaredOnly keeps a field from being
            // visited twice.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsPrimitive || field.FieldType.IsPointer || field.FieldType.IsByRefLike) continue;
                    object? child;
                    try { child = field.GetValue(value); } catch { continue; }
                    if (child is not null) stack.Push((child, $"{t.Name}.{field.Name}"));
                }
        }
        return counts;
    }
}
