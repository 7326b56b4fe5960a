/*
 * Takes one data folder through three client starts. Build copies and edits the game's sources,
 * packs and stages them; Publish then makes the staged version the one on offer. Run makes one
 * start through PipelineWorld, which changes process-wide settings, so each world is disposed
 * before the next begins. The packaged content stays 1.0.0 throughout, so 1.1.0 can only come from
 * the server. Changed works out from the two files.txt lists what the second start has to
 * download.
 */
using ZanClient.Manager;
using Zanvoria.Pack;
using Zanvoria.ResServer;

namespace Zanvoria.Client.Tests.Update;

/// <summary>
/// The whole path, with the real content builder and the real resource server: version 1.0.0 built into
/// the packaged content, the first start extracting it, 1.1.0 published, the next start updating to it,
/// and a third start downloading nothing.
/// </summary>
public sealed class FirstRunAndUpdateTests : IDisposable
{
    private readonly ReleaseFixture release = new();
    private readonly ResServerHost server = new();

    public void Dispose()
    {
        // The server stops first, as it serves from a folder of release.
        server.Dispose();
        release.Dispose();
    }

    [Fact]
    public void FirstRunExtractsThenAnUpdateFetchesOnlyWhatChanged()
    {
        string game = Path.Combine(Core.ClientWorld.RepoRoot, "game");
        string content1 = Build("1", Path.Combine(game, "assets"), Path.Combine(game, "lua"), "1.0.0", (_, _) => { });
        release.Publish(content1);
        server.Start(release.ServerFolder, 0);
        int listed = File.ReadAllLines(content1 + "files.txt").Length;

        // Package and server both hold 1.0.0, so extraction fills the data folder and the update
        // has nothing to fetch.
        using (var first = Run(content1))
        {
            Assert.True(first.Done);
            Assert.Contains("首次进入游戏加载资源，请稍等...(此过程不消耗流量)\nFirst start: loading the resources (no data used)…", first.StatusTexts);
            Assert.Contains($"{listed}/{listed} (100%)", first.DescTexts);
            Assert.Contains("正在准备资源，请稍等...(此过程不消耗流量)\nPreparing the resources (no data used)…", first.StatusTexts);
            Assert.Empty(first.Downloads);
            Assert.Empty(first.Log.Errors);
        }
        Assert.True(File.Exists(release.DataFolder + "scripts/Main.lua"));
        Assert.Equal("1.0.0", release.LocalVersion);

        string content2 = Build("2", Path.Combine(game, "assets"), Path.Combine(game, "lua"), "1.1.0", (assets, lua) =>
        {
            File.AppendAllText(Path.Combine(assets, "Shaders", "Sprite-Gray.shader"), "\n// 1.1.0\n");
            File.Copy(Path.Combine(assets, "Audios", "20001.wav"), Path.Combine(assets, "Audios", "20000.wav"), true);
            File.WriteAllText(Path.Combine(lua, "Extra.lua"), "Extra = { since = '1.1.0' }\n");
        });
        release.Publish(content2);
        string[] changed = Changed(content1 + "files.txt", content2 + "files.txt");
        // Three edits give three listed files: two for the asset edits and the scripts_ archive
        // that takes in Extra.lua.
        Assert.Equal(3, changed.Length);
        Assert.Contains(changed, c => c.StartsWith("scripts_", StringComparison.Ordinal));

        using (var second = Run(content1))
        {
            Assert.True(second.Done);
            // Downloads follow the log's order, so they are sorted the way Changed sorts. Equality
            // also fails on a file fetched needlessly or twice.
            Assert.Equal(changed, second.Downloads.Order(StringComparer.Ordinal));
            Assert.Contains("正在解压资源，请稍等...(此过程不消耗流量) 1.1.0\nUnpacking 1.1.0 (no data used)…", second.StatusTexts);
            Assert.Empty(second.Log.Errors);
        }
        Assert.Equal("1.1.0", release.LocalVersion);
        Assert.Equal("Extra = { since = '1.1.0' }\n", File.ReadAllText(release.DataFolder + "scripts/Extra.lua"));
        // Covers files kept from 1.0.0 as well as fetched ones. The scripts_ archive is left out,
        // its content being checked through Extra.lua above.
        foreach (string line in File.ReadAllLines(content2 + "files.txt").Where(l => !l.StartsWith("scripts_", StringComparison.Ordinal)))
        {
            string[] f = line.Split('|');
            Assert.Equal(f[1], ZanClient.Utility.Util.md5file(release.DataFolder + f[0]));
        }

        using (var third = Run(content1))
        {
            Assert.True(third.Done);
            Assert.Empty(third.Downloads);
        }
    }

    private PipelineWorld Run(string content)
    {
        var world = new PipelineWorld(release.DataFolder, content, server.BaseUrl, release.PublicKey).Start();
        // A timeout is not reported here: it leaves Done false, which each caller asserts.
        world.Run();
        return world;
    }

    /// <summary>Builds the bundles from a copy of the sources (edited first) and stages the version.</summary>
    private string Build(string name, string assets, string lua, string version, Action<string, string> edit)
    {
        string assetCopy = Path.Combine(release.Root, "assets-" + name);
        string luaCopy = Path.Combine(release.Root, "lua-" + name);
        CopyTree(assets, assetCopy);
        CopyTree(lua, luaCopy);
        // Edits go to the copies, which leaves the repository's game folder as it is, and must
        // come before Build and Stage, which read them.
        edit(assetCopy, luaCopy);
        string content = Path.Combine(release.Root, "content-" + name);
        new ContentBuilder(new PackOptions { Source = assetCopy, Output = content }).Build();
        release.Publisher.Stage(content, luaCopy, version);
        // Callers append files.txt directly, hence the slash.
        return content + "/";
    }

    /// <summary>Listed paths of the new list that are new or whose digest changed, plus its archives, which are always fetched.</summary>
    private static string[] Changed(string oldList, string newList)
    {
        // Field 0 is the path and field 1 its digest; ToDictionary throws if a path is listed
        // twice. Paths gone from the new list do not appear in the result.
        var old = File.ReadAllLines(oldList).Select(l => l.Split('|')).ToDictionary(f => f[0], f => f[1]);
        return File.ReadAllLines(newList).Select(l => l.Split('|'))
            .Where(f => !old.TryGetValue(f[0], out string? digest) || digest != f[1] || f[0].EndsWith(".zip", StringComparison.Ordinal))
            .Select(f => f[0]).Order(StringComparer.Ordinal).ToArray();
    }

    private static void CopyTree(string from, string to)
    {
        // Only files are walked, so empty folders are not copied.
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
