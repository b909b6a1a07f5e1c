// Worlds reach each other through World.Current, and the window test owns the display:
// the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
