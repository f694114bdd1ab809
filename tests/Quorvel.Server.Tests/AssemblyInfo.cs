// CloudSignIn and the live game are static: cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
