// Worlds share the game's statics (the current level, the instances): tests that make them take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
