using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>
/// The Debug Adapter Protocol's wire on loopback: one editor at a time, messages framed by a Content-Length
/// header. A worker thread accepts and reads; the frame thread takes the requests and sends the answers.
/// </summary>
public sealed class DapConnection : IDisposable
{
    private readonly TcpListener listener;
    private readonly BlockingCollection<string> requests = new();
    private readonly object writeGate = new();
    private readonly Thread worker;
    private volatile NetworkStream? stream;
    private volatile bool stopped;
    private int seq;

    private DapConnection(TcpListener listener)
    {
        this.listener = listener;
        worker = new Thread(Serve) { IsBackground = true, Name = "Script debugger" };
        worker.Start();
    }

    /// <summary>The port listened on.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>An editor is attached.</summary>
    public bool Attached => stream != null;

    /// <summary>Listens on 127.0.0.1 at <paramref name="port"/>; null, with the reason logged, when the port cannot be had.</summary>
    public static DapConnection? Listen(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            Log.Error($"Script debugger: cannot listen on 127.0.0.1:{port}: {e.Message}");
            return null;
        }
        return new DapConnection(listener);
    }

    /// <summary>The next request's JSON, or null when none is waiting.</summary>
    public string? TakeRequest() => requests.TryTake(out string? request) ? request : null;

    /// <summary>Waits for the next request's JSON; null when the connection is closed.</summary>
    public string? WaitRequest()
    {
        try
        {
            return requests.Take();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Sends a message (a JSON object without its "seq", which is numbered here); nothing when no editor is attached.</summary>
    public void Send(string message)
    {
        NetworkStream? to = stream;
        if (to == null)
        {
            return;
        }
        lock (writeGate)
        {
            string numbered = "{\"seq\":" + (++seq).ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + message.TrimStart()[1..];
            byte[] body = Encoding.UTF8.GetBytes(numbered);
            byte[] header = Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n");
            try
            {
                to.Write(header);
                to.Write(body);
            }
            catch (IOException e)
            {
                Log.Warning("Script debugger: the editor's connection failed: " + e.Message);
            }
        }
    }

    private void Serve()
    {
        while (!stopped)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (SocketException)
            {
                break;
            }
            catch (ObjectDisposedException)
            {
                break;
            }
            using (client)
            {
                client.NoDelay = true;
                stream = client.GetStream();
                try
                {
                    ReadMessages(stream);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or FormatException)
                {
                    Log.Warning("Script debugger: the editor's connection ended: " + e.Message);
                }
                stream = null;
                // The frame thread learns of the detach as a request, so a paused game goes on.
                requests.Add("{\"type\":\"request\",\"seq\":0,\"command\":\"disconnect\",\"arguments\":{}}");
            }
        }
        requests.CompleteAdding();
    }

    private void ReadMessages(NetworkStream from)
    {
        var buffer = new List<byte>(4096);
        var chunk = new byte[8192];
        while (true)
        {
            int length = ReadHeader(from, buffer, chunk);
            if (length < 0)
            {
                return;
            }
            while (buffer.Count < length)
            {
                int read = from.Read(chunk);
                if (read == 0)
                {
                    return;
                }
                buffer.AddRange(chunk.AsSpan(0, read));
            }
            requests.Add(Encoding.UTF8.GetString(buffer.GetRange(0, length).ToArray()));
            buffer.RemoveRange(0, length);
        }
    }

    // Reads up to the blank line after the headers (keeping what follows in buffer); the body's length, or -1 at the end.
    private static int ReadHeader(NetworkStream from, List<byte> buffer, byte[] chunk)
    {
        while (true)
        {
            int end = IndexOfBlankLine(buffer);
            if (end >= 0)
            {
                string headers = Encoding.ASCII.GetString(buffer.GetRange(0, end).ToArray());
                buffer.RemoveRange(0, end + 4);
                foreach (string line in headers.Split("\r\n"))
                {
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                    {
                        return int.Parse(line["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                }
                throw new FormatException("a message without Content-Length");
            }
            int read = from.Read(chunk);
            if (read == 0)
            {
                return -1;
            }
            buffer.AddRange(chunk.AsSpan(0, read));
        }
    }

    private static int IndexOfBlankLine(List<byte> buffer)
    {
        for (int i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
            {
                return i;
            }
        }
        return -1;
    }

    public void Dispose()
    {
        stopped = true;
        listener.Stop();
        stream?.Close();
    }
}
