// The game keeps process-wide singletons; tests run one at a time and reset them in between.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
