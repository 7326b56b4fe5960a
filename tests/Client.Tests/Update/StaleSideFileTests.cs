using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

/// <summary>Which side files the sweep before an update's downloads removes from a folder it lists once.</summary>
public sealed class StaleSideFileTests : IDisposable
{
    private const string DigestA = "0123456789abcdef0123456789abcdef";
    private const string DigestB = "fedcba9876543210fedcba9876543210";
    private const string OtherDigest = "00000000000000000000000000000000";

    private readonly string root = Directory.CreateTempSubdirectory("zanvoria-stale-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("a.zab." + DigestA + ".download", true)] // the one a.zab continues from
    [InlineData("a.zab." + OtherDigest + ".download", false)] // for other content of a.zab
    [InlineData("a.zab.download", false)] // the plain one, never continued
    [InlineData("b.zab." + DigestA + ".download", false)] // a's digest, but b's name
    [InlineData("b.zab." + DigestB + ".download", true)]
    [InlineData("c.zab." + OtherDigest + ".download", true)] // not a file this pass downloads
    [InlineData("a.zab.notadigest.download", true)] // not a side file at all
    [InlineData("a.zab." + OtherDigest + ".download.bak", true)]
    public void OnlySideFilesOfListedFilesThatCannotBeContinuedGo(string name, bool stays)
    {
        string folder = Path.Combine(root, "res");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, name), "partial");
        ResListLine[] lines =
        [
            Line("res/a.zab", DigestA),
            Line("res/b.zab", DigestB),
            Line("absent/d.zab", DigestA), // a folder that does not exist is passed over
        ];

        DownloadSideFile.RemoveStale(lines);

        Assert.Equal(stays, File.Exists(Path.Combine(folder, name)));
    }

    private ResListLine Line(string path, string digest) =>
        new($"{path}|{digest}|7", path, Path.Combine(root, path), digest, 7);
}
