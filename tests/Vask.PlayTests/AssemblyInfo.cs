// The engine keeps one current context per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
