// The engine keeps process-wide state (World.Current, the log captures, the statics reset between tests),
// so test classes must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
