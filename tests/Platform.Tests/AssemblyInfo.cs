// The engine, the scene registry and the PrefsStore are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// SKYLINE_TEST_ORDER=<seed> shuffles the order of classes and tests (see tests/Shared/ShuffledOrder.cs).
[assembly: TestCaseOrderer("Skyline.Tests.ShuffledOrder", "Skyline.Platform.Tests")]
[assembly: TestCollectionOrderer("Skyline.Tests.ShuffledOrder", "Skyline.Platform.Tests")]
