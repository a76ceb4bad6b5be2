// Stores and identifiers in temporary folders; the tests run one at a time, as the game's do.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
