using System.Net;
using System.Net.Sockets;

namespace Zanvoria.TestSupport;

/// <summary>Loopback ports that were free a moment ago, for a game run's settings file (its servers give way if one is taken since).</summary>
public static class LoopbackPorts
{
    public static int FreeTcp()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static int FreeUdp()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
