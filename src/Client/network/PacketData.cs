using LiteNetLib.Utils;
using ZanClient.Define;

namespace ZanClient.Network;

/// <summary>A reusable outgoing packet record, kept in the object pools' "PacketData" pool.</summary>
public class PacketData
{
    public ProtoType protocal = ProtoType.CSProtoMsg;

    public NetDataWriter writer = new();

    /// <summary>Empties the writer and sets the protocol back to native messages.</summary>
    public void Reset()
    {
        writer.Reset();
        protocal = ProtoType.CSProtoMsg;
    }
}
