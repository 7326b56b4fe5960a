using System.Net;
using System.Net.Sockets;

namespace Zanvoria.Client.Tests.Network;

/// <summary>A plain UDP socket on 127.0.0.1 that speaks no protocol: it sends any bytes and reads what comes back.</summary>
internal sealed class RawUdp : IDisposable
{
    /// <summary>The reliable-UDP library's header byte of a connection-less message.</summary>
    public const byte UnconnectedMessage = 9;

    /// <summary>The library's header byte of a connection request (low five bits).</summary>
    public const byte ConnectRequest = 6;

    private readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));

    public RawUdp()
    {
        socket.Client.ReceiveTimeout = (int)Poll.Deadline.TotalMilliseconds;
    }

    public int Port => ((IPEndPoint)socket.Client.LocalEndPoint!).Port;

    public void SendTo(int port, byte[] datagram) => socket.Send(datagram, datagram.Length, new IPEndPoint(IPAddress.Loopback, port));

    /// <summary>Waits, at most the poll deadline, for a datagram whose header is <paramref name="property"/>.</summary>
    public byte[] ReceiveProperty(byte property, Action pump)
    {
        var deadline = DateTime.UtcNow + Poll.Deadline;
        socket.Client.ReceiveTimeout = 20;
        while (DateTime.UtcNow < deadline)
        {
            pump();
            try
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                byte[] datagram = socket.Receive(ref from);
                if (datagram.Length > 0 && (datagram[0] & 0x1F) == property)
                {
                    return datagram;
                }
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
            {
            }
        }
        Assert.Fail($"no datagram with header {property} arrived within {Poll.Deadline.TotalSeconds} s");
        return Array.Empty<byte>();
    }

    public void Dispose() => socket.Dispose();
}
