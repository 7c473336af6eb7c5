// Each window test opens the one window a process may have: they must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
