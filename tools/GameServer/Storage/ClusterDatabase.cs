using Npgsql;

namespace Zanvoria.GameServer;

/// <summary>
/// The PostgreSQL database of a cluster: makes the tables and queries of Orleans' ADO.NET clustering and grain
/// storage from the scripts shipped beside the server, once, when they are missing.
/// </summary>
public static class ClusterDatabase
{
    /// <summary>The ADO.NET invariant name of the PostgreSQL provider.</summary>
    public const string Invariant = "Npgsql";

    private static readonly string[] Scripts = ["PostgreSQL-Main.sql", "PostgreSQL-Clustering.sql", "PostgreSQL-Persistence.sql"];

    // Prepared statements kept per connection: more than the storage and membership queries together.
    private const int AutoPreparedStatements = 32;

    // Held while one process makes the tables, so several starting together make them once.
    private const long SetupLock = 0x5A414E56;

    /// <summary>Makes the tables when the database has none yet.</summary>
    /// <exception cref="InvalidOperationException">The database cannot be reached or a script fails.</exception>
    public static void EnsureTables(string connectionString, Action<string> write)
    {
        // Orleans hands the membership times over as UTC times for "timestamp" columns, the form Npgsql took before 6.0.
        AppContext.SetSwitch("Npgsql.EnableLegacyTimestampBehavior", true);
        System.Data.Common.DbProviderFactories.RegisterFactory(Invariant, NpgsqlFactory.Instance);
        try
        {
            using var connection = new NpgsqlConnection(connectionString);
            connection.Open();
            Run(connection, $"SELECT pg_advisory_lock({SetupLock})");
            try
            {
                using var check = new NpgsqlCommand("SELECT to_regclass('orleansquery') IS NOT NULL", connection);
                if ((bool)check.ExecuteScalar()!)
                {
                    return;
                }
                foreach (string script in Scripts)
                {
                    Run(connection, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Sql", script)));
                }
                write("Made the cluster's tables in the database");
            }
            finally
            {
                Run(connection, $"SELECT pg_advisory_unlock({SetupLock})");
            }
        }
        catch (Exception e) when (e is NpgsqlException or IOException or InvalidOperationException)
        {
            throw new InvalidOperationException("The cluster's database cannot be set up: " + e.Message, e);
        }
    }

    /// <summary>
    /// <paramref name="connectionString"/> with Npgsql's automatic statement preparation on, unless it sets its own:
    /// the grain storage and membership queries are few and run over and over, and a prepared one is not parsed and
    /// planned by the database again each time.
    /// </summary>
    public static string WithPreparedStatements(string connectionString)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (given.ContainsKey("Max Auto Prepare") || given.ContainsKey("MaxAutoPrepare"))
        {
            return connectionString;
        }
        return new NpgsqlConnectionStringBuilder(connectionString) { MaxAutoPrepare = AutoPreparedStatements }.ConnectionString;
    }

    private static void Run(NpgsqlConnection connection, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
