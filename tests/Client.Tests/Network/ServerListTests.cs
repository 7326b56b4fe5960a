/*
 * Checks how game server addresses are parsed and how the server list is built from a settings
 * file. One test gives text straight to GameServerAddress.TryParse; the other writes a JSON file
 * to a temporary folder, loads it through ClientSettings and reads the result from
 * NetworkSettings.Current and AppConst. Those settings are static, so Dispose puts the old ones
 * back after each test.
 */
using ZanClient.Network;
using Zanvoria.Engine;

namespace Zanvoria.Client.Tests.Network;

[Collection(NetworkCollection.Name)]
public sealed class ServerListTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("zv-servers-").FullName;
    private readonly NetworkSettings previous = NetworkSettings.Current;

    public void Dispose()
    {
        NetworkSettings.Current = previous;
        ClientSettings.Load(Path.Combine(folder, "none"));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A null second value means the text must be refused. Ports run from 1 to 65535, so 0 and
    /// 65536 fail just outside the range, and an IPv6 host needs its brackets.
    /// </summary>
    public static TheoryData<string, string?> Addresses => new()
    {
        { "10.0.0.2:15941", "10.0.0.2:15941" },
        { "game.example:80", "game.example:80" },
        { "[::1]:15940", "[::1]:15940" },
        { " gate:1 ", "gate:1" },
        { "gate", null },
        { "gate:", null },
        { ":15940", null },
        { "gate:0", null },
        { "gate:65536", null },
        { "gate:+5", null },
        { "::1:15940", null },
        { "two words:5", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_is_host_and_port(string text, string? read)
    {
        bool ok = GameServerAddress.TryParse(text, out GameServerAddress address);
        Assert.Equal(read != null, ok);
        if (read != null)
        {
            Assert.Equal(read, address.ToString());
        }
    }

    [Fact]
    public void The_configured_server_comes_first_then_the_further_ones_without_repeats_or_bad_entries()
    {
        File.WriteAllText(Path.Combine(folder, ClientSettings.FileName), """
            { "socketAddress": "127.0.0.1", "socketPort": 16000,
              "gameServers": ["127.0.0.1:16001", "not an address", "127.0.0.1:16000", "127.0.0.2:16001"] }
            """);
        using var log = Log.Capture();
        ClientSettings.Load(folder);

        Assert.Equal(["127.0.0.1:16000", "127.0.0.1:16001", "127.0.0.2:16001"], NetworkSettings.Current.Servers.Select(s => s.ToString()));
        Assert.Contains(log.Errors, e => e.Contains("\"not an address\" in gameServers", StringComparison.Ordinal));
        // Index 4 lies past the three entries and must still give a port instead of throwing.
        Assert.Equal((3, "127.0.0.1", 16000, 16001), (AppConst.GameServerCount(), AppConst.GameServerHost(0), AppConst.GameServerPort(0), AppConst.GameServerPort(4)));
        // The local game server may move the first one to a free port: the list follows.
        NetworkSettings.Current.ServerPort = 16005;
        Assert.Equal(["127.0.0.1:16005", "127.0.0.1:16001", "127.0.0.1:16000", "127.0.0.2:16001"], NetworkSettings.Current.Servers.Select(s => s.ToString()));
    }
}
