/*
 * Classifies an address by its numeric range alone, testing loopback first, then IPv6, then IPv4.
 */
using System.Net;
using System.Net.Sockets;

namespace ZanClient.Network;

/// <summary>Which senders of a discovery reply the client will follow: this machine and the local network.</summary>
internal static class DiscoveryAddress
{
    public static bool IsLocal(IPAddress address)
    {
        // An IPv4-mapped address reports the IPv6 family, so left wrapped it would never reach the
        // IPv4 ranges below.
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (IPAddress.IsLoopback(address))
        {
            return true;
        }
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return address.IsIPv6LinkLocal || address.IsIPv6UniqueLocal || address.IsIPv6SiteLocal;
        }
        Span<byte> b = stackalloc byte[4];
        address.TryWriteBytes(b, out _);
        // Bytes are in network order, so b[0] is the first octet: 172.31.x.x passes, 172.32.x.x
        // does not.
        return b[0] == 10
            || (b[0] == 172 && b[1] >= 16 && b[1] <= 31)
            || (b[0] == 192 && b[1] == 168)
            || (b[0] == 169 && b[1] == 254);
    }
}
