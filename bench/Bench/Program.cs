/*
 * Finds every concrete IBenchmark in the assembly by reflection, so a new one needs only a
 * parameterless constructor to be listed. A first argument of soak, heapwatch or trace hands over
 * to that runner and returns its exit code. Otherwise the arguments are benchmark names, run in
 * the order given, and the exit code is 0, or 2 when a name is unknown.
 */
using System.Reflection;
using Skyline.Bench;

// Runs the benchmarks named on the command line (all when none is given) and prints their figures.
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// The soak is no benchmark: it plays for minutes and fails on what it finds.
if (args.Length > 0 && args[0] == "soak")
{
    float minutes = 10f;
    int seed = Soak.DefaultSeed;
    var allowed = new Dictionary<string, int>();
    for (int i = 1; i < args.Length; i++)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], inv, out seed)) { i++; continue; }
        // The value must split into exactly two parts at "=", with a known kind and a count of
        // zero or more; anything else falls through to the usage error.
        if (args[i] == "--allow" && i + 1 < args.Length && args[i + 1].Split('=') is [var kind, var n]
            && Soak.FindingKinds.Contains(kind) && int.TryParse(n, inv, out int most) && most >= 0)
        {
            allowed[kind] = most;
            i++;
            continue;
        }
        // Minutes are accepted only straight after "soak": "soak 20 --seed 3" works, "soak --seed
        // 3 20" ends in the error.
        if (i == 1 && float.TryParse(args[i], System.Globalization.NumberStyles.Float, inv, out minutes) && minutes > 0f) continue;
        Console.Error.WriteLine($"soak [MINUTES] [--seed N] [--allow KIND=N]: did not understand \"{args[i]}\" (kinds: {string.Join(", ", Soak.FindingKinds)}).");
        return 2;
    }
    return Soak.Run(minutes, seed, allowed);
}

if (args.Length > 0 && args[0] == "heapwatch")
{
    float minutes = 10f;
    // Written as !(minutes > 0f) so that NaN is refused too, which minutes <= 0f would let
    // through.
    if (args.Length > 1 && (!float.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out minutes) || !(minutes > 0f)))
    {
        Console.Error.WriteLine($"heapwatch wants a number of minutes, got \"{args[1]}\".");
        return 2;
    }
    return HeapWatch.Run(minutes);
}

if (args.Length > 0 && args[0] == "trace") return Trace.Run(args[1..]);

var wanted = args.Length == 0 ? benchmarks.Select(b => b.Name).ToList() : args.ToList();
int exit = 0;
foreach (var name in wanted)
{
    var bench = benchmarks.FirstOrDefault(b => b.Name == name);
    if (bench is null)
    {
        Console.Error.WriteLine($"Unknown benchmark \"{name}\". Known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
        // An unknown name doesn't stop the names after it, but the exit code stays 2.
        exit = 2;
        continue;
    }
    Console.WriteLine($"== {bench.Name}");
    bench.Run();
}
return exit;

namespace Skyline.Bench
{
    /// A benchmark program section: `dotnet run -c Release --project bench/Bench -- NAME`.
    public interface IBenchmark
    {
        /// <summary>
        /// Matched exactly, case included, against the command line; if two benchmarks share a
        /// name, only the first can run.
        /// </summary>
        string Name { get; }
        void Run();
    }

    public static class Measure
    {
        /// Runs body `runs` times after a warm-up and returns the median in milliseconds.
        public static double MedianMs(int runs, Action body, int warmup = 2)
        {
            // Warm-up calls are untimed but still change whatever state the body advances.
            for (int i = 0; i < warmup; i++) body();
            var times = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                body();
                times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            // For an even count this is the upper of the two middle times, index 120 of 240. It
            // needs at least one run.
            return times[runs / 2];
        }
    }
}
