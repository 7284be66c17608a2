// Test classes run side by side: each test's world is current on its own thread (World.Current is
// per thread), and log captures hear only their own thread. Tests that touch the process itself
// (environment, console, working folder) share the serial collection below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
