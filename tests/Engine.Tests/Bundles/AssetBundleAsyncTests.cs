/*
 * Tests bundle loading spread over frames and the resolving of asset references between bundles.
 * Bundle files are written by BundleFixture or BundleWriter, opened through AssetBundle, and
 * driven by stepping the TestWorld. The resolver tests depend on which bundles are open at that
 * moment, so those that open bundles unload them at the end. AssetReferences.Resolver is static,
 * and Dispose clears it so that it does not reach other tests.
 */
using System.Collections;
using System.Text;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Bundles;

public sealed class AssetBundleAsyncTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly BundleFixture _files = new();

    public void Dispose()
    {
        AssetReferences.Resolver = null;
        _world.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void Open_and_loads_finish_in_the_frames_after_they_are_asked_for()
    {
        string path = _files.Write("texts.zv", BundleFixture.ThreeTexts());
        var journal = new List<string>();
        var runner = new GameObject("runner").AddComponent<RoutineHost>();

        // The routine runs up to its first yield inside this call, which is why "asked False" is
        // in the journal before any frame has passed.
        runner.StartRoutine(Run());
        IEnumerator Run()
        {
            AssetBundleCreateRequest open = AssetBundle.LoadFromFileAsync(path);
            journal.Add("asked " + open.isDone);
            yield return open;
            journal.Add("opened " + (open.assetBundle != null));
            AssetBundleRequest one = open.assetBundle!.LoadAssetAsync("b", typeof(TextAsset));
            yield return one;
            journal.Add("one " + one.asset!.name);
            AssetBundleRequest all = open.assetBundle.LoadAllAssetsAsync(typeof(TextAsset));
            yield return all;
            journal.Add("all " + string.Join(",", all.allAssets.Select(a => a.name)));
            AssetBundleRequest none = open.assetBundle.LoadAssetAsync("zzz", typeof(TextAsset));
            yield return none;
            // An unknown asset name still completes the request, with a null asset and an empty
            // array, so a waiting routine is not left hanging.
            journal.Add("none " + (none.asset == null) + " " + none.allAssets.Length);
            open.assetBundle.Unload(true);
        }

        Assert.Equal(new[] { "asked False" }, journal);
        _world.Frames(1);
        Assert.Equal("opened True", journal[^1]);
        // The three remaining requests take one frame each; the routine asks for the next one only
        // after the previous one has finished.
        _world.Frames(3);
        Assert.Equal(new[] { "asked False", "opened True", "one b", "all a,b,c", "none True 0" }, journal);
    }

    [Fact]
    public void A_failed_open_completes_with_no_bundle_and_an_error()
    {
        // Three bytes cannot hold a bundle, yet the call itself does not throw: the failure
        // arrives a frame later, in the request's error and in the log.
        AssetBundleCreateRequest open = AssetBundle.LoadFromFileAsync(_files.Write("bad.zv", [1, 2, 3]));
        _world.Frames(1);

        Assert.True(open.isDone);
        Assert.Null(open.assetBundle);
        Assert.NotNull(open.error);
        Assert.Contains(_world.Capture.Errors, e => e.Contains("bad.zv") && e.Contains("too short"));
    }

    [Fact]
    public void Template_references_resolve_against_open_bundles_by_bundle_name()
    {
        var atlas = new BundleWriter();
        atlas.Add("greeting", AssetKind.Text, Encoding.UTF8.GetBytes("hello"));
        var ui = new BundleWriter();
        ui.Add("Panel", AssetKind.Template, Encoding.UTF8.GetBytes("""
            {"name": "Panel", "components": [
              {"type": "TextHolder", "fields": {"text": {"asset": "greeting", "bundle": "atlas/common.zv"}}}
            ]}
            """));
        // The atlas must be open before the panel is loaded, because the panel's reference is
        // looked up among open bundles. The template says "atlas/common.zv" while the file lies
        // under "res/", so the reference need not be the full path.
        var atlasBundle = AssetBundle.LoadFromFile(_files.Write("res/atlas/common.zv", atlas.ToArray()))!;
        var uiBundle = AssetBundle.LoadFromFile(_files.Write("res/ui/panel.zv", ui.ToArray()))!;
        // The resolver and the component type must both be in place before LoadAsset reads the
        // template, which names "TextHolder" and the asset as plain text.
        AssetReferences.Resolver = new BundleAssetResolver();
        ComponentTypes.Register(typeof(TextHolder));

        var panel = uiBundle.LoadAsset<GameObject>("Panel");

        Assert.NotNull(panel);
        var holder = panel!.GetComponent<TextHolder>()!;
        // Same object, not an equal copy: the reference and a direct load share one asset
        // instance.
        Assert.Same(atlasBundle.LoadAsset<TextAsset>("greeting"), holder.text);
        Assert.True(new BundleAssetResolver().TryGetAddress(holder.text!, out string bundle, out string asset));
        // The address gives the bundle's file name alone, without the "atlas/" folder the template
        // used.
        Assert.Equal(("common.zv", "greeting"), (bundle, asset));
        atlasBundle.Unload(true);
        uiBundle.Unload(true);
    }

    [Fact]
    public void A_reference_to_an_asset_the_open_bundle_lacks_is_an_error_naming_both()
    {
        var atlas = AssetBundle.LoadFromFile(_files.Write("res/atlas/common.zv", BundleFixture.ThreeTexts()))!;

        Assert.Null(new BundleAssetResolver().Resolve("atlas/common.zv", "missing", typeof(TextAsset)));
        // Here the bundle itself is not open, which gives a different message from an open bundle
        // that lacks the asset.
        Assert.Null(new BundleAssetResolver().Resolve("atlas/other.zv", "a", typeof(TextAsset)));

        Assert.Contains("Asset 'missing' (TextAsset) is not in bundle 'atlas/common.zv'", _world.Capture.Errors);
        Assert.Contains("Asset 'a' of bundle 'atlas/other.zv' cannot be resolved: the bundle is not open", _world.Capture.Errors);
        atlas.Unload(true);
    }

    /// <summary>
    /// Adds nothing to Behaviour; it exists so that a test object has a component on which to start
    /// routines.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }
}

/// <summary>A component with an asset field, for template tests.</summary>
public sealed class TextHolder : Behaviour
{
    /// <summary>
    /// Filled by field name from the template's "fields" entry, so renaming it breaks the JSON in
    /// the reference test.
    /// </summary>
    public TextAsset? text;
}
