// The flag record is process-wide, as in the game, so games under test must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
