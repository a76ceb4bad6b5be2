// Games share the process-wide sound player, and the window test needs the machine to itself.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
