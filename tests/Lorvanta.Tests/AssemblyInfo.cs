// The sound player's clips are process-wide, so games in one test process must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
