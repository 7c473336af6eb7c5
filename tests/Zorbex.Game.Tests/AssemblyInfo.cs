// The engine runtime is reached through statics (Time, the current scene), as game code expects,
// so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
