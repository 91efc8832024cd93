// Game code publishes components through static fields and reads the profile through a static store,
// so the game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
