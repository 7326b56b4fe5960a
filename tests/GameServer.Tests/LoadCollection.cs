namespace Zanvoria.GameServer.Tests;

/// <summary>Tests that load the machine with many processes and clients run on their own, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoadCollection
{
    public const string Name = "Load";
}
