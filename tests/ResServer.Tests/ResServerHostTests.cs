/*
 * Runs a real ResServerHost over a temporary folder and checks what comes back over HTTP or a bare
 * socket. xUnit builds a new instance for each test case, so the constructor writes the files and
 * starts a server on a free port, and Dispose tears both down. The expected bodies in the two data
 * tables come from the texts written there, so changing a file means changing its rows.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zanvoria.ResServer.Tests;

public sealed class ResServerHostTests : IDisposable
{
    private static readonly HttpClient Http = new();
    private readonly string folder = Directory.CreateTempSubdirectory("zan-resserver-").FullName;
    private readonly ResServerHost server = new();

    public ResServerHostTests()
    {
        Write("version.txt", "1.1.0");
        Write("files.txt", "res/a.zab|0123|0|3\r\n");
        Write("res/a.zab", "abc");
        // Both dot names exist on disk, so their 404 rows prove that the server hides them, not
        // that they are absent.
        Write(".files.txt.tmp", "half-published");
        Write("res/.hidden", "secret");
        // Lands beside the served folder, in its parent, so one step up from the root would reach
        // it.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "zan-resserver-outside.txt"), "outside");
        server.Start(folder, 0);
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// BaseUrl must end in a slash, as the paths are appended as they stand. The %2F keeps
    /// HttpClient from collapsing the climb before sending; a null body means that only the status
    /// is checked.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string?> Requests => new()
    {
        { "version.txt?v=20261223101500", HttpStatusCode.OK, "1.1.0" },
        { "files.txt?v=1", HttpStatusCode.OK, "res/a.zab|0123|0|3\r\n" },
        { "res/a.zab?v=20261223101500", HttpStatusCode.OK, "abc" },
        { "res/missing.zab?v=1", HttpStatusCode.NotFound, null },
        { ".files.txt.tmp", HttpStatusCode.NotFound, null },
        { "res/.hidden", HttpStatusCode.NotFound, null },
        { "..%2Fzan-resserver-outside.txt", HttpStatusCode.NotFound, null },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task ServesThePublishedFilesWhateverTheStamp(string path, HttpStatusCode status, string? body)
    {
        using HttpResponseMessage response = await Http.GetAsync(server.BaseUrl + path);
        Assert.Equal(status, response.StatusCode);
        if (body != null)
        {
            Assert.Equal(body, await response.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// Offsets count from zero in the three bytes of "abc": 1 leaves "bc", 2 leaves the last byte,
    /// and 3 is the first offset past the end, hence 416 with an empty body.
    /// </summary>
    public static TheoryData<long, HttpStatusCode, string> Ranges => new()
    {
        { 1, HttpStatusCode.PartialContent, "bc" },
        { 2, HttpStatusCode.PartialContent, "c" },
        { 3, HttpStatusCode.RequestedRangeNotSatisfiable, "" },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task ARangeRequestGetsTheRestOfTheFile(long from, HttpStatusCode status, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "res/a.zab?v=1");
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(from, null);
        using HttpResponseMessage response = await Http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(body, await response.Content.ReadAsStringAsync());
        if (status == HttpStatusCode.PartialContent)
        {
            Assert.Equal(from, response.Content.Headers.ContentRange?.From);
            Assert.Equal(3, response.Content.Headers.ContentRange?.Length);
        }
    }

    [Fact]
    public async Task AClimbingRawPathGetsNoFileFromOutside()
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        NetworkStream stream = client.GetStream();
        // Written by hand because HttpClient would resolve the /../ itself. Connection: close lets
        // the read below end when the server hangs up.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /../zan-resserver-outside.txt HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        string answer = await new StreamReader(stream).ReadToEndAsync();
        // Only the part after the blank line is searched; an answer without one counts as an empty
        // body.
        Assert.DoesNotContain("outside", answer.Split("\r\n\r\n", 2).ElementAtOrDefault(1) ?? "");
    }

    [Fact]
    public void ItListensOnLoopbackOnly()
    {
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        Assert.NotEqual(0, server.Port);
        IPAddress? other = Dns.GetHostAddresses(Dns.GetHostName()).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        // A machine with no other IPv4 address cannot try the refused connection, so the test ends
        // after the checks above.
        if (other == null)
        {
            return;
        }
        using var client = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => client.Connect(other, server.Port));
    }

    [Fact]
    public void StartingTwiceOrOnAMissingFolderSaysWhy()
    {
        Assert.Contains("already serves", Assert.Throws<InvalidOperationException>(() => server.Start(folder, 0)).Message);
        using var other = new ResServerHost();
        Assert.Contains("does not exist", Assert.ThrowsAny<IOException>(() => other.Start(Path.Combine(folder, "nope"), 0)).Message);
    }

    [Fact]
    public async Task StopFreesThePort()
    {
        // Read before Stop, since the port is needed afterwards to show that nothing answers
        // there.
        int port = server.Port;
        server.Stop();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Http.GetAsync($"http://127.0.0.1:{port}/version.txt"));
        // A second Stop must pass without an exception.
        server.Stop();
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
