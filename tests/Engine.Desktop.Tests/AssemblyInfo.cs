// New objects join the most recently made runtime, so tests that build pages run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
