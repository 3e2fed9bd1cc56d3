// The single-instance components keep class-level state, as the game expects; tests must not share it across threads.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
