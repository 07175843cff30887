// The test in this assembly that runs a game in-process shares the engine's one host with no other test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
