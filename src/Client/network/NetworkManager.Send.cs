using Google.Protobuf;
using LiteNetLib;
using LiteNetLib.Utils;
using ZanClient.Define;
using ZanClient.Network;
using Zanvoria.Engine;
using Zanvoria.Lua;

namespace ZanClient.Manager;

public partial class NetworkManager
{
    private const int WriterStartSize = 64;

    // Sends run on the frame thread only and the library copies the bytes, so one writer serves them all.
    private readonly NetDataWriter sendWriter = new(true, WriterStartSize);

    /// <summary>Sends a native Protocol Buffers message with protocol byte 0; an absent message sends nothing.</summary>
    public void SendData(string protoName, IMessage? message)
    {
        if (message == null)
        {
            return;
        }
        SendDataInternal(ProtoType.CSProtoMsg, protoName, message.ToByteArray());
    }

    /// <summary>
    /// Sends the script's encoded bytes with protocol byte 1; a buffer without bytes sends nothing. The bytes are
    /// framed into the send writer at once and never kept, so a script's buffer comes in a lent array.
    /// </summary>
    public void SendData(string protoName, [LuaBorrowed] byte[]? buffer)
    {
        if (buffer == null || buffer.Length == 0)
        {
            return;
        }
        SendDataInternal(ProtoType.LuaProtoMsg, protoName, buffer);
    }

    /// <summary>Frames one message and sends it reliably and in order to the first peer, if there is one.</summary>
    private void SendDataInternal(ProtoType protocal, string? protoName, byte[] buffer)
    {
        NetPeer? peer = mClient?.FirstPeer;
        if (peer == null)
        {
            return;
        }
        NetDataWriter writer = sendWriter;
        writer.Reset();
        writer.Put((byte)protocal);
        WireText.PutString(writer, protoName ?? string.Empty);
        writer.Put(buffer.Length);
        writer.Put(buffer);
        try
        {
            peer.Send(writer, DeliveryMethod.ReliableOrdered);
        }
        catch (TooBigPacketException e)
        {
            Log.Error("[CLIENT] Message \"" + protoName + "\" of " + buffer.Length + " bytes not sent: " + e.Message);
        }
    }
}
