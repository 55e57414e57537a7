// The engine's static facades read one current context, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
