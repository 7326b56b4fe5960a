using LiteNetLib;
using LiteNetLib.Utils;
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Lua;

namespace ZanClient.Network;

/// <summary>Hands script messages (protocol byte 1) to the script function Main.OnReceived.</summary>
internal class LuaMsgDispatcher : BaseDispatcher
{
    /// <summary>Where script messages go; tests and benchmarks observe delivery by replacing it.</summary>
    internal static ScriptMessageReceiver Receiver = CallMainOnReceived;

    public override void OnMessage(NetPeer peer, NetDataReader reader)
    {
        if (ParseProtoBytes(peer, reader, out string protoName, out ReadOnlySpan<byte> payload))
        {
            Receiver(protoName, payload);
        }
    }

    internal static void CallMainOnReceived(string protoName, ReadOnlySpan<byte> bytes)
    {
        LuaState? state = ManagementCenter.GetManager<LuaManager>()?.State;
        if (state != null)
        {
            DeliverTo(state, protoName, bytes);
        }
    }

    /// <summary>
    /// Calls Main.OnReceived of that state with the message's name and payload. The steady path reads the
    /// function from the table on each message and pushes the payload straight from the receive buffer,
    /// allocating nothing; when it is missing, the by-name call reports the miss as every other script call does.
    /// </summary>
    internal static void DeliverTo(LuaState state, string protoName, ReadOnlySpan<byte> bytes)
    {
        if (!state.CallTableFunction("Main", "OnReceived", protoName, bytes))
        {
            state.CallFunction("Main.OnReceived", protoName, bytes.ToArray());
        }
    }
}
