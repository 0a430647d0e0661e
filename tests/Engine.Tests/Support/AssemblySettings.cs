// Engine statics (the current world, the main camera, the screen size) are process-wide, and every test
// resets them: tests of this assembly must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
