namespace Zanvoria.Client.Tests.Network;

/// <summary>
/// The dispatcher table and the script receiver are process-wide, as in the game, so the network
/// tests run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetworkCollection
{
    public const string Name = "Network";
}
