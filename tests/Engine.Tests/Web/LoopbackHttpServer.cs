/*
 * Serves canned answers over a real socket on the loopback address. The constructor starts
 * listening and runs AcceptLoop in the background, which gives each connection to a Serve task of
 * its own. Serve reads one request head, records its path, runs the route registered for it and
 * closes the connection. A path must be registered before it is requested, because an unknown one
 * gets a 404 at once.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zanvoria.Engine.Tests.Web;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers each path with raw bytes, so tests can send broken answers too.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port. The real number is known only after Start, and
    /// BaseUrl reads it from there.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> routes = new();

    public LoopbackHttpServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public List<string> RequestedPaths { get; } = new();

    public void Answer(string path, int status, string body, string reason = "OK") =>
        AnswerBytes(path, status, Encoding.UTF8.GetBytes(body), reason);

    /// <summary>
    /// Registering a path again replaces its earlier answer. The promised length counts bytes, so
    /// text outside ASCII is measured after encoding.
    /// </summary>
    public void AnswerBytes(string path, int status, byte[] body, string reason = "OK") =>
        routes[path] = async (stream, token) =>
        {
            await stream.WriteAsync(Head(status, reason, body.Length), token);
            await stream.WriteAsync(body, token);
        };

    /// <summary>Promises <paramref name="promised"/> bytes, sends <paramref name="body"/> and hangs up.</summary>
    public void AnswerTruncated(string path, string body, int promised) =>
        routes[path] = async (stream, token) =>
        {
            // The head promises more than is sent. Serve closes the connection when the route
            // returns, so the client sees the body end early.
            await stream.WriteAsync(Head(200, "OK", promised), token);
            await stream.WriteAsync(Encoding.UTF8.GetBytes(body), token);
        };

    /// <summary>Answers only when the server is disposed.</summary>
    public void AnswerNever(string path) =>
        routes[path] = (_, token) => Task.Delay(Timeout.Infinite, token);

    private static byte[] Head(int status, string reason, int length) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n");

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Dispose makes this call throw by cancelling the token and stopping the listener,
                // and the exception is what ends the loop.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            // The task is not awaited, so a route that never answers does not hold up other
            // connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream);
                // Connections are served in parallel, so adding to the list needs the lock.
                lock (RequestedPaths)
                    RequestedPaths.Add(path);
                // The query string stays in the recorded path but is ignored in the lookup:
                // "/a?x=1" finds the route "/a".
                var key = path.Split('?')[0];
                if (routes.TryGetValue(key, out var route))
                    await route(stream, stop.Token);
                else
                    await stream.WriteAsync(Head(404, "Not Found", 0), stop.Token);
            }
            catch (Exception)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    private static async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        // Reading stops at the blank line that ends the head, when the client closes, or at 8192
        // characters.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 8192)
        {
            if (await stream.ReadAsync(buffer) == 0)
                break;
            head.Append((char)buffer[0]);
        }
        var requestLine = head.ToString().Split("\r\n")[0];
        // "GET /a HTTP/1.1" yields "/a". A line without a space yields an empty path.
        return requestLine.Split(' ') is [_, var target, ..] ? target : "";
    }

    public void Dispose()
    {
        // Cancelling first releases routes that are still waiting, such as those of AnswerNever.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
