/*
 * Serves a folder over loopback HTTP so that update tests can put the client in front of broken
 * answers. The constructor starts listening and launches AcceptLoop, which gives each connection
 * to Serve on its own task, so a delayed answer holds up no other. Serve reads one request,
 * records its path, asks Rule for a Fault and then answers or just closes. The recorded paths are
 * shared between those tasks under a lock, while Rule and DelayMs are read outside it, so set them
 * before the requests they should affect.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zanvoria.Client.Tests.Update;

/// <summary>What the faulty server does to one answer.</summary>
public enum Fault
{
    None,
    NotFound,
    Truncate,
    Corrupt,
    Oversize,
    Drop,
    Delay,
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 that serves a folder like the resource server, except where a rule
/// breaks the answer: 404, a body cut short, wrong bytes, extra bytes, a dropped connection or a delay.
/// </summary>
internal sealed class FaultyResServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which BaseUrl can read once Start has run.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly string folder;
    private readonly object gate = new();
    private readonly List<string> requested = new();

    public FaultyResServer(string folder)
    {
        this.folder = folder;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>Path (without query) and the number of earlier requests for resources other than the control files → fault.</summary>
    public Func<string, int, Fault> Rule { get; set; } = (_, _) => Fault.None;

    public int DelayMs { get; set; } = 200;

    /// <summary>
    /// A copy in order of arrival, control files included, so a test can go through it while
    /// requests still come in.
    /// </summary>
    public string[] Requested
    {
        get
        {
            lock (gate)
            {
                return requested.ToArray();
            }
        }
    }

    public void Dispose()
    {
        // Cancelling ends the accept loop and also cuts short an answer waiting in Delay or being
        // written.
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
                string? target = await ReadRequestTarget(stream);
                if (target == null)
                {
                    return;
                }
                string path = Uri.UnescapeDataString(target.Split('?')[0].TrimStart('/'));
                int index;
                lock (gate)
                {
                    // Counted before this path is added, so after version.txt, files.txt and
                    // files.txt.sig the first resource gets index 0 and the next one 1. Counting
                    // and adding share one lock, or two parallel requests could get the same
                    // index.
                    index = requested.Count(p => !IsControl(p));
                    requested.Add(path);
                }
                Fault fault = Rule(path, index);
                string file = Path.Combine(folder, path);
                if (fault == Fault.Drop)
                {
                    return;
                }
                // Only the wait differs: the answer then goes on to the default case and is sent
                // whole.
                if (fault == Fault.Delay)
                {
                    await Task.Delay(DelayMs, stop.Token);
                }
                if (fault == Fault.NotFound || !File.Exists(file))
                {
                    await Write(stream, 404, "Not Found", Encoding.ASCII.GetBytes("not found"), null);
                    return;
                }
                byte[] body = await File.ReadAllBytesAsync(file);
                switch (fault)
                {
                    case Fault.Truncate:
                        // The header promises the full length but half is sent before the close:
                        // for 1000 bytes, Content-Length says 1000 and 500 arrive.
                        await Write(stream, 200, "OK", body[..(body.Length / 2)], body.Length);
                        break;
                    case Fault.Corrupt:
                        byte[] copy = (byte[])body.Clone();
                        if (copy.Length > 0)
                        {
                            // Flipping all bits of the first byte is sure to change it while the
                            // length stays right, so only a content check can notice. An empty
                            // file goes out unchanged.
                            copy[0] ^= 0xFF;
                        }
                        await Write(stream, 200, "OK", copy, null);
                        break;
                    case Fault.Oversize:
                        // Content-Length counts the extra 4096 bytes too, so the answer is valid
                        // HTTP and only a known size or digest shows the excess.
                        await Write(stream, 200, "OK", body.Concat(new byte[4096]).ToArray(), null);
                        break;
                    default:
                        await Write(stream, 200, "OK", body, null);
                        break;
                }
            }
            catch (Exception)
            {
                // The client went away or the server is stopping.
            }
        }
    }

    public static bool IsControl(string path) => path is "version.txt" or "files.txt" or "files.txt.sig";

    private static async Task<string?> ReadRequestTarget(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Reading one byte at a time stops exactly at the blank line that ends the head. A
            // connection closed early or a head beyond the limit gives null, and Serve then closes
            // without an answer.
            if (await stream.ReadAsync(buffer) == 0 || head.Length > 16384)
            {
                return null;
            }
            head.Append((char)buffer[0]);
        }
        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length >= 2 ? requestLine[1] : null;
    }

    private async Task Write(NetworkStream stream, int status, string reason, byte[] body, int? promised)
    {
        byte[] headBytes = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Length: {promised ?? body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(headBytes, stop.Token);
        await stream.WriteAsync(body, stop.Token);
    }
}
