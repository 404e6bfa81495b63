using Xunit.Abstractions;
using Xunit.Sdk;

namespace Skyline.Tests;

/// Runs the test classes and the tests within each in a shuffled order when SKYLINE_TEST_ORDER holds a seed
/// (`SKYLINE_TEST_ORDER=7 ./test.sh`), so a test that leans on another's leftovers shows; otherwise the usual order.
public sealed class ShuffledOrder(IMessageSink sink) : ITestCaseOrderer, ITestCollectionOrderer
{
    public const string Variable = "SKYLINE_TEST_ORDER";

    private static int? Seed => int.TryParse(Environment.GetEnvironmentVariable(Variable), out int seed) ? seed : null;

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        Seed is { } seed
            ? Shuffle(testCases.OrderBy(t => t.UniqueID, StringComparer.Ordinal), seed)
            : new DefaultTestCaseOrderer(sink).OrderTestCases(testCases);

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> collections) =>
        Seed is { } seed
            ? Shuffle(collections.OrderBy(c => c.DisplayName, StringComparer.Ordinal), seed)
            : new DefaultTestCollectionOrderer().OrderTestCollections(collections);

    private static List<T> Shuffle<T>(IEnumerable<T> items, int seed)
    {
        var list = items.ToList();
        var random = new Random(seed);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
