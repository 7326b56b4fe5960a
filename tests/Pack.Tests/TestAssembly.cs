// The builder's authoring step uses the engine's process-wide log and asset resolver.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
