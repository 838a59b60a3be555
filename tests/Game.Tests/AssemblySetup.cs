// The game state (DataState) and the screens' Instance fields are process-wide by design, and every level
// test runs behaviours that read them: the game's tests run one at a time. The engine's services are each
// runtime's own, so the engine's tests run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
