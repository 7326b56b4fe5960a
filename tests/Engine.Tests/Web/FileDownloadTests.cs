/*
 * Tests FileDownload against a loopback server and a temporary folder that belong to each test
 * instance. A test prepares the server's answer and sometimes leaves bytes in the target file,
 * runs the download to its end, and then checks the result, the file and the Range header that was
 * sent. Bytes already in the target are what make a download resume, so the tests that need them
 * write the file first. The cases cover resuming, wrong ranges, size caps, time limits, error
 * statuses and a local source.
 */
using System.Security.Cryptography;
using Zanvoria.Engine.Web;

namespace Zanvoria.Engine.Tests.Web;

public sealed class FileDownloadTests : IDisposable
{
    private static readonly byte[] Body = RandomBytes(300_000, 11);
    private readonly LoopbackHttpServer server = new();
    private readonly string folder = Directory.CreateTempSubdirectory("filedownload-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The res folder does not exist at first: tests that plant kept bytes create it, while a fresh
    /// download has to manage without it.
    /// </summary>
    private string Target => Path.Combine(folder, "res", "big.zab.download");

    /// <summary>
    /// Blocks until the download ends. The 30 second limit turns a hang into a failed assertion
    /// that names the address.
    /// </summary>
    private FileDownloadResult Run(FileDownload download)
    {
        var run = download.RunAsync(CancellationToken.None);
        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), $"no end for {download.url}");
        return run.Result;
    }

    /// <summary>
    /// The query is part of the request, while the answers are registered under the plain path. A
    /// null maxLength leaves the download without a cap.
    /// </summary>
    private FileDownload Download(long? maxLength = null) =>
        new(server.BaseUrl + "res/big.zab?v=1", Target) { maxLength = maxLength, hashAlgorithm = HashAlgorithmName.MD5 };

    /// <summary>
    /// Looks at the latest request only, and gives null if it carried no Range header.
    /// </summary>
    private string? AskedRange() =>
        server.RequestHeads.Last().Split("\r\n").FirstOrDefault(l => l.StartsWith("Range:", StringComparison.Ordinal));

    [Fact]
    public void AFreshDownloadWritesTheFileAndItsHash()
    {
        server.AnswerRanged("/res/big.zab", Body);
        var download = Download(Body.Length);
        var result = Run(download);

        Assert.True(result.isSuccess, result.error);
        Assert.Equal(Body, File.ReadAllBytes(Target));
        Assert.Equal(MD5.HashData(Body), result.hash);
        Assert.Equal(Body.Length, download.receivedBytes);
        // With no file to continue, the whole body is asked for.
        Assert.Null(AskedRange());
    }

    [Fact]
    public void ACutDownloadKeepsItsBytesAndTheNextOneAsksOnlyForTheRest()
    {
        server.AnswerRanged("/res/big.zab", Body, cutAfter: 100_000);
        var cut = Run(Download(Body.Length));
        Assert.False(cut.isSuccess);
        Assert.Contains("Connection closed before the whole", cut.error);
        Assert.Equal(Body[..100_000], File.ReadAllBytes(Target));

        // The second download is a new object with the same target, so what it knows of the first
        // comes from the file alone.
        server.AnswerRanged("/res/big.zab", Body);
        var rest = Download(Body.Length);
        var result = Run(rest);

        Assert.True(result.isSuccess, result.error);
        // Offsets count from zero, so 100,000 kept bytes mean that byte 100,000 is the next one
        // needed.
        Assert.Equal("Range: bytes=100000-", AskedRange());
        Assert.Equal(100_000, rest.resumedBytes);
        // Only bytes from this request are counted: 300,000 - 100,000. The hash still covers the
        // whole file, kept bytes included.
        Assert.Equal(200_000, rest.receivedBytes);
        Assert.Equal(Body, File.ReadAllBytes(Target));
        Assert.Equal(MD5.HashData(Body), result.hash);
    }

    [Fact]
    public void AServerAnsweringARangeWithTheWholeBodyHasTheFileRewritten()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        // These zeros are not the start of the body, so appending to them would leave a wrong
        // file.
        File.WriteAllBytes(Target, new byte[5000]);
        server.AnswerBytes("/res/big.zab", 200, Body);
        var download = Download(Body.Length);
        var result = Run(download);

        Assert.True(result.isSuccess, result.error);
        Assert.Equal("Range: bytes=5000-", AskedRange());
        // Status 200 means that the body starts at its first byte, so nothing counts as resumed.
        Assert.Equal(0, download.resumedBytes);
        Assert.Equal(Body, File.ReadAllBytes(Target));
        Assert.Equal(MD5.HashData(Body), result.hash);
    }

    [Fact]
    public void ARangeFromAnotherPlaceIsRefusedAndTheKeptBytesStay()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, Body[..5000]);
        // The answer claims to start at 4000 though 5000 was asked for; appending it would repeat
        // 1000 bytes.
        server.AnswerRanged("/res/big.zab", Body, rangeStart: 4000);
        var result = Run(Download(Body.Length));

        Assert.False(result.isSuccess);
        Assert.Contains("Asked for the bytes from 5000, the server sent a range from 4000", result.error);
        Assert.Equal(Body[..5000], File.ReadAllBytes(Target));
    }

    /// <summary>
    /// The cap is 299,999. Announced alone, 300,000 passes it; with 1000 bytes kept, the remaining
    /// 299,000 would fit and only the sum is too large.
    /// </summary>
    public static TheoryData<string> TooLarge => new() { "announced", "kept and announced" };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void AnAnswerPastTheCapFailsBeforeItIsWritten(string how)
    {
        if (how == "kept and announced")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
            File.WriteAllBytes(Target, Body[..1000]);
        }
        server.AnswerRanged("/res/big.zab", Body);
        var result = Run(Download(Body.Length - 1));

        Assert.Equal(WebRequestResult.ConnectionError, result.result);
        Assert.StartsWith($"Answer larger than {Body.Length - 1} bytes", result.error);
        // Either no file was made or it holds no more than the 1000 bytes planted before.
        Assert.True(!File.Exists(Target) || new FileInfo(Target).Length <= 1000);
    }

    [Fact]
    public void ADripIsCutOffByTheDeadlineThoughNeverSilent()
    {
        server.AnswerDrip("/res/big.zab", Body[..1000], intervalMs: 50);
        // Data arrives every 50 ms, so the 2 second silence limit is not reached and the total
        // deadline of 0.5 seconds must end the request.
        var download = new FileDownload(server.BaseUrl + "res/big.zab", Target) { silenceTimeout = 2f, deadline = 0.5f };
        var result = Run(download);

        Assert.Equal(WebRequestResult.ConnectionError, result.result);
        Assert.StartsWith("Request deadline of 0.5 s passed with", result.error);
        Assert.True(download.receivedBytes < 1000);
    }

    [Fact]
    public void SilenceEndsTheRequest()
    {
        server.AnswerNever("/res/big.zab");
        var result = Run(new FileDownload(server.BaseUrl + "res/big.zab", Target) { silenceTimeout = 0.3f });
        Assert.StartsWith("No data for 0.3 s", result.error);
    }

    [Fact]
    public void AnErrorStatusLeavesTheFileAsItWas()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, Body[..10]);
        // The error page has a body of its own, which must not be added to the ten kept bytes.
        server.Answer("/res/big.zab", 404, "missing", "Not Found");
        var result = Run(Download());

        Assert.Equal(WebRequestResult.ProtocolError, result.result);
        Assert.Equal(404, result.responseCode);
        Assert.Equal(Body[..10], File.ReadAllBytes(Target));
    }

    [Fact]
    public void ALocalFileIsContinuedToo()
    {
        var source = Path.Combine(folder, "source.bin");
        File.WriteAllBytes(source, Body);
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllBytes(Target, Body[..1234]);
        // A file address takes the same resume path: the first 1234 bytes are kept, the rest is
        // read from the source, and the hash covers both.
        var download = new FileDownload(new Uri(source).AbsoluteUri, Target) { hashAlgorithm = HashAlgorithmName.MD5 };
        var result = Run(download);

        Assert.True(result.isSuccess, result.error);
        Assert.Equal(1234, download.resumedBytes);
        Assert.Equal(Body, File.ReadAllBytes(Target));
        Assert.Equal(MD5.HashData(Body), result.hash);
    }
}
