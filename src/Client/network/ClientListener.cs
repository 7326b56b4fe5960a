using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using ZanClient.Manager;
using Zanvoria.Engine;

namespace ZanClient.Network;

/// <summary>Receives the reliable-UDP client's events, inside its poll on the frame thread, and hands them to the manager.</summary>
public class ClientListener : INetEventListener
{
    private const int DiscoveryReply = 1;

    /// <summary>Seconds between two summaries of dropped connection-less datagrams.</summary>
    internal const float DroppedSummaryInterval = 60f;

    private readonly NetworkManager netMgr;

    // Connection-less datagrams nobody asked for are counted, not logged one by one: any local sender could grow the log.
    private long droppedUnconnected;
    private long droppedSinceSummary;
    private float lastSummaryAt = float.NegativeInfinity;

    /// <summary>How many connection-less datagrams have been dropped since the client started.</summary>
    public long DroppedUnconnectedCount => droppedUnconnected;

    public ClientListener(NetworkManager netMgr)
    {
        this.netMgr = netMgr;
    }

    public void OnPeerConnected(NetPeer peer)
    {
        Deliver(() => netMgr.OnConnected(peer, null), "connection callback");
        Log.Warning("[CLIENT] OnPeerConnected: " + peer.Id);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        string reason = disconnectInfo.Reason.ToString();
        netMgr.ForgetPeer(peer);
        Deliver(() => netMgr.OnConnected(peer, reason), "connection callback");
        Log.Info("[CLIENT] We disconnected because " + reason);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        Log.Error("[CLIENT] error! " + socketError);
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        try
        {
            netMgr.OnReceived(peer, reader);
        }
        catch (Exception e)
        {
            // One bad message must not drop the rest of the poll's events: each is delivered on its own.
            Log.Exception(e, "[CLIENT] Handling a received message failed");
        }
        finally
        {
            reader.Recycle();
        }
    }

    /// <summary>Runs one event's handler; a failure is logged so the events after it in the poll still arrive.</summary>
    internal static void Deliver(Action handler, string what)
    {
        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[CLIENT] The " + what + " failed");
        }
    }

    /// <summary>
    /// The discovery rule: a plain connection-less message from a game server on this machine or the local
    /// network whose first integer is 1 starts a connection to it while no peer is connected or connecting.
    /// Every other connection-less datagram is dropped and counted; the count is logged at most once a minute.
    /// </summary>
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        try
        {
            if (IsDiscoveryReply(remoteEndPoint, reader, messageType))
            {
                Log.Info("[CLIENT] Received discovery response. Connecting to: " + remoteEndPoint);
                netMgr.ConnectDiscovered(remoteEndPoint);
            }
            else
            {
                CountDropped();
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    private bool IsDiscoveryReply(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        // The key goes with every connection request, so it is not handed to whoever on the internet sends a reply;
        // and a reply while a connection is on its way would only start the same connection again.
        return messageType == UnconnectedMessageType.BasicMessage
            && netMgr.mClient is { } client
            && client.GetPeersCount(ConnectionState.Outgoing | ConnectionState.Connected) == 0
            && reader.TryGetInt(out int reply) && reply == DiscoveryReply
            && DiscoveryAddress.IsLocal(remoteEndPoint.Address);
    }

    private void CountDropped()
    {
        droppedUnconnected++;
        droppedSinceSummary++;
        float now = Time.realtimeSinceStartup;
        if (now - lastSummaryAt >= DroppedSummaryInterval)
        {
            Log.Warning($"[CLIENT] Dropped {droppedSinceSummary} connection-less datagram(s) the client did not ask for ({droppedUnconnected} in all)");
            droppedSinceSummary = 0;
            lastSummaryAt = now;
        }
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        // The client accepts no connections; the library drops a request nobody answers.
    }

    public void OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    public void OnNtpResponse(NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
