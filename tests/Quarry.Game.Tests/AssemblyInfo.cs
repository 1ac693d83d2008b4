// The game's managers claim process-wide statics, as its level changes rely on; two scenes running at once in one
// process would fight over them, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
