using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Orleans.Configuration;
using Orleans.Storage;
using Zanvoria.GameServer.Grains;
using Zanvoria.GameServer.Operations;
using Zanvoria.GameServer.Storage;

namespace Zanvoria.GameServer;

/// <summary>
/// The Orleans silo of one server process: one embedded silo with its state in a SQLite file, or, with a
/// cluster connection, a member of a cluster whose membership and state are in PostgreSQL.
/// </summary>
public static class GameSilo
{
    /// <summary>The grain storage the players' state is kept in.</summary>
    public const string StorageName = "players";

    public const string ClusterId = "zanvoria";
    public const string ServiceId = "zanvoria-game";

    /// <summary>The file of the embedded store in <paramref name="settings"/>' data folder; null when players are kept in memory.</summary>
    public static string? DatabaseFile(GameServerSettings settings) =>
        settings.DataFolder == null ? null : Path.Combine(settings.DataFolder, "players.db");

    /// <summary>
    /// How the cluster's grain state is encoded: Orleans' binary form, which costs a fraction of the default JSON's
    /// time and bytes; a row written as JSON (<paramref name="json"/>) by an earlier server is still read.
    /// </summary>
    public static IGrainStorageSerializer StateSerializer(Orleans.Serialization.Serializer serializer, IGrainStorageSerializer json) =>
        new GrainStorageSerializer(new OrleansGrainStorageSerializer(serializer), json);

    /// <summary>Builds the silo's host (not started); its log goes through <paramref name="logs"/>.</summary>
    public static IHost Build(GameServerSettings settings, BattleRules rules, ILoggerProvider logs) =>
        Build(settings, Task.FromResult(rules), logs);

    /// <summary>Builds the silo's host (not started) while its rules are still being read.</summary>
    public static IHost Build(GameServerSettings settings, Task<BattleRules> rules, ILoggerProvider logs)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(logs);
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        // The silo's start-up notes (garbage collector advice) are no news to a game server's log.
        builder.Logging.AddFilter("Orleans.Runtime.Silo", LogLevel.Error);
        builder.Services.AddSingleton(_ => rules.GetAwaiter().GetResult());
        builder.Services.AddSingleton(new GrainSettings { BattleSeed = settings.BattleSeed, MaxLoginFailures = settings.MaxLoginFailuresPerAccount });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = settings.DrainTimeout);
        int siloPort = settings.SiloPort != 0 ? settings.SiloPort : FreePort.Tcp();
        builder.UseOrleans(silo =>
        {
            if (settings.ClusterConnection is { } given)
            {
                string connection = ClusterDatabase.WithPreparedStatements(given);
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = ClusterId;
                    o.ServiceId = ServiceId;
                });
                silo.ConfigureEndpoints(IPAddress.Loopback, siloPort, FreePort.Tcp());
                silo.UseAdoNetClustering(o =>
                {
                    o.Invariant = ClusterDatabase.Invariant;
                    o.ConnectionString = connection;
                });
                silo.AddAdoNetGrainStorage(StorageName, (OptionsBuilder<AdoNetGrainStorageOptions> options) =>
                    options.Configure<Orleans.Serialization.Serializer, IGrainStorageSerializer>((o, serializer, json) =>
                    {
                        o.Invariant = ClusterDatabase.Invariant;
                        o.ConnectionString = connection;
                        o.GrainStorageSerializer = StateSerializer(serializer, json);
                    }));
                // A call to a silo that went away fails within seconds instead of the default half minute.
                silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
                // A silo that stops answering is declared dead within seconds, so its players move on quickly.
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(1);
                    o.NumMissedProbesLimit = 2;
                    o.NumVotesForDeathDeclaration = 1;
                    o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                });
            }
            else
            {
                silo.UseLocalhostClustering(siloPort, FreePort.Tcp(), serviceId: ServiceId, clusterId: ClusterId);
                if (DatabaseFile(settings) is { } file)
                {
                    silo.Services.AddKeyedSingleton<IGrainStorage>(StorageName,
                        (services, _) => new SqliteGrainStorage(file, services.GetRequiredService<Orleans.Serialization.Serializer>()));
                }
                else
                {
                    silo.AddMemoryGrainStorage(StorageName);
                }
            }
        });
        return builder.Build();
    }
}
