/*
 * Carries out a web request's work off the frame thread: it fetches an http or https address or
 * reads a local file, into memory or into a target file. Run picks the route, turns exceptions
 * into an Outcome and publishes it in the shared outcome field, which OnFrame later reads on the
 * frame thread. FetchHttp and ReadLocal both hand over to SaveToFile when a target file is set.
 * The worker updates received and expected with interlocked operations, because the frame thread
 * reads them for progress meanwhile. The size and completeness checks throw, and Run words their
 * exceptions through Describe.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Zanvoria.Engine.Web;

public sealed partial class WebRequest
{
    private const int BufferSize = 81920;

    // One client for the process: connections are pooled and renewed, so changed DNS answers are picked up.
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // HttpClient's own limit, 100 seconds by default, would otherwise apply to requests that
        // set a longer timeout or none. Start puts the limit of each request on its cancel token
        // instead.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Start discards the task, so an exception that escaped here would go unseen and outcome would
    /// stay null, leaving the request unfinished for ever. Hence the catch of every exception.
    /// </summary>
    private async Task Run()
    {
        Outcome done;
        try
        {
            // Source throws on a scheme such as ftp; inside the try that becomes a failed request
            // and not a lost exception.
            done = Source(url) is { } uri ? await FetchHttp(uri) : await ReadLocal(LocalPath(url));
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Abort and the timer cancel the same token. Abort sets its flag before cancelling, so
            // the flag tells the two apart here.
            done = Failed(WebRequestResult.ConnectionError, aborted ? "Request aborted" : $"Request timeout after {timeout:0.###} s: {url}");
        }
        catch (Exception e)
        {
            // Describe tests for a name resolution error before it looks for an inner
            // SocketException, since a failed lookup usually carries one too and would read as a
            // refused connection.
            done = Failed(WebRequestResult.ConnectionError, Describe(e, url));
        }
        // Publishing comes last: a frame thread that sees the outcome also sees the writes made
        // before it. After this OnFrame or Dispose may dispose the token source, so nothing later
        // may use it.
        Volatile.Write(ref outcome, done);
    }

    /// <summary>The address for HTTP, or null for a local file.</summary>
    internal static Uri? Source(string address)
    {
        // A relative path such as data/a.txt does not parse as an absolute address and so counts
        // as local, like file addresses and UNC paths.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
            return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new NotSupportedException($"Unsupported address scheme '{uri.Scheme}' in {address}; use http, https, file or a plain path.");
        return uri;
    }

    internal static string LocalPath(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : Path.GetFullPath(address);

    private async Task<Outcome> FetchHttp(Uri uri)
    {
        var token = cancel.Token;
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        // Returning once the headers are in leaves the body unread, so the announced size can be
        // refused first and the rest streamed in chunks.
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
        var code = (long)response.StatusCode;
        // With -1, an unknown size, downloadProgress stays 0 until done. That includes bodies the
        // handler decompresses, as it then drops the Content-Length header.
        Interlocked.Exchange(ref expected, response.Content.Headers.ContentLength ?? -1);
        CheckAnnounced(response.Content.Headers.ContentLength);
        await using var body = await response.Content.ReadAsStreamAsync(token);

        // Tested before targetFile, so an error page is kept in memory and cannot replace the
        // target file.
        if (code >= 400)
        {
            var errorBody = await ReadAll(body, response.Content.Headers, token);
            return new Outcome(WebRequestResult.ProtocolError, code, new DownloadHandler(errorBody, null),
                $"HTTP/{response.Version} {code} {response.ReasonPhrase}");
        }
        if (targetFile == null)
        {
            var data = await ReadAll(body, response.Content.Headers, token);
            return new Outcome(WebRequestResult.Success, code, new DownloadHandler(data, null), null);
        }
        return await SaveToFile(body, code, response.Content.Headers.ContentLength, token);
    }

    private async Task<Outcome> ReadLocal(string path)
    {
        var token = cancel.Token;
        FileStream source;
        try
        {
            source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(WebRequestResult.ConnectionError, $"Cannot read file {path}: {e.Message}");
        }
        await using (source)
        {
            Interlocked.Exchange(ref expected, source.Length);
            CheckAnnounced(source.Length);
            if (targetFile != null)
                return await SaveToFile(source, 200, source.Length, token);
            // The array has the length seen on opening, so bytes appended later are not read and
            // the check of the announced length is enough for the cap. An empty file skips the
            // loop and succeeds.
            var data = new byte[source.Length];
            var read = 0;
            while (read < data.Length)
            {
                // One read may return less than asked for, so each continues at the offset reached
                // so far.
                var n = await source.ReadAsync(data.AsMemory(read), token);
                // Zero bytes before the array is full means the file has ended early; without this
                // exit the loop would never finish.
                if (n == 0)
                    return Failed(WebRequestResult.ConnectionError, $"Cannot read file {path}: it shrank while being read");
                read += n;
                Interlocked.Add(ref received, n);
            }
            return new Outcome(WebRequestResult.Success, 200, new DownloadHandler(data, null), null);
        }
    }

    private async Task<byte[]> ReadAll(Stream body, HttpContentHeaders headers, CancellationToken token)
    {
        // A known length sizes the buffer once and avoids regrowing; an absent, zero or too large
        // one starts with an empty buffer that grows.
        using var memory = headers.ContentLength is long length and > 0 and < int.MaxValue
            ? new MemoryStream((int)length)
            : new MemoryStream();
        var buffer = new byte[BufferSize];
        int n;
        while ((n = await body.ReadAsync(buffer, token)) > 0)
        {
            memory.Write(buffer, 0, n);
            // The total is checked after each chunk. With maxBytes 100000 and chunks of 81920 and
            // 40000 bytes, the second brings it to 121920 and throws.
            CheckReceived(Interlocked.Add(ref received, n));
        }
        CheckComplete(headers.ContentLength);
        return memory.ToArray();
    }

    // The body goes to a side file that replaces the target only once it is complete, so a failed or cut
    // download never leaves a half-written file in place of a good one.
    private async Task<Outcome> SaveToFile(Stream body, long code, long? length, CancellationToken token)
    {
        // Callers must have checked that targetFile is set; GetToFile has already made it a full
        // path.
        var target = targetFile!;
        var partial = target + ".part";
        FileStream sink;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Create empties a leftover side file, and FileShare.None makes a second download to
            // the same target fail on opening instead of mixing its bytes in.
            sink = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(WebRequestResult.DataProcessingError, $"Cannot write {target}: {e.Message}");
        }
        try
        {
            Exception? writeError = null;
            await using (sink)
            {
                var buffer = new byte[BufferSize];
                int n;
                while ((n = await body.ReadAsync(buffer, token)) > 0)
                {
                    // Only the write is guarded here. A failed read can also be an IOException,
                    // but it must leave this method and be reported as a connection error, not as
                    // a storage error.
                    try
                    {
                        await sink.WriteAsync(buffer.AsMemory(0, n), token);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        writeError = e;
                        // Leaving the loop instead of throwing lets the sink close first, so the
                        // side file can then be deleted.
                        break;
                    }
                    CheckReceived(Interlocked.Add(ref received, n));
                }
            }
            if (writeError == null)
            {
                // Runs before the move, so a short body throws while the target is still
                // untouched, and after the sink is closed, so the buffered bytes are on file.
                CheckComplete(length);
                try
                {
                    File.Move(partial, target, overwrite: true);
                    return new Outcome(WebRequestResult.Success, code, new DownloadHandler([], target), null);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    writeError = e;
                }
            }
            TryDelete(partial);
            return Failed(WebRequestResult.DataProcessingError, $"Cannot write {target}: {writeError.Message}");
        }
        catch
        {
            // Reached on cancellation, read errors and the size checks; Run turns the rethrown
            // exception into the outcome.
            TryDelete(partial);
            throw;
        }
    }

    // A cap is enforced while the answer streams in: an oversized answer never sits whole in memory or on disk.
    private void CheckAnnounced(long? length)
    {
        // A null length compares as false, so an unannounced size passes here and is left to
        // CheckReceived. A length equal to the cap is accepted.
        if (maxBytes > 0 && length > maxBytes)
            throw new TooLargeException(maxBytes);
    }

    private void CheckReceived(long got)
    {
        if (maxBytes > 0 && got > maxBytes)
            throw new TooLargeException(maxBytes);
    }

    private void CheckComplete(long? length)
    {
        // The received count covers the whole request, which is valid because a request is sent
        // only once and reads a single body.
        var got = Interlocked.Read(ref received);
        if (length is long want && got < want)
            throw new TruncatedException(got, want);
    }

    private static void TryDelete(string path)
    {
        // Callers are already handling another failure, which an exception from the clean-up would
        // hide.
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover side file is replaced by the next download of the same file.
        }
    }

    private Outcome Failed(WebRequestResult kind, string error) =>
        new(kind, 0, DownloadHandler.Empty, error);

    /// <summary>The error text of a failed transfer, in the words a log reader needs.</summary>
    internal static string Describe(Exception e, string url) => e switch
    {
        TooLargeException big => $"Answer larger than {big.Limit} bytes: {url}",
        TruncatedException t => $"Connection closed before the whole body arrived ({t.Got} of {t.Want} bytes): {url}",
        HttpIOException io => $"Connection closed before the whole answer arrived ({io.Message}): {url}",
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => $"Cannot resolve destination host: {url}",
        HttpRequestException { InnerException: SocketException s } => $"Cannot connect to destination host ({s.SocketErrorCode}): {url}",
        HttpRequestException { HttpRequestError: HttpRequestError.ResponseEnded } => $"Connection closed before the whole answer arrived: {url}",
        HttpRequestException h => $"Cannot connect to destination host ({h.HttpRequestError}): {url}: {h.Message}",
        NotSupportedException n => n.Message,
        _ => $"Request failed: {url}: {e.GetType().Name}: {e.Message}",
    };

    /// <summary>
    /// Both exceptions here are IOExceptions, so the checks that throw them must stay outside the
    /// try blocks that filter on IOException, or they would be reported as file errors.
    /// </summary>
    internal sealed class TooLargeException(long limit) : IOException($"more than {limit} bytes")
    {
        public long Limit { get; } = limit;
    }

    internal sealed class TruncatedException(long got, long want) : IOException($"{got} of {want} bytes")
    {
        public long Got { get; } = got;

        public long Want { get; } = want;
    }
}
