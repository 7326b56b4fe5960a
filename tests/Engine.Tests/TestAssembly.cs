// The engine's scene graph and clock are process-wide, so engine tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
