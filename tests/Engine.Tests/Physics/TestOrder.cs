// Every test world resets the engine's process-wide statics (World.Current among them) when it starts and
// ends, so test classes running side by side would pull the current world from under each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
