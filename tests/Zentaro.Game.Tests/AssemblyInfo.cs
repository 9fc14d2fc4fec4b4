// Tests of the game share the static game-state record, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
