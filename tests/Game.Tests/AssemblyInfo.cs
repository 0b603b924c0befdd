// Game components keep process-wide statics (instances, the selected level): run serially.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
