// The game's services are single instances behind static references, so tests share one runtime at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
