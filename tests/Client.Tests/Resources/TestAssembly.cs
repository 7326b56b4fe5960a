// The engine's scene graph, clock, log captures and the client's settings are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
