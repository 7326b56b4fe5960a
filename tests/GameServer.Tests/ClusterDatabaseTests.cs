/*
 * Feeds connection strings through ClusterDatabase.WithPreparedStatements and parses the result,
 * expecting 32 auto-prepared statements by default, while a value already given, even zero or in
 * another spelling, survives with the host.
 */
using Npgsql;

namespace Zanvoria.GameServer.Tests;

public class ClusterDatabaseTests
{
    [Theory]
    [InlineData("Host=127.0.0.1;Port=5433;Username=zanvoria;Database=zanvoria", 32)]
    [InlineData("Host=127.0.0.1;Max Auto Prepare=5", 5)]
    [InlineData("Host=127.0.0.1;maxautoprepare=0", 0)]
    public void Statements_are_prepared_unless_the_connection_string_says_otherwise(string given, int prepared)
    {
        var used = new NpgsqlConnectionStringBuilder(ClusterDatabase.WithPreparedStatements(given));
        Assert.Equal(("127.0.0.1", prepared), (used.Host, used.MaxAutoPrepare));
    }
}
