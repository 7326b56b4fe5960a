using System.Buffers;
using System.Net.Http.Headers;
using System.Security.Cryptography;

namespace Zanvoria.Engine.Web;

/// <summary>
/// A GET of a web address (or a local file) into a file that runs wholly on the thread pool, for pipelines
/// that chain many downloads without waiting for frames. It continues a partial file: when the file already
/// holds bytes it asks only for the rest with an HTTP range request, and a server that answers with the whole
/// body has the file rewritten from the start. The bytes that arrived stay in the file however the request
/// ends, so a later request can continue them. Failures come back in the result; nothing is logged here.
/// </summary>
public sealed class FileDownload
{
    private const int BufferSize = 81920;

    private long received;
    private long resumed;
    private byte[]? hashResult;

    public FileDownload(string url, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(path);
        this.url = url;
        this.path = Path.GetFullPath(path);
    }

    public string url { get; }

    /// <summary>The file written, continued when it already holds bytes.</summary>
    public string path { get; }

    /// <summary>Most bytes the file may hold, kept ones included; null takes any size. An answer that would pass it fails as a network error naming the cap.</summary>
    public long? maxLength { get; init; }

    /// <summary>Seconds the request may go without receiving anything before it fails; 0 waits for ever.</summary>
    public float silenceTimeout { get; init; }

    /// <summary>Seconds the whole request may take, however steadily data arrives; 0 has no limit.</summary>
    public float deadline { get; init; }

    /// <summary>When set, the whole file (kept bytes included) is hashed as it is written and the hash given in the result.</summary>
    public HashAlgorithmName? hashAlgorithm { get; init; }

    /// <summary>Bytes already in the file that this request continues; 0 until the answer shows the server sends only the rest.</summary>
    public long resumedBytes => Interlocked.Read(ref resumed);

    /// <summary>Body bytes received by this request so far; safe to read from any thread while it runs.</summary>
    public long receivedBytes => Interlocked.Read(ref received);

