using Xunit;

// The game keeps process-wide singletons, as the platform it stands on does; tests that start a
// game therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
