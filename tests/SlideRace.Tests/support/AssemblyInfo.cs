// The game's cross-scene variables are process-wide, so tests that touch them must not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
