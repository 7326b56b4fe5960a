using System.Net.Sockets;
using System.Text;

namespace Zanvoria.TestSupport;

/// <summary>The head of one HTTP/1.1 request as it came: its text and the request line's target.</summary>
public sealed record HttpRequestHead(string Text, string Target)
{
    private const int Limit = 16384;

    /// <summary>The value of the first header of that name, or null.</summary>
    public string? Header(string name) =>
        Text.Split("\r\n").Skip(1)
            .Where(line => line.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase))
            .Select(line => line[(name.Length + 1)..].Trim())
            .FirstOrDefault();

    /// <summary>Reads a request head up to its blank line; null when the connection ends first or the head is too long.</summary>
    public static async Task<HttpRequestHead?> Read(NetworkStream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (head.Length > Limit || await stream.ReadAsync(buffer, token) == 0)
            {
                return null;
            }
            head.Append((char)buffer[0]);
        }
        string text = head.ToString();
        string[] requestLine = text.Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? new HttpRequestHead(text, requestLine[1]) : null;
    }
}
