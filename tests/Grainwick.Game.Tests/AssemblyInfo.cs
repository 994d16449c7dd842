// The game keeps game-wide statics (the current level, the instances): tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
