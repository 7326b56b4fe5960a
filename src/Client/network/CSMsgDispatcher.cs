using LiteNetLib;
using LiteNetLib.Utils;
using ZanClient.Handler;

namespace ZanClient.Network;

/// <summary>Routes native messages (protocol byte 0) to the handler registered under their name.</summary>
internal class CSMsgDispatcher : BaseDispatcher
{
    private readonly Dictionary<string, BaseHandler> mHandlers = new();

    public CSMsgDispatcher()
    {
        mHandlers.Add("Default", new DefaultHandler());
    }

    /// <summary>The handler under a name; tests put a recording one in place of "Default".</summary>
    internal BaseHandler this[string protoName]
    {
        get => mHandlers[protoName];
        set => mHandlers[protoName] = value;
    }

    public override void OnMessage(NetPeer peer, NetDataReader reader)
    {
        if (!ParseProtoBytes(peer, reader, out string protoName, out ReadOnlySpan<byte> payload))
        {
            return;
        }
        // A name without a handler is a message this build does not act on: dropped quietly. Handlers keep
        // what they are given, so theirs is a copy of the receive buffer's bytes.
        if (mHandlers.TryGetValue(protoName, out BaseHandler? handler))
        {
            handler.OnMessage(payload.ToArray());
        }
    }
}
