// The engine, the scene registry and the PrefsStore are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
