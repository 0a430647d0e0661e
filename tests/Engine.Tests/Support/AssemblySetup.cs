// Engine state is static (the current world, the log, the preference store): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
