// The game keeps run-wide static state (singleton instances), so its tests share one world at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
