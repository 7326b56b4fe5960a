using Google.Protobuf;

namespace Zanvoria.Lua.Modules;

/// <summary>A reusable output for one nesting level: a message body is written here, then copied into its parent with its length.</summary>
internal sealed class PbWriter
{
    private readonly MemoryStream _stream = new();

    public PbWriter()
    {
        Output = new CodedOutputStream(_stream, leaveOpen: true);
    }

    public CodedOutputStream Output { get; }

    public void Reset()
    {
        Output.Flush();
        _stream.SetLength(0);
    }

    /// <summary>The bytes written since <see cref="Reset"/>, valid until the next write or reset.</summary>
    public ByteString Written()
    {
        Output.Flush();
        return UnsafeByteOperations.UnsafeWrap(new ReadOnlyMemory<byte>(_stream.GetBuffer(), 0, (int)_stream.Length));
    }

    public byte[] ToArray()
    {
        Output.Flush();
        return _stream.ToArray();
    }
}
