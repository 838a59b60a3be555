// Game state, preferences and the vibrator are process-wide: the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
