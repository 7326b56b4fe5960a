using System.Net;
using System.Net.Sockets;

namespace Zanvoria.GameServer;

/// <summary>A loopback TCP port that was free a moment ago, for the silo's endpoints when none is given.</summary>
internal static class FreePort
{
    public static int Tcp()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
