// Tests share the process-wide current world and the Raylib window; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
