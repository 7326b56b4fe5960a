using ZanClient.Manager;

namespace Zanvoria.Client.Tests.Update;

/// <summary>
/// The stage the update tests stand on: a release line with 1.0.0 published and already installed in the
/// data folder by a first start, a faulty resource server over the release's server folder, and 1.1.0 ready to
/// publish (b changed, d new, the scripts changed; a and c unchanged).
/// </summary>
public abstract class UpdateTestBase : IDisposable
{
    protected const string Failed = "更新失败!>";
    protected static readonly string[] V2Downloads = { "res/b.zab", "res/d.zab", "scripts_3.zip" };

    protected static readonly Dictionary<string, string> ScriptsV1 = new()
    {
        ["Main.lua"] = "Main = {}",
        ["ui/Login.lua"] = "Login = {}",
    };

    protected static readonly Dictionary<string, string> ScriptsV2 = new()
    {
        ["Main.lua"] = "Main = { version = 2 }",
        ["ui/Login.lua"] = "Login = {}",
        ["ui/Shop.lua"] = "Shop = {}",
    };

    private protected readonly ReleaseFixture release = new();
    private protected readonly FaultyResServer server;
    protected readonly string v1;

    protected UpdateTestBase()
    {
        server = new FaultyResServer(release.ServerFolder);
        v1 = release.Content("v1", "1.0.0", FilesV1(), ScriptsV1);
        release.Publish(v1);
        Start(w => Assert.True(w.Done));
        Assert.Equal("1.0.0", release.LocalVersion);
    }

    public virtual void Dispose()
    {
        server.Dispose();
        release.Dispose();
    }

    protected static Dictionary<string, byte[]> FilesV1() => new()
    {
        ["res/a.zab"] = ReleaseFixture.Bytes(1000, 1),
        ["res/b.zab"] = ReleaseFixture.Bytes(2000, 2),
        ["res/ui/c.zab"] = ReleaseFixture.Bytes(3000, 3),
    };

    /// <summary>1.1.0: b changed, d new, the scripts changed (a new archive); a and c unchanged.</summary>
    protected string PublishV2()
    {
        var files = FilesV1();
        files["res/b.zab"] = ReleaseFixture.Bytes(2500, 20);
        files["res/d.zab"] = ReleaseFixture.Bytes(400, 4);
        string v2 = release.Content("v2", "1.1.0", files, ScriptsV2);
        release.Publish(v2);
        return v2;
    }

    private protected void Start(Action<PipelineWorld> check, Func<PipelineWorld, bool>? until = null, Action<UpdateSettings>? settings = null)
    {
        using var world = new PipelineWorld(release.DataFolder, v1, server.BaseUrl, release.PublicKey);
        settings?.Invoke(UpdateSettings.Current);
        world.Start();
        world.Run(until == null ? null : () => until(world));
        check(world);
    }

    /// <summary>The data folder holds exactly version 1.1.0: every listed file, the new scripts, no archive, no side file.</summary>
    protected void AssertAtV2()
    {
        Assert.Equal("1.1.0", release.LocalVersion);
        Dictionary<string, string> data = release.DataSnapshot();
        foreach (string line in release.ServerList.Split("\r\n", StringSplitOptions.RemoveEmptyEntries))
        {
            string[] f = line.Split('|');
            if (f[0].EndsWith(".zip", StringComparison.Ordinal))
            {
                Assert.False(data.ContainsKey(f[0]), f[0] + " should be unpacked and gone");
                continue;
            }
            Assert.Equal(f[1], data[f[0]]);
        }
        foreach (var (path, text) in ScriptsV2)
        {
            Assert.Equal(text, File.ReadAllText(release.DataFolder + "scripts/" + path));
        }
        Assert.DoesNotContain(data.Keys, IsSideFile);
    }

    protected static bool IsSideFile(string path) => path.EndsWith(".download", StringComparison.Ordinal) || path.EndsWith(".part", StringComparison.Ordinal);
}
