// The engine's current world and R3's default providers are process-wide, so tests step frames one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
