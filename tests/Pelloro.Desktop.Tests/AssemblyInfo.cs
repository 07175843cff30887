// The engine keeps one current host, and the program runs are heavy: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The run's temporary folder goes as the run ends, before the host can be ended.
[assembly: TestFramework("Pelloro.TestSupport.TestRunEnd", "Pelloro.TestSupport")]
