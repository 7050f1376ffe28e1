// Game services are process-wide (as the game itself has them), so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