    /// <summary>Runs the request; <paramref name="token"/> aborts it ("Request aborted").</summary>
    public async Task<FileDownloadResult> RunAsync(CancellationToken token)
    {
        using var silence = new CancellationTokenSource();
        using var overall = new CancellationTokenSource();
        if (deadline > 0f)
            overall.CancelAfter(TimeSpan.FromSeconds(deadline));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, silence.Token, overall.Token);
        var watch = new Silence(silence, silenceTimeout);
        watch.Heard();
        try
        {
            return WebRequest.Source(url) is { } uri ? await FetchHttp(uri, watch, linked.Token) : await CopyLocal(watch, linked.Token);
        }
        catch (OperationCanceledException) when (linked.IsCancellationRequested)
        {
            var why = token.IsCancellationRequested ? "Request aborted"
                : overall.IsCancellationRequested ? $"Request deadline of {deadline:0.###} s passed with {receivedBytes} bytes received: {url}"
                : $"No data for {silenceTimeout:0.###} s: {url}";
            return Failed(WebRequestResult.ConnectionError, 0, why);
        }
        catch (WriteException e)
        {
            return Failed(WebRequestResult.DataProcessingError, 0, $"Cannot write {path}: {e.InnerException!.Message}");
        }
        catch (Exception e)
        {
            return Failed(WebRequestResult.ConnectionError, 0, WebRequest.Describe(e, url));
        }
    }

    private long KeptLength()
    {
        var info = new FileInfo(path);
        var kept = info.Exists ? info.Length : 0;
        // A file already past the cap cannot be the start of the answer; it is fetched again from the start.
        return kept >= maxLength ? 0 : kept;
    }

    private async Task<FileDownloadResult> FetchHttp(Uri uri, Silence watch, CancellationToken token)
    {
        var kept = KeptLength();
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        if (kept > 0)
            message.Headers.Range = new RangeHeaderValue(kept, null);
        using var response = await WebRequest.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
        watch.Heard();
        var code = (long)response.StatusCode;
        if (code >= 400)
            return Failed(WebRequestResult.ProtocolError, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}");
        long start = 0;
        if (code == 206)
        {
            var range = response.Content.Headers.ContentRange;
            if (kept == 0 || range?.From != kept)
                return Failed(WebRequestResult.ConnectionError, code, $"Asked for the bytes from {kept}, the server sent a range from {range?.From?.ToString() ?? "nowhere"}: {url}");
            start = kept;
        }
        await using var body = await response.Content.ReadAsStreamAsync(token);
        await Save(body, start, response.Content.Headers.ContentLength, watch, token);
        return new FileDownloadResult(WebRequestResult.Success, code, null, hashResult);
    }

    private async Task<FileDownloadResult> CopyLocal(Silence watch, CancellationToken token)
    {
        var source = WebRequest.LocalPath(url);
        FileStream input;
        try
        {
            input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(WebRequestResult.ConnectionError, 0, $"Cannot read file {source}: {e.Message}");
        }
        await using (input)
        {
            var kept = KeptLength();
            var start = kept < input.Length ? kept : 0;
            input.Position = start;
            await Save(input, start, input.Length - start, watch, token);
        }
        return new FileDownloadResult(WebRequestResult.Success, 200, null, hashResult);
    }

    private async Task Save(Stream body, long start, long? length, Silence watch, CancellationToken token)
    {
        if (maxLength is long cap && start + length > cap)
            throw new WebRequest.TooLargeException(cap);
        using var hash = hashAlgorithm is { } algorithm ? IncrementalHash.CreateHash(algorithm) : null;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        var spare = ArrayPool<byte>.Shared.Rent(BufferSize);
        // The hash of one chunk runs on another thread while the next chunk is received and written, so hashing
        // adds no time to the transfer; chunks are hashed one after the other, in order.
        var hashing = Task.CompletedTask;
        try
        {
            await using var sink = Open(start);
            if (hash != null && start > 0)
                await HashKept(sink, start, hash, buffer, token);
            Interlocked.Exchange(ref resumed, start);
            int n;
            while ((n = await body.ReadAsync(buffer.AsMemory(0, BufferSize), token)) > 0)
            {
                watch.Heard();
                if (maxLength is long limit && start + Interlocked.Read(ref received) + n > limit)
                    throw new WebRequest.TooLargeException(limit);
                try
                {
                    await sink.WriteAsync(buffer.AsMemory(0, n), token);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new WriteException(e);
                }
                if (hash != null)
                {
                    await hashing;
                    var chunk = buffer;
                    var count = n;
                    hashing = Task.Run(() => hash.AppendData(chunk, 0, count), CancellationToken.None);
                    (buffer, spare) = (spare, buffer);
                }
                Interlocked.Add(ref received, n);
            }
            await hashing;
        }
        finally
        {
            // A chunk still being hashed must be done before the hash is disposed and its buffer reused.
            await hashing.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            ArrayPool<byte>.Shared.Return(buffer);
            ArrayPool<byte>.Shared.Return(spare);
        }
        var got = Interlocked.Read(ref received);
        if (length is long want && got < want)
            throw new WebRequest.TruncatedException(got, want);
        hashResult = hash?.GetHashAndReset();
    }

    private FileStream Open(long start)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var sink = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 0, useAsync: true);
            sink.SetLength(start);
            sink.Position = start;
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WriteException(e);
        }
    }

    private static async Task HashKept(FileStream file, long length, IncrementalHash hash, byte[] buffer, CancellationToken token)
    {
        file.Position = 0;
        long left = length;
        while (left > 0)
        {
            var n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(BufferSize, left)), token);
            if (n == 0)
                throw new WriteException(new IOException($"the kept {length} bytes shrank while being read"));
            hash.AppendData(buffer, 0, n);
            left -= n;
        }
    }

    private static FileDownloadResult Failed(WebRequestResult kind, long code, string error) => new(kind, code, error, null);

    /// <summary>Re-arms the silence time-out each time something arrives.</summary>
    private sealed class Silence(CancellationTokenSource source, float seconds)
    {
        public void Heard()
        {
            if (seconds > 0f)
                source.CancelAfter(TimeSpan.FromSeconds(seconds));
        }
    }

    private sealed class WriteException(Exception inner) : Exception(inner.Message, inner);
}
