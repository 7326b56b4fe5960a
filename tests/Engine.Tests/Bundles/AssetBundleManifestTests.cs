/*
 * Tests the bundle manifest, which maps each bundle name to the names it depends on. Sample builds
 * a fresh three-bundle manifest on each call, and the tests send it through ToBytes and Parse, try
 * to alter it through returned arrays, and feed Parse bad JSON. Parse reports failure by returning
 * null with a reason in its out parameter, not by throwing.
 */
using System.Text;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Engine.Tests.Bundles;

public class AssetBundleManifestTests
{
    private static AssetBundleManifest Sample() => new(new KeyValuePair<string, string[]>[]
    {
        new("ui/login.zv", ["fonts.zv", "atlas/common.zv"]),
        new("fonts.zv", []),
        new("atlas/common.zv", ["fonts.zv"]),
    });

    [Fact]
    public void Stored_form_reads_back_with_order_and_dependencies()
    {
        var parsed = AssetBundleManifest.Parse(Sample().ToBytes(), out string error);

        Assert.NotNull(parsed);
        // The names are not in alphabetical order, so a manifest that sorted them would fail here.
        Assert.Equal(new[] { "ui/login.zv", "fonts.zv", "atlas/common.zv" }, parsed!.GetAllAssetBundles());
        Assert.Equal(new[] { "fonts.zv", "atlas/common.zv" }, parsed.GetAllDependencies("ui/login.zv"));
        Assert.Empty(parsed.GetAllDependencies("fonts.zv"));
        // A name the manifest does not know gives an empty array, the same answer as a bundle
        // without dependencies.
        Assert.Empty(parsed.GetAllDependencies("unknown.zv"));
        Assert.Equal(Sample().ToBytes(), parsed.ToBytes());
        Assert.Equal(AssetBundleManifest.AssetName, parsed.name);
    }

    [Fact]
    public void Callers_cannot_change_the_manifest_through_its_arrays()
    {
        var manifest = Sample();
        // Writing into the returned arrays must touch only copies; the second reads below would
        // show "x" if the inner arrays were handed out.
        manifest.GetAllAssetBundles()[0] = "x";
        manifest.GetAllDependencies("ui/login.zv")[0] = "x";

        Assert.Equal("ui/login.zv", manifest.GetAllAssetBundles()[0]);
        Assert.Equal("fonts.zv", manifest.GetAllDependencies("ui/login.zv")[0]);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[]", "no \"bundles\"")]
    [InlineData("{\"bundles\":[{\"name\":1,\"dependencies\":[]}]}", "manifest entry")]
    [InlineData("{\"bundles\":[{\"name\":\"a\",\"dependencies\":[]},{\"name\":\"a\",\"dependencies\":[]}]}", "listed twice")]
    public void Bad_stored_form_gives_null_and_says_why(string json, string reason)
    {
        // The cases go from unreadable text, to valid JSON of the wrong shape, to an entry whose
        // name is a number, to a repeated name.
        Assert.Null(AssetBundleManifest.Parse(Encoding.UTF8.GetBytes(json), out string error));
        Assert.Contains(reason, error);
    }
}
