// The game keeps its state in static fields, so tests that build games must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
