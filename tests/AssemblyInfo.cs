// Test classes run side by side: each test's world is current on its own thread (World.Current is
// per thread) and log captures hear only their own thread. A test that must touch the process
// itself (environment, console, working folder) belongs in a collection with DisableParallelization.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
