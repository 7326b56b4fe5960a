using LiteNetLib;
using LiteNetLib.Utils;
using ZanClient.Utility;

namespace ZanClient.Network;

/// <summary>Hands script messages (protocol byte 1) to the script function Main.OnReceived.</summary>
internal class LuaMsgDispatcher : BaseDispatcher
{
    /// <summary>Where script messages go; tests and benchmarks observe delivery by replacing it.</summary>
    internal static Action<string, byte[]> Receiver = CallMainOnReceived;

    public override void OnMessage(NetPeer peer, NetDataReader reader)
    {
        if (ParseProtoBytes(peer, reader, out string protoName, out byte[] bytes))
        {
            Receiver(protoName, bytes);
        }
    }

    internal static void CallMainOnReceived(string protoName, byte[] bytes)
    {
        Util.CallMethod("Main", "OnReceived", protoName, bytes);
    }
}
