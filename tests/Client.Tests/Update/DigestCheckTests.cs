using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

/// <summary>The update's comparison of listed files with their local copies, hashed several at once.</summary>
public sealed class DigestCheckTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zanvoria-digests-").FullName + "/";

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>What a listed file's local copy is, and whether the check must count it outdated.</summary>
    public enum Copy
    {
        Current,
        Changed,
        Missing,
        UpperCaseDigest,
        Unreadable,
    }

    // A run of lines whose outcomes differ from one line to the next, so workers that finish out of order would show.
    private static readonly Copy[] Pattern =
        [Copy.Current, Copy.Changed, Copy.Current, Copy.Missing, Copy.Current, Copy.UpperCaseDigest, Copy.Unreadable, Copy.Current, Copy.Changed];

    [Fact]
    public void OutcomesOfManyFilesHashedAtOnceComeInListOrder()
    {
        var text = new System.Text.StringBuilder();
        var expectedOutdated = new List<string>();
        var expectedLeftovers = new List<string>();
        long expectedBytes = 0;
        for (int i = 0; i < 300; i++)
        {
            Copy copy = i == 0 ? Copy.Current : Pattern[i % Pattern.Length];
            bool archive = i % 4 == 0;
            string path = $"res/g{i % 7}/f{i}" + (archive ? ".zip" : ".zab");
            // Sizes differ so that large and small files finish at different times.
            byte[] content = new byte[(i % 5) * 40_000 + i];
            Random.Shared.NextBytes(content);
            long listed = content.Length;
            string digest = Write(path, content, copy);
            text.Append(path).Append('|').Append(digest).Append("|0|").Append(listed).Append("\r\n");
            if (copy == Copy.Current)
            {
                if (archive)
                {
                    expectedLeftovers.Add(path);
                }
            }
            else
            {
                expectedOutdated.Add(path);
                expectedBytes += listed;
            }
            if (archive)
            {
                expectedBytes += listed;
            }
        }
        List<ResListLine> lines = ResListLine.ParseAll(text.ToString(), root, out string? error) ?? throw new InvalidOperationException(error);

        DigestCheck check = RunToEnd(lines);

        Assert.Equal(expectedOutdated, check.Outdated.Select(l => l.Path));
        Assert.Equal(expectedLeftovers, check.Leftovers);
        Assert.Equal(expectedBytes, check.NeededBytes);
    }

    private string Write(string path, byte[] content, Copy copy)
    {
        string local = root + path;
        Directory.CreateDirectory(Path.GetDirectoryName(local)!);
        string digest = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(content));
        switch (copy)
        {
            case Copy.Current:
                File.WriteAllBytes(local, content);
                break;
            case Copy.Changed:
                File.WriteAllBytes(local, [.. content, 1]);
                break;
            case Copy.UpperCaseDigest:
                // The list's digest must match as written; another spelling is another file.
                File.WriteAllBytes(local, content);
                return digest.ToUpperInvariant();
            case Copy.Unreadable:
                // A folder where the file should be cannot be hashed and counts as missing.
                Directory.CreateDirectory(local);
                break;
        }
        return digest;
    }

    private static DigestCheck RunToEnd(List<ResListLine> lines)
    {
        var check = new DigestCheck(lines);
        System.Collections.IEnumerator routine = check.Run();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (routine.MoveNext())
        {
            Assert.True(DateTime.UtcNow < until, "the digest check did not finish");
            Thread.Sleep(1);
        }
        return check;
    }
}
