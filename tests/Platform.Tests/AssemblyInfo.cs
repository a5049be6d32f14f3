// One game runtime per process: tests that use it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
