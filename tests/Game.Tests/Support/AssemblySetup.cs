// Game state is static (the registry, the current world, the preference store): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
