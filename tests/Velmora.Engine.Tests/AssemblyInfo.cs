// The engine reaches its world through one static current world, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
