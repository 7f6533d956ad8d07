// Game singletons and the log are class-wide, so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
