// Games share the process-wide sound player.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
