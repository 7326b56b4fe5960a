/*
 * Checks which parsed addresses DiscoveryAddress.IsLocal accepts as this machine or its network,
 * with no socket involved.
 */
using System.Net;
using ZanClient.Network;

namespace Zanvoria.Client.Tests.Network;

public class DiscoveryAddressTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.8.9.10", true)]
    [InlineData("10.1.2.3", true)]
    [InlineData("172.16.0.1", true)]
    [InlineData("172.31.255.255", true)]
    [InlineData("192.168.1.20", true)]
    [InlineData("169.254.3.4", true)]
    [InlineData("::1", true)]
    [InlineData("fe80::1", true)]
    [InlineData("fd00::5", true)]
    [InlineData("::ffff:192.168.0.7", true)]
    [InlineData("172.15.0.1", false)]
    [InlineData("172.32.0.1", false)]
    [InlineData("8.8.8.8", false)]
    [InlineData("203.0.113.9", false)]
    [InlineData("2001:db8::1", false)]
    [InlineData("::ffff:8.8.4.4", false)]
    public void RepliesAreFollowedOnlyFromThisMachineAndTheLocalNetwork(string address, bool local)
    {
        Assert.Equal(local, DiscoveryAddress.IsLocal(IPAddress.Parse(address)));
    }
}
