/*
 * Tests WebRequest against a LoopbackHttpServer and against local files: results, error texts,
 * size cap, timeout, abort and download to a file. A request does its work away from the caller
 * and sets WorkFinished, but its outcome becomes visible only when Step is called. Run wraps that
 * order of Start, wait and Step for most tests; those about abort and completion call the steps
 * themselves. Each test registers its route first, then sets any limits on the request, and only
 * then starts it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zanvoria.Engine.Web;
using WebRequest = Zanvoria.Engine.Web.WebRequest;

namespace Zanvoria.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// server and folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("webrequest-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // Starts the request and steps it as the frame loop would, once the worker is done (bounded wait for real I/O).
    private static WebRequest Run(WebRequest request)
    {
        request.Start();
        // The 10 seconds only keep a hung request from blocking the test run; a request that fails
        // also has to reach WorkFinished.
        Assert.True(SpinWait.SpinUntil(() => request.WorkFinished, TimeSpan.FromSeconds(10)), $"no answer for {request.url}");
        request.Step();
        Assert.True(request.isDone);
        return request;
    }

    [Fact]
    public void Get_ReceivesTextAndBytes()
    {
        server.Answer("/version.txt", 200, "\uFEFF1.2.5");
        using var request = Run(WebRequest.Get(server.BaseUrl + "version.txt?v=20260101120000"));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Equal("1.2.5", request.downloadHandler.text);
        // The byte order mark takes 3 bytes in UTF-8 and "1.2.5" takes 5, so data holds 8 while
        // text leaves the mark out.
        Assert.Equal(8, request.downloadHandler.data.Length);
        Assert.Equal(1f, request.progress);
        // The route matched without the query, so this checks separately that the query was really
        // sent.
        Assert.Contains("/version.txt?v=20260101120000", server.RequestedPaths);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void ErrorStatus_IsAnHttpErrorWithItsBody(int status, string reason)
    {
        server.Answer("/files.txt", status, "gone", reason);
        using var request = Run(WebRequest.Get(server.BaseUrl + "files.txt"));

        Assert.True(request.isHttpError);
        Assert.False(request.isNetworkError);
        Assert.Equal(status, request.responseCode);
        // The error repeats the status line with the server's own reason, while the body stays
        // readable through the handler.
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.error);
        Assert.Equal("gone", request.downloadHandler.text);
    }

    [Fact]
    public void TruncatedBody_IsANetworkError()
    {
        // The body is 9 bytes against 100 promised, so the connection closes while the client
        // still expects 91.
        server.AnswerTruncated("/res/a.bundle", "only part", promised: 100);
        using var request = Run(WebRequest.Get(server.BaseUrl + "res/a.bundle"));

        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Contains("res/a.bundle", request.error);
        // The 9 bytes that did arrive must not be offered as if they were the answer.
        Assert.Empty(request.downloadHandler.data);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAnswerOverTheCap_IsANetworkErrorNamingIt(bool announced)
    {
        var body = new string('1', 100_000);
        // The first case sends a Content-Length of 100,000, so the excess can be known from the
        // head. The second has no length, so it shows only while the body is being read.
        if (announced)
            server.Answer("/version.txt", 200, body);
        else
            server.AnswerWithoutLength("/version.txt", Encoding.UTF8.GetBytes(body));
        using var request = WebRequest.Get(server.BaseUrl + "version.txt");
        request.maxBytes = 256;
        Run(request);

        Assert.True(request.isNetworkError);
        Assert.StartsWith("Answer larger than 256 bytes", request.error);
        // Only an upper bound, the full body size, since how much is read before giving up is left
        // open.
        Assert.True(request.downloadedBytes <= 100_000);
        Assert.Empty(request.downloadHandler.data);
    }

    [Fact]
    public void AnAnswerOfExactlyTheCap_IsTaken()
    {
        server.Answer("/version.txt", 200, "1.2.5");
        using var request = WebRequest.Get(server.BaseUrl + "version.txt");
        // "1.2.5" is exactly 5 bytes, so the cap is inclusive: only a larger answer is refused.
        request.maxBytes = 5;
        Run(request);
        Assert.Equal("1.2.5", request.downloadHandler.text);
    }

    [Fact]
    public void RefusedConnection_IsANetworkError()
    {
        // Binding to port 0 and stopping again yields a port that was free a moment ago, so
        // nothing should be listening there.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        using var request = Run(WebRequest.Get($"http://127.0.0.1:{port}/version.txt"));

        Assert.True(request.isNetworkError);
        // No status line was received, so the code stays 0.
        Assert.Equal(0, request.responseCode);
        Assert.StartsWith("Cannot connect to destination host", request.error);
    }

    [Fact]
    public void SlowServer_TimesOut()
    {
        server.AnswerNever("/slow");
        using var request = WebRequest.Get(server.BaseUrl + "slow");
        // Far below the 10 seconds Run waits, so the request's own timeout must end it and not the
        // test's limit.
        request.timeout = 0.2f;
        Run(request);

        Assert.True(request.isNetworkError);
        Assert.StartsWith("Request timeout", request.error);
    }

    [Fact]
    public void Abort_EndsARunningRequest()
    {
        server.AnswerNever("/slow");
        using var request = WebRequest.Get(server.BaseUrl + "slow");
        request.Start();
        // Called straight after Start, so it may arrive before or after the connection is made;
        // the outcome has to be the same.
        request.Abort();
        Assert.True(SpinWait.SpinUntil(() => request.WorkFinished, TimeSpan.FromSeconds(10)));
        request.Step();

        Assert.True(request.isNetworkError);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void Completion_WaitsForTheFrameStep()
    {
        server.Answer("/a", 200, "x");
        using var request = WebRequest.Get(server.BaseUrl + "a");
        var completions = 0;
        request.completed += _ => completions++;
        request.Start();
        Assert.True(SpinWait.SpinUntil(() => request.WorkFinished, TimeSpan.FromSeconds(10)));

        // The worker is done, yet result and callbacks are held back until Step, so code in the
        // frame loop never sees a request finish in the middle of a frame.
        Assert.False(request.isDone);
        Assert.Equal(WebRequestResult.InProgress, request.result);
        Assert.Equal(0, completions);

        request.Step();
        // The second Step must change nothing: completed is raised once, so the count stays at 1.
        request.Step();
        Assert.True(request.isDone);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void SendingTwice_IsAClearError()
    {
        server.Answer("/a", 200, "x");
        using var request = Run(WebRequest.Get(server.BaseUrl + "a"));
        // Misuse throws at the call itself, unlike transport failures, which are reported through
        // the request's result.
        var ex = Assert.Throws<InvalidOperationException>(() => request.Start());
        Assert.Contains("already been sent", ex.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LocalFile_ReadsThroughTheSameApi(bool asFileUrl)
    {
        var path = Path.Combine(folder, "packaged", "files.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "lua/main.lua|abc|0|12\n");
        // The same file is addressed once as a file URL and once as a plain path.
        var address = asFileUrl ? new Uri(path).AbsoluteUri : path;

        using var request = Run(WebRequest.Get(address));

        Assert.Equal(WebRequestResult.Success, request.result);
        // A local read reports 200 too, so callers can check success the same way for both
        // sources.
        Assert.Equal(200, request.responseCode);
        Assert.Equal("lua/main.lua|abc|0|12\n", request.downloadHandler.text);
    }

    [Fact]
    public void MissingLocalFile_IsANetworkErrorNamingThePath()
    {
        var path = Path.Combine(folder, "nothing.txt");
        using var request = Run(WebRequest.Get(path));
        Assert.True(request.isNetworkError);
        Assert.Contains(path, request.error);
    }

    [Fact]
    public void UnsupportedScheme_IsAClearError()
    {
        // Get accepts the address; the refusal arrives as a network error after the normal Start
        // and Step.
        using var request = Run(WebRequest.Get("ftp://127.0.0.1/version.txt"));
        Assert.True(request.isNetworkError);
        Assert.Contains("Unsupported address scheme 'ftp'", request.error);
    }

    [Fact]
    public void GetToFile_StreamsTheBodyIntoTheFile()
    {
        var body = new byte[300_000];
        // The fixed seed gives the same bytes on each run, and random content makes a lost or
        // repeated block show up in the comparison.
        new Random(7).NextBytes(body);
        server.AnswerBytes("/res/big.bundle", 200, body);
        // The "res" folder does not exist yet, so the download has to create it.
        var target = Path.Combine(folder, "res", "big.bundle");

        using var request = Run(WebRequest.GetToFile(server.BaseUrl + "res/big.bundle", target));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.Equal(target, request.downloadHandler.filePath);
        Assert.Equal((ulong)body.Length, request.downloadedBytes);
        // The target name plus ".part" must not be left behind after success, nor after the
        // failures tested below.
        Assert.False(File.Exists(target + ".part"));
    }

    [Theory]
    [InlineData("404")]
    [InlineData("truncated")]
    public void GetToFile_FailureLeavesTheOldFileAsItWas(string failure)
    {
        // The 404 comes with a complete body, which must not be taken for the file. The other case
        // is a 200 that sends 11 of 1000 promised bytes.
        if (failure == "404")
            server.Answer("/res/a.bundle", 404, "missing", "Not Found");
        else
            server.AnswerTruncated("/res/a.bundle", "new but cut", promised: 1000);
        var target = Path.Combine(folder, "a.bundle");
        File.WriteAllText(target, "old");

        using var request = Run(WebRequest.GetToFile(server.BaseUrl + "res/a.bundle", target));

        Assert.NotNull(request.error);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.False(File.Exists(target + ".part"));
    }

    [Fact]
    public void GetToFile_CopiesALocalFile()
    {
        var source = Path.Combine(folder, "source.bin");
        File.WriteAllBytes(source, Encoding.UTF8.GetBytes("packaged"));
        var target = Path.Combine(folder, "copy", "target.bin");

        using var request = Run(WebRequest.GetToFile(new Uri(source).AbsoluteUri, target));

        Assert.Equal("packaged", File.ReadAllText(target));
    }

    [Fact]
    public void GetToFile_UnwritableTargetIsADataError()
    {
        server.Answer("/a", 200, "x");
        // A file stands where the parent folder would be, so the target cannot be created whatever
        // rights the user has.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        using var request = Run(WebRequest.GetToFile(server.BaseUrl + "a", Path.Combine(blocker, "a.txt")));

        // The server answered correctly and only the local write failed, so this must be kept
        // apart from network errors.
        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.False(request.isNetworkError);
        Assert.StartsWith("Cannot write", request.error);
    }
}
