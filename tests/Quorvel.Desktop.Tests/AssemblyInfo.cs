// each window test starts the game as its own process; one at a time keeps the display free
[assembly: CollectionBehavior(DisableTestParallelization = true)]
