using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Client.Tests.Resources;

/// <summary>
/// Bundles rebuilt while the game runs: an open bundle is opened again in place (its count kept), so the next
/// request gets the new asset while what was loaded before stays usable; a bundle being served is opened again
/// only once its requests are through; a new manifest brings new names and dependencies; a removed bundle closes.
/// </summary>
public sealed class BundleReloadTests : IDisposable
{
    private readonly ResourceWorld _w = new();

    public void Dispose() => _w.Dispose();

    // As the content builder writes: a new file put in the old one's place, so a reader of the old file is not disturbed.
    private void Rebuild(string bundleName, BundleWriter writer)
    {
        string path = _w.DataPath + "res/" + bundleName;
        File.WriteAllBytes(path + ".tmp", writer.ToArray());
        File.Move(path + ".tmp", path, overwrite: true);
    }

    private static BundleWriter Text(string name, string text)
    {
        var writer = new BundleWriter();
        writer.Add(name, AssetKind.Text, System.Text.Encoding.UTF8.GetBytes(text));
        return writer;
    }

    private string Load(string bundle, string asset)
    {
        var calls = _w.Request(bundle, [asset]);
        _w.RunUntil(() => calls.Count > 0);
        return ((TextAsset)Assert.Single(calls)[0]!).Text;
    }

    private void OpenLogin(string text)
    {
        _w.WriteManifest(("ui/login.zv", []), ("fonts.zv", []));
        _w.InitManifest();
        _w.WriteBundle("ui/login.zv", Text("title", text));
    }

    [Fact]
    public void An_open_bundle_written_again_gives_the_new_asset_next_time_and_keeps_its_count()
    {
        OpenLogin("old title");
        var first = _w.Request("ui/login.zv", ["title"]);
        _w.Settle();
        var old = (TextAsset)first[0][0]!;
        Assert.Equal(2, _w.Count("ui/login.zv"));

        Rebuild("ui/login.zv", Text("title", "new title"));
        _w.Bundles.ReloadBundles(["ui/login.zv"]);

        Assert.Equal(2, _w.Count("ui/login.zv"));
        Assert.Equal("new title", Load("ui/login.zv", "title"));
        Assert.Equal("old title", old.Text);
        Assert.Equal(3, _w.Count("ui/login.zv"));
        Assert.Empty(_w.Capture.Errors);
    }

    [Fact]
    public void A_bundle_being_served_is_opened_again_once_its_requests_are_through()
    {
        OpenLogin("old title");
        Assert.Equal("old title", Load("ui/login.zv", "title"));
        var waiting = _w.Request("ui/login.zv", ["title"]);

        Rebuild("ui/login.zv", Text("title", "new title"));
        _w.Bundles.ReloadBundles(["ui/login.zv"]);
        _w.Settle();

        Assert.Equal("old title", ((TextAsset)Assert.Single(waiting)[0]!).Text);
        Assert.Equal("new title", Load("ui/login.zv", "title"));
        Assert.Empty(_w.Capture.Errors);
    }

    [Fact]
    public void A_new_manifest_resolves_new_bundles_and_opens_a_dependency_an_open_bundle_gained()
    {
        OpenLogin("title");
        Assert.Equal("title", Load("ui/login.zv", "title"));
        _w.WriteBundle("fonts.zv", Text("face", "a face"));
        _w.WriteBundle("ui/extra.zv", Text("note", "a note"));

        _w.WriteManifest(("ui/login.zv", ["fonts.zv"]), ("fonts.zv", []), ("ui/extra.zv", []));
        _w.Bundles.ReloadBundles(["res", "ui/login.zv"]);
        _w.Settle();

        Assert.Equal("ui/extra.zv", _w.Resolve("Extra"));
        Assert.Equal("a note", Load("Extra", "note"));
        Assert.True(_w.Bundles.LoadedAssetBundles.ContainsKey("fonts.zv"), "the new dependency was not opened");
        Assert.Empty(_w.Capture.Errors);
    }

    [Fact]
    public void A_bundle_the_build_removed_is_closed_and_a_later_request_finds_nothing()
    {
        OpenLogin("title");
        Assert.Equal("title", Load("ui/login.zv", "title"));

        File.Delete(_w.DataPath + "res/ui/login.zv");
        _w.Bundles.ReloadBundles(["ui/login.zv"]);

        Assert.False(_w.Bundles.LoadedAssetBundles.ContainsKey("ui/login.zv"));
        Assert.Contains(_w.Capture.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Bundle ui/login.zv is closed", StringComparison.Ordinal));
        var calls = _w.Request("ui/login.zv", ["title"]);
        _w.Settle();
        Assert.Empty(calls);
    }
}
