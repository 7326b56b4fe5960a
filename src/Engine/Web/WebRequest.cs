namespace Zanvoria.Engine.Web;

/// <summary>
/// A GET of a web address, or a read of a local file (a "file://" address or a plain path), through one API.
/// The work runs off the frame thread; the request completes on the frame thread, where routines that yield
/// it resume. Errors are reported in <see cref="AsyncOperation.error"/> and the result flags, never logged
/// here: the caller decides what a failure means. Dispose the request when done; that aborts it if running.
/// </summary>
public sealed partial class WebRequest : AsyncOperation, IDisposable
{
    private readonly string? targetFile;
    private readonly CancellationTokenSource cancel = new();
    private Outcome? outcome;
    private long received;
    private long expected = -1;
    private bool sent;
    private bool aborted;
    private bool disposed;

    private WebRequest(string url, string? targetFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        this.url = url;
        this.targetFile = targetFile;
    }

    /// <summary>A GET whose body is kept in memory.</summary>
    public static WebRequest Get(string url) => new(url, null);

    /// <summary>
    /// A GET whose body is streamed to <paramref name="path"/>. The file is replaced only when the whole body
    /// has arrived with a success status; on any failure it is left as it was.
    /// </summary>
    public static WebRequest GetToFile(string url, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new WebRequest(url, Path.GetFullPath(path));
    }

    public string url { get; }

    /// <summary>Seconds the whole request may take before it fails with a time-out; 0 waits for ever. Set it before sending.</summary>
    public float timeout { get; set; }

    /// <summary>
    /// Most body bytes the answer may have; 0 takes any size. An answer announcing more fails at once, and one
    /// that grows past it is cut off there, both as a network error naming the cap. Set it before sending.
    /// </summary>
    public long maxBytes { get; set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>No complete answer: could not connect, unknown host, time-out, a truncated or oversized body, an unreadable file, an abort.</summary>
    public bool isNetworkError => result == WebRequestResult.ConnectionError;

    /// <summary>The server answered with a status of 400 or more; its body is still in <see cref="downloadHandler"/>.</summary>
    public bool isHttpError => result == WebRequestResult.ProtocolError;

    /// <summary>The HTTP status, 200 for a local file that was read, 0 while running or without an answer.</summary>
    public long responseCode { get; private set; }

    public DownloadHandler downloadHandler { get; private set; } = DownloadHandler.Empty;

    /// <summary>Body bytes received so far; safe to read while the request runs.</summary>
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref received);

    /// <summary>0 to 1 while running when the size is known, otherwise 0 until done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone)
                return 1f;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Min(1f, (float)Interlocked.Read(ref received) / total) : 0f;
        }
    }

    /// <summary>Starts the request and returns it, for a routine to yield. A request is sent once.</summary>
    public WebRequest SendWebRequest()
    {
        Start();
        StepEachFrame();
        return this;
    }

    /// <summary>Stops a running request; it completes with the error "Request aborted" on the next frame.</summary>
    public void Abort()
    {
        if (isDone || aborted)
            return;
        aborted = true;
        if (!disposed)
            cancel.Cancel();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        Abort();
        disposed = true;
        if (!sent || outcome != null)
            cancel.Dispose();
    }

    /// <summary>Launches the work on the thread pool; completion waits for the frame's step.</summary>
    internal void Start()
    {
        if (sent)
            throw new InvalidOperationException($"The web request for {url} has already been sent; make a new request to fetch it again.");
        ObjectDisposedException.ThrowIf(disposed, this);
        sent = true;
        if (timeout > 0f)
            cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        _ = Task.Run(Run);
    }

    /// <summary>The frame thread's step: publishes the finished work and completes the operation.</summary>
    protected override void OnFrame()
    {
        progress = downloadProgress;
        if (Volatile.Read(ref outcome) is not { } done)
            return;
        responseCode = done.ResponseCode;
        downloadHandler = done.Handler;
        result = done.Result;
        if (disposed)
            cancel.Dispose();
        if (done.Result == WebRequestResult.Success)
            Complete();
        else
            Fail(done.Error!);
    }

    /// <summary>True once the worker has finished, before the frame step publishes it.</summary>
    internal bool WorkFinished => Volatile.Read(ref outcome) != null;

    internal void Step() => OnFrame();

    private sealed record Outcome(WebRequestResult Result, long ResponseCode, DownloadHandler Handler, string? Error);
}
