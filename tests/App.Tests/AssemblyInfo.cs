// The app keeps class-wide single instances and one runtime per test, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
