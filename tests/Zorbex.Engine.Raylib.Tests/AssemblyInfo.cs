// A process has one window, and tests that open it or set the current runtime would meet:
// this assembly's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
