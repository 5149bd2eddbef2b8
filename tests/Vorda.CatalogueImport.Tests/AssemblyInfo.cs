// The tool runs the runtime, which keeps one live world in statics, so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
