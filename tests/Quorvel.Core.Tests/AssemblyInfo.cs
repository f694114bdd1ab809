// The model keeps one live game state (Player.instance, Buffer); cases that touch it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
