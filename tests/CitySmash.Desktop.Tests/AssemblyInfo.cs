// The platform's runtime is one per process (Runtime.Current): tests that build scenes take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
