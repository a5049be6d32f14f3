// The engine services share process-wide state (the current runtime, singletons, the preference facade).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
