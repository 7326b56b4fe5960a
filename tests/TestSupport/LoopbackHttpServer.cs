using System.Net.Sockets;
using System.Text;

namespace Zanvoria.TestSupport;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers each path with raw bytes, so tests can send broken answers too.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly Dictionary<string, Func<string, NetworkStream, CancellationToken, Task>> routes = new();
    private readonly LoopbackHttpListener http;

    public LoopbackHttpServer() => http = new LoopbackHttpListener(Serve);

    public string BaseUrl => http.BaseUrl;

    public List<string> RequestedPaths { get; } = new();

    public void Answer(string path, int status, string body, string reason = "OK") =>
        AnswerBytes(path, status, Encoding.UTF8.GetBytes(body), reason);

    public void AnswerBytes(string path, int status, byte[] body, string reason = "OK") =>
        routes[path] = async (_, stream, token) =>
        {
            await stream.WriteAsync(Head(status, reason, body.Length), token);
            await stream.WriteAsync(body, token);
        };

    /// <summary>Promises <paramref name="promised"/> bytes, sends <paramref name="body"/> and hangs up.</summary>
    public void AnswerTruncated(string path, string body, int promised) =>
        routes[path] = async (_, stream, token) =>
        {
            await stream.WriteAsync(Head(200, "OK", promised), token);
            await stream.WriteAsync(Encoding.UTF8.GetBytes(body), token);
        };

    /// <summary>Answers only when the server is disposed.</summary>
    public void AnswerNever(string path) =>
        routes[path] = (_, _, token) => Task.Delay(Timeout.Infinite, token);

    /// <summary>
    /// Serves <paramref name="body"/> honouring "Range: bytes=N-" with 206 from <paramref name="rangeStart"/> (null: from N,
    /// as asked), sending at most <paramref name="cutAfter"/> bytes of what it promised before hanging up.
    /// </summary>
    public void AnswerRanged(string path, byte[] body, long? rangeStart = null, int cutAfter = int.MaxValue) =>
        routes[path] = async (head, stream, token) =>
        {
            var asked = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Range: bytes=", StringComparison.OrdinalIgnoreCase));
            long from = asked == null ? 0 : rangeStart ?? long.Parse(asked["Range: bytes=".Length..].TrimEnd('-'));
            var part = body[(int)from..];
            var header = from > 0
                ? $"HTTP/1.1 206 Partial Content\r\nContent-Length: {part.Length}\r\nContent-Range: bytes {from}-{body.Length - 1}/{body.Length}\r\nConnection: close\r\n\r\n"
                : $"HTTP/1.1 200 OK\r\nContent-Length: {part.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), token);
            await stream.WriteAsync(part.AsMemory(0, Math.Min(cutAfter, part.Length)), token);
        };

    /// <summary>Sends <paramref name="body"/> without a length: it ends when the connection closes.</summary>
    public void AnswerWithoutLength(string path, byte[] body) =>
        routes[path] = async (_, stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), token);
            await stream.WriteAsync(body, token);
        };

    /// <summary>Promises <paramref name="body"/> and sends it one byte every <paramref name="intervalMs"/>.</summary>
    public void AnswerDrip(string path, byte[] body, int intervalMs) =>
        routes[path] = async (_, stream, token) =>
        {
            await stream.WriteAsync(Head(200, "OK", body.Length), token);
            foreach (var b in body)
            {
                await stream.WriteAsync(new[] { b }, token);
                await Task.Delay(intervalMs, token);
            }
        };

    /// <summary>Every request's head (request line and headers), in arrival order.</summary>
    public List<string> RequestHeads { get; } = new();

    private static byte[] Head(int status, string reason, int length) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");

    private async Task Serve(HttpRequestHead request, NetworkStream stream, CancellationToken token)
    {
        lock (RequestedPaths)
        {
            RequestedPaths.Add(request.Target);
            RequestHeads.Add(request.Text);
        }
        if (routes.TryGetValue(request.Target.Split('?')[0], out var route))
            await route(request.Text, stream, token);
        else
            await stream.WriteAsync(Head(404, "Not Found", 0), token);
    }

    public void Dispose() => http.Dispose();
}
