using System.Net;
using System.Net.Sockets;

namespace Zanvoria.GameServer;

/// <summary>
/// A loopback TCP port that was free a moment ago, for the silo's endpoints when none is given; never one this
/// process was handed before (the system may offer a just-released port again to the next call).
/// </summary>
internal static class FreePort
{
    private static readonly HashSet<int> Given = [];

    public static int Tcp()
    {
        lock (Given)
        {
            while (true)
            {
                using var listener = new TcpListener(IPAddress.Loopback, 0);
                listener.Start();
                int port = ((IPEndPoint)listener.LocalEndpoint).Port;
                if (Given.Add(port))
                {
                    return port;
                }
            }
        }
    }
}
