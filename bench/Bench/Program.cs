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
    if (args.Length > 1 && (!float.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out minutes) || !(minutes > 0f)))
    {
        Console.Error.WriteLine($"soak wants a number of minutes, got \"{args[1]}\".");
        return 2;
    }
    float cityMinutes = 0f;
    if (args.Length > 2 && (!float.TryParse(args[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out cityMinutes) || cityMinutes < 0f))
    {
        Console.Error.WriteLine($"soak wants a number of unpaused city minutes, got \"{args[2]}\".");
        return 2;
    }
    return Soak.Run(minutes, cityMinutes);
}

if (args.Length > 0 && args[0] == "heapwatch")
{
    float minutes = 10f;
    if (args.Length > 1 && (!float.TryParse(args[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out minutes) || !(minutes > 0f)))
    {
        Console.Error.WriteLine($"heapwatch wants a number of minutes, got \"{args[1]}\".");
        return 2;
    }
    return HeapWatch.Run(minutes);
}

var wanted = args.Length == 0 ? benchmarks.Select(b => b.Name).ToList() : args.ToList();
int exit = 0;
foreach (var name in wanted)
{
    var bench = benchmarks.FirstOrDefault(b => b.Name == name);
    if (bench is null)
    {
        Console.Error.WriteLine($"Unknown benchmark \"{name}\". Known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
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
        string Name { get; }
        void Run();
    }

    public static class Measure
    {
        /// Runs body `runs` times after a warm-up and returns the median in milliseconds.
        public static double MedianMs(int runs, Action body, int warmup = 2)
        {
            for (int i = 0; i < warmup; i++) body();
            var times = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                body();
                times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            return times[runs / 2];
        }
    }
}
