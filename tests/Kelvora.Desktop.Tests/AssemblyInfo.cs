// The window tests share one X display and one mouse: they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
