// Game singletons and facades hold per-world state reached through World.Current; one world at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
