using LiteNetLib;
using LiteNetLib.Utils;
using Zanvoria.Engine;

namespace ZanClient.Network;

/// <summary>Reads the rest of a message after its protocol byte and passes it on.</summary>
public abstract class BaseDispatcher : BaseBehaviour
{
    private readonly ProtoNameCache names = new();

    public abstract void OnMessage(NetPeer peer, NetDataReader reader);

    /// <summary>
    /// Reads the name (count, UTF-8 bytes; a count of 0 or less is the empty name) and the payload
    /// (count, bytes). Every count is checked against the bytes that remain, so a hostile count costs
    /// nothing; a message that does not fit is dropped with an error line naming the peer, and the result
    /// is false. The payload is the receive buffer's own bytes: it is valid until the reader is recycled.
    /// </summary>
    protected bool ParseProtoBytes(NetPeer peer, NetDataReader reader, out string protoName, out ReadOnlySpan<byte> payload)
    {
        protoName = string.Empty;
        payload = ReadOnlySpan<byte>.Empty;
        if (!reader.TryGetInt(out int nameCount))
        {
            return Drop(peer, $"the name count is cut off after {reader.AvailableBytes} bytes");
        }
        if (nameCount > 0)
        {
            if (nameCount > reader.AvailableBytes)
            {
                return Drop(peer, $"the name count {nameCount} exceeds the {reader.AvailableBytes} bytes left");
            }
            protoName = names.Get(reader.RawData.AsSpan(reader.Position, nameCount));
            reader.SkipBytes(nameCount);
        }
        if (!reader.TryGetInt(out int length))
        {
            return Drop(peer, $"the payload count of \"{protoName}\" is cut off after {reader.AvailableBytes} bytes");
        }
        if (length < 0 || length > reader.AvailableBytes)
        {
            return Drop(peer, $"the payload count {length} of \"{protoName}\" does not fit the {reader.AvailableBytes} bytes left");
        }
        if (length > 0)
        {
            payload = reader.RawData.AsSpan(reader.Position, length);
            reader.SkipBytes(length);
        }
        return true;
    }

    /// <summary>Writes the error line for a message that cannot be read; always false.</summary>
    internal static bool Drop(NetPeer peer, string why)
    {
        Log.Error("[CLIENT] Dropped a malformed message from peer " + peer.Id + " (" + peer + "): " + why);
        return false;
    }
}
