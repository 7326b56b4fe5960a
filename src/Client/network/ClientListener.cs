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

    private readonly NetworkManager netMgr;

    public ClientListener(NetworkManager netMgr)
    {
        this.netMgr = netMgr;
    }

    public void OnPeerConnected(NetPeer peer)
    {
        netMgr.OnConnected(peer, null);
        Log.Warning("[CLIENT] OnPeerConnected: " + peer.Id);
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        string reason = disconnectInfo.Reason.ToString();
        netMgr.OnConnected(peer, reason);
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
        finally
        {
            reader.Recycle();
        }
    }

    /// <summary>
    /// The discovery rule: a plain connection-less message from a game server on this machine or the local
    /// network whose first integer is 1 starts a connection to it while no peer is connected.
    /// </summary>
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        try
        {
            if (messageType == UnconnectedMessageType.Broadcast)
            {
                return;
            }
            Log.Info("[CLIENT] Received discovery response. Connecting to: " + remoteEndPoint);
            if (netMgr.mClient is { ConnectedPeersCount: 0 }
                && reader.TryGetInt(out int reply) && reply == DiscoveryReply)
            {
                if (DiscoveryAddress.IsLocal(remoteEndPoint.Address))
                {
                    netMgr.ConnectDiscovered(remoteEndPoint);
                }
                else
                {
                    // The key goes with every connection request, so it is not handed to whoever on the internet sends a reply.
                    Log.Warning("[CLIENT] Discovery reply from " + remoteEndPoint + " ignored: not a local network address");
                }
            }
        }
        finally
        {
            reader.Recycle();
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
