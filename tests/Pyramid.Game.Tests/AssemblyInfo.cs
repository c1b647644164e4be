// The game keeps program-wide state (the puzzle marks, the singletons, the installed services), so its
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
