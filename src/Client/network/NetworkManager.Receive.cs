using LiteNetLib;
using LiteNetLib.Utils;

namespace ZanClient.Manager;

public partial class NetworkManager
{
    /// <summary>
    /// Routes one received message by its protocol byte. A byte without a dispatcher is dropped quietly;
    /// a message without even that byte is malformed and dropped with an error line.
    /// </summary>
    public void OnReceived(NetPeer peer, NetDataReader reader)
    {
        if (!reader.TryGetByte(out byte protocal))
        {
            Network.BaseDispatcher.Drop(peer, "the message is empty");
            return;
        }
        if (mDispatchers.TryGetValue(protocal, out Network.BaseDispatcher? dispatcher))
        {
            dispatcher.OnMessage(peer, reader);
        }
    }
}
