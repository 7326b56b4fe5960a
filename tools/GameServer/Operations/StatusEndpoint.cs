/*
 * Serves plain-text status pages from an HttpListener bound to the loopback address. Start binds
 * the port and constructs the endpoint, whose constructor sets off the Serve loop; Serve awaits
 * one request at a time and hands it to Answer, which picks the page by path. The figures are read
 * from the host when asked for, so nothing is cached here. Dispose closes the listener, and that
 * is also what ends the loop.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Zanvoria.GameServer.Operations;

/// <summary>
/// "/health" and "/metrics" on a loopback HTTP port: health answers 200 "ok" while the server accepts clients,
/// metrics the process's counters in the Prometheus text form.
/// </summary>
public sealed class StatusEndpoint : IDisposable
{
    private readonly HttpListener listener;
    private readonly GameServerHost host;

    private StatusEndpoint(HttpListener listener, GameServerHost host, int port)
    {
        this.listener = listener;
        this.host = host;
        BaseUrl = $"http://127.0.0.1:{port}/";
        // Runs on this thread up to its first await, so the fields must be set and the listener
        // started before this. The task is discarded: Serve handles the expected listener failures
        // itself.
        _ = Serve();
    }

    public string BaseUrl { get; }

    /// <summary>Listens on 127.0.0.1:<paramref name="port"/>; 0 picks a free port.</summary>
    /// <exception cref="InvalidOperationException">The port cannot be bound.</exception>
    public static StatusEndpoint Start(int port, GameServerHost host)
    {
        // A port given by the caller gets one try. With port 0 a picked port can be taken before
        // the bind, so a new one is picked after each failure, up to six tries (attempts 0 to 5).
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port != 0 ? port : FreePort.Tcp();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{chosen}/");
            try
            {
                listener.Start();
                return new StatusEndpoint(listener, host, chosen);
            }
            catch (HttpListenerException e)
            {
                listener.Close();
                if (port != 0 || attempt >= 5)
                {
                    throw new InvalidOperationException($"The status endpoint could not bind 127.0.0.1:{chosen}: {e.Message}", e);
                }
            }
        }
    }

    public void Dispose() => listener.Close();

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                return;
            }
            try
            {
                // Answers synchronously, so the next request is taken up only once this one is
                // done.
                Answer(context);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The asker went away; nothing to answer.
            }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        (int status, string body) = context.Request.Url?.AbsolutePath switch
        {
            "/health" => host.EndPoint != null ? (200, "ok\n") : (503, "stopping\n"),
            "/metrics" => (200, Metrics()),
            _ => (404, "not found: try /health or /metrics\n"),
        };
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        // Counts the encoded bytes, not the characters, and is set before the body is written
        // because the headers go out with the first write.
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    private string Metrics()
    {
        ServerMetrics m = host.Metrics;
        var text = new StringBuilder();
        Line(text, "zanvoria_players_online", m.PlayersOnline);
        Line(text, "zanvoria_connections", host.ConnectedCount);
        Line(text, "zanvoria_messages_total", m.Messages);
        // Asking for the page starts a new rate interval, so the figure covers the time since the
        // previous request for it.
        text.Append("zanvoria_messages_per_second ").Append(m.MessageRate().ToString("0.##", CultureInfo.InvariantCulture)).Append('\n');
        Line(text, "zanvoria_grain_calls_total", m.GrainCalls);
        foreach (RefusalKind kind in Enum.GetValues<RefusalKind>())
        {
            // The label is the enum name in lower case, so WrongKey becomes kind="wrongkey";
            // renaming a RefusalKind member renames its series.
            text.Append("zanvoria_refused_total{kind=\"").Append(kind.ToString().ToLowerInvariant()).Append("\"} ")
                .Append(host.Refusals.Total(kind).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }

    private static void Line(StringBuilder text, string name, long value) =>
        text.Append(name).Append(' ').Append(value.ToString(CultureInfo.InvariantCulture)).Append('\n');
}
