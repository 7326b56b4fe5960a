/*
 * Checks what a bundle request gets when the manifest lists dependencies that loop or lead out of
 * the data folder. Each test writes a manifest and bundle files into a fresh ResourceWorld, loads
 * the manifest, sends requests and runs frames until the answer lists fill. The result is read
 * from those lists and from the captured log, so a bad dependency has to end in an answer plus an
 * error and not in a request that waits forever.
 */
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Client.Tests.Resources;

public sealed class DamagedManifestTests : IDisposable
{
    private readonly ResourceWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A row holds the requested bundle, the edges as "from&gt;to" and the expected cycle text,
    /// which starts at the first bundle inside the loop: a.zv in the last row, not ui/main.zv.
    /// </summary>
    public static TheoryData<string, string[], string> Cycles => new()
    {
        // The two bundles depend on each other, as a damaged manifest lists them.
        { "ui/main.zv", ["ui/main.zv>common.zv", "common.zv>ui/main.zv"], "ui/main.zv -> common.zv -> ui/main.zv" },
        { "ui/main.zv", ["ui/main.zv>ui/main.zv"], "ui/main.zv -> ui/main.zv" },
        // The cycle lies further down: the requested bundle is not part of it, but can never open either.
        { "ui/main.zv", ["ui/main.zv>a.zv", "a.zv>b.zv", "b.zv>a.zv"], "a.zv -> b.zv -> a.zv" },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void ADependencyCycleIsReportedByNameAndTheRequestIsAnsweredWithNothing(string requested, string[] edges, string cycle)
    {
        // Groups the edges into one dependency list per bundle, so "a.zv>b.zv" becomes key a.zv
        // with b.zv in its list.
        var lists = edges.Select(e => e.Split('>')).GroupBy(e => e[0], e => e[1]).ToDictionary(g => g.Key, g => g.ToArray());
        _w.WriteManifest(lists.Select(kv => (kv.Key, kv.Value)).ToArray());
        foreach (string bundle in lists.Keys.Concat(lists.Values.SelectMany(v => v)).Distinct())
        {
            _w.WriteBundle(bundle, ResourceWorld.Texts("panel"));
        }
        _w.InitManifest();

        var calls = _w.Request(requested, ["panel"]);
        // Null names are answered with an empty array, while the named request above gets one null
        // per name.
        var again = _w.Request(requested, null);
        _w.RunUntil(() => calls.Count == 1 && again.Count == 1);

        Assert.Equal(new EngineObject?[] { null }, calls[0]);
        Assert.Empty(again[0]);
        // Assert.All also passes on an empty list, so the count below is what demands one error
        // per request.
        Assert.All(_w.Capture.Errors, e => Assert.Contains(cycle, e));
        Assert.Equal(2, _w.Capture.Errors.Count);
    }

    [Theory]
    [InlineData("../../outside.zv")]
    [InlineData("ui/../../outside.zv")]
    [InlineData("/tmp/outside.zv")]
    public void ADependencyOutsideTheDataFolderIsRefusedAndNeverOpened(string dependency)
    {
        // Path.Combine drops what precedes a rooted part, so without the trim "/tmp/outside.zv"
        // would be written to the real /tmp.
        string outside = Path.GetFullPath(Path.Combine(_w.DataPath, "res", dependency.TrimStart('/')));
        _w.WriteManifest(("ui/main.zv", [dependency]));
        _w.WriteBundle("ui/main.zv", ResourceWorld.Texts("panel"));
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllBytes(outside, ResourceWorld.Texts("panel").ToArray());
        _w.InitManifest();

        var calls = _w.Request("UI/Main", ["panel"]);
        _w.RunUntil(() => calls.Count == 1);
        // Gives a late open or a second answer time to show up before the asserts.
        _w.Settle();

        Assert.Equal(new EngineObject?[] { null }, Assert.Single(calls));
        string error = Assert.Single(_w.Capture.Errors);
        Assert.Contains(dependency, error);
        Assert.Contains("leaves the data folder", error);
        Assert.DoesNotContain(_w.Capture.Lines, l => l.Text.Contains("outside.zv") && l.Level == LogLevel.Info);
        Assert.Equal(new[] { "res" }, _w.Bundles.LoadedAssetBundles.Keys);
    }

    [Fact]
    public void AnIntactManifestBesideTheDamagedOneStillServes()
    {
        // Only the first two entries form a cycle. Their bundle files are not written, yet exactly
        // one error is expected.
        _w.WriteManifest(("ui/main.zv", ["common.zv"]), ("common.zv", ["ui/main.zv"]), ("ui/login.zv", ["fonts.zv"]), ("fonts.zv", []));
        _w.WriteBundle("ui/login.zv", ResourceWorld.Texts("panel"));
        _w.WriteBundle("fonts.zv", ResourceWorld.Texts("font"));
        _w.InitManifest();

        var bad = _w.Request("UI/Main", ["panel"]);
        var good = _w.Request("UI/Login", ["panel"]);
        _w.RunUntil(() => bad.Count == 1 && good.Count == 1);

        Assert.Equal("panel", Assert.Single(good[0])!.name);
        Assert.Single(_w.Capture.Errors);
    }
}
