// Window tests share one display and the engine tests share the process-wide runtime.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
