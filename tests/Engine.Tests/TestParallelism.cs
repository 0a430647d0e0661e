// Engine statics (the current world, the log captures, the resource folder) are shared by the whole process,
// and every test resets them; tests of this assembly therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
