// Tests share the process-wide platform statics (data directory, settings, reachability).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
