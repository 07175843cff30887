// The engine keeps one current host, and the program runs are heavy: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
