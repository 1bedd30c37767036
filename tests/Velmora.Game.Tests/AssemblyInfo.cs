// The engine keeps one world per process (as the game's static accessors expect), so tests that
// run it go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
