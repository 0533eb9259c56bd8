// The engine keeps one current loop in static state, so tests in an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
