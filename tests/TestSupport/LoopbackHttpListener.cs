using System.Net;
using System.Net.Sockets;

namespace Zanvoria.TestSupport;

/// <summary>
/// The raw HTTP/1.1 listener under the test servers that must also answer wrongly: it takes a free port on
/// 127.0.0.1, reads each connection's request head and hands it with the connection's stream to the server's
/// handler; the connection closes when the handler returns. A failing connection (the client gone, the server
/// stopping) ends that connection alone.
/// </summary>
public sealed class LoopbackHttpListener : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<HttpRequestHead, NetworkStream, CancellationToken, Task> handle;

    public LoopbackHttpListener(Func<HttpRequestHead, NetworkStream, CancellationToken, Task> handle)
    {
        this.handle = handle;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>Cancelled when the listener is disposed.</summary>
    public CancellationToken Stopping => stop.Token;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                if (await HttpRequestHead.Read(stream, stop.Token) is { } request)
                {
                    await handle(request, stream, stop.Token);
                }
            }
            catch (Exception)
            {
                // The client went away or the server is stopping.
            }
        }
    }
}
