// The game keeps class-wide state (the game manager's instance, the saved values' store, the random
// generator), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
