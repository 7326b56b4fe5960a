using System.Text;

namespace Zanvoria.Engine.Web;

/// <summary>What a finished web request received: the body's bytes and text, or the file it was saved to.</summary>
public sealed class DownloadHandler
{
    private string? decoded;

    internal DownloadHandler(byte[] data, string? filePath)
    {
        this.data = data;
        this.filePath = filePath;
    }

    /// <summary>The body as received; empty while running, and for a request that saved its body to a file.</summary>
    public byte[] data { get; }

    /// <summary>The body decoded as UTF-8, without a leading byte-order mark.</summary>
    public string text => decoded ??= Decode(data);

    /// <summary>The file the body was saved to, for a download to a file that succeeded.</summary>
    public string? filePath { get; }

    internal static readonly DownloadHandler Empty = new([], null);

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Encoding.UTF8.Preamble))
            span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
