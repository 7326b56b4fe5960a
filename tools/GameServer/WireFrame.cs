using System.Text;
using LiteNetLib.Utils;

namespace Zanvoria.GameServer;

/// <summary>
/// One message of the client's wire format: protocol byte, name (4-byte little-endian byte count, UTF-8),
/// payload (4-byte little-endian byte count, bytes). Also the form of the connection key.
/// </summary>
public readonly record struct WireFrame(byte Protocol, string Name, byte[] Payload)
{
    /// <summary>Protocol byte of messages for the client's native handlers.</summary>
    public const byte NativeProtocol = 0;

    /// <summary>Protocol byte of messages for the client's scripts.</summary>
    public const byte ScriptProtocol = 1;

    /// <summary>Appends this message to <paramref name="writer"/>.</summary>
    public void WriteTo(NetDataWriter writer)
    {
        writer.Put(Protocol);
        PutString(writer, Name);
        writer.Put(Payload.Length);
        writer.Put(Payload);
    }

    /// <summary>Appends a text as its UTF-8 byte count and bytes.</summary>
    public static void PutString(NetDataWriter writer, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        writer.Put(bytes.Length);
        writer.Put(bytes);
    }

    /// <summary>
    /// Reads one message; every count is checked against the bytes left before anything is allocated.
    /// False, with what is wrong in <paramref name="error"/>, for a message that does not fit.
    /// </summary>
    public static bool TryRead(NetDataReader reader, out WireFrame frame, out string error)
    {
        frame = default;
        if (!reader.TryGetByte(out byte protocol))
        {
            error = "the message is empty";
            return false;
        }
        if (!TryGetString(reader, out string name, out error))
        {
            return false;
        }
        if (!reader.TryGetInt(out int length))
        {
            error = "the payload count is cut off";
            return false;
        }
        if (length < 0 || length > reader.AvailableBytes)
        {
            error = $"the payload count {length} does not fit the {reader.AvailableBytes} bytes left";
            return false;
        }
        var payload = new byte[length];
        reader.GetBytes(payload, length);
        frame = new WireFrame(protocol, name, payload);
        return true;
    }

    /// <summary>Reads a text in the count-and-UTF-8 form; a count of 0 or less is the empty text.</summary>
    public static bool TryGetString(NetDataReader reader, out string text, out string error)
    {
        text = string.Empty;
        error = string.Empty;
        if (!reader.TryGetInt(out int count))
        {
            error = "the text count is cut off";
            return false;
        }
        if (count <= 0)
        {
            return true;
        }
        if (count > reader.AvailableBytes)
        {
            error = $"the text count {count} exceeds the {reader.AvailableBytes} bytes left";
            return false;
        }
        text = Encoding.UTF8.GetString(reader.RawData, reader.Position, count);
        reader.SkipBytes(count);
        return true;
    }
}
