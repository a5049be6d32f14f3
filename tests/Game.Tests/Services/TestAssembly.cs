// The services share process-wide state: the current runtime, the preference facade, the log sink, the registry.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
