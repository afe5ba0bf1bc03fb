// The engine keeps one host, one clock and one main-loop context per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
