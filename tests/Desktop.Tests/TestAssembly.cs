// The executable's runs bind the local game server's fixed port, so they go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
