// The engine and the game keep one host, one clock and one main-loop context, singletons and the event bus per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
