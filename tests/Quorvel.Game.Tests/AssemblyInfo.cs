// The sprite catalogue, the sound manager's instance and the camera lock are static: run cases one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
