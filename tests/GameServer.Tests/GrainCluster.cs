/*
 * Starts a two-silo Orleans test cluster for grain tests and stops it afterwards. xUnit awaits
 * InitializeAsync before the tests and DisposeAsync after them, so Cluster and Grains are usable
 * only in between.
 */
using Microsoft.Extensions.DependencyInjection;
using Orleans.Storage;
using Orleans.TestingHost;
using Zanvoria.Battle.Rules;
using Zanvoria.GameServer.Grains;
using Zanvoria.GameServer.Storage;

namespace Zanvoria.GameServer.Tests;

/// <summary>
/// An in-process cluster of two silos over one SQLite store, for the grains on their own: no gateway, the test
/// calls the grains through the cluster's client.
/// </summary>
public sealed class GrainCluster : IAsyncLifetime
{
    /// <summary>
    /// Static because the test host creates the configurator from its type alone, with no way to
    /// hand it a folder.
    /// </summary>
    private static readonly string Folder = Directory.CreateTempSubdirectory("zv-grain-cluster-").FullName;

    public TestCluster Cluster { get; private set; } = null!;

    public IGrainFactory Grains => Cluster.GrainFactory;

    public async Task InitializeAsync()
    {
        var builder = new TestClusterBuilder(2);
        builder.AddSiloBuilderConfigurator<Silos>();
        Cluster = builder.Build();
        await Cluster.DeployAsync();
    }

    public async Task DisposeAsync()
    {
        await Cluster.StopAllSilosAsync();
        await Cluster.DisposeAsync();
    }

    private sealed class Silos : ISiloConfigurator
    {
        /// <summary>
        /// Runs once for each silo, so each has its own rules, settings and storage object; only
        /// the players.db file is common to both, which lets a grain activated on either silo find
        /// the same state.
        /// </summary>
        public void Configure(ISiloBuilder silo)
        {
            var content = ZanBattle.BattleRulesContent.Load(TestTables.Folder);
            silo.Services.AddSingleton(new BattleRules(new ProgressionRules(content.Progression), content.WhyNotPlayable));
            silo.Services.AddSingleton(new GrainSettings { MaxLoginFailures = 3 });
            string file = Path.Combine(Folder, "players.db");
            silo.Services.AddKeyedSingleton<IGrainStorage>(GameSilo.StorageName,
                (services, _) => new SqliteGrainStorage(file, services.GetRequiredService<Orleans.Serialization.Serializer>()));
        }
    }
}
