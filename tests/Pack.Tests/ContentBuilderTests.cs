/*
 * Builds small source trees into bundles on disk and checks the outcome: names, dependency lists,
 * stored bytes, what a rebuild writes or removes, and error texts. Each test has its own
 * SourceTree, since xUnit creates a new instance of the class per test and disposes it afterwards.
 * A typical test lays down sources with Sample, adds or deletes files, calls Build, then reads the
 * BuildResult or opens the output through AssetBundle. AutoBindTests does the same for templates
 * that hold a CPrefabVar component, and also loads the built template with its references
 * resolved.
 */
using System.Text;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Pack.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    private readonly SourceTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// Needs a finished build, because it opens res/res, the bundle that holds the manifest.
    /// Unload(false) closes the bundle but keeps the loaded manifest alive, so callers can still
    /// query it after the return.
    /// </summary>
    private AssetBundleManifest Manifest()
    {
        var res = AssetBundle.LoadFromFile(_tree.OutFile("res/res"))!;
        try
        {
            return res.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        }
        finally
        {
            res.Unload(false);
        }
    }

    [Fact]
    public void Bundles_are_named_by_rule_in_lower_case_and_listed_in_a_fixed_order()
    {
        BuildResult result = _tree.Sample().Build();

        string[] expected = ["atlas/common.zv", "atlas/icons.zv", "texts.zv", "ui/bag.zv", "ui/login.zv"];
        Assert.Equal(expected, result.Bundles.Select(b => b.Key));
        Assert.Equal(expected, Manifest().GetAllAssetBundles());
        // Written paths start at the output folder and include the manifest bundle, so "texts.zv"
        // is expected as "res/texts.zv" and "res/res" is added. Both sides are sorted because the
        // write order is not under test here.
        Assert.Equal(expected.Select(e => "res/" + e).Append("res/res").Order(StringComparer.Ordinal), result.Written.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Template_references_become_complete_dependency_lists()
    {
        _tree.Sample().Build();
        AssetBundleManifest manifest = Manifest();

        Assert.Equal(new[] { "atlas/common.zv" }, manifest.GetAllDependencies("ui/login.zv"));
        // Bag uses Login, which uses the common atlas: the list is complete, not only direct.
        Assert.Equal(new[] { "atlas/common.zv", "atlas/icons.zv", "ui/login.zv" }, manifest.GetAllDependencies("ui/bag.zv"));
        Assert.Empty(manifest.GetAllDependencies("atlas/icons.zv"));
    }

    [Fact]
    public void Stored_templates_name_bundles_as_the_build_does()
    {
        _tree.Sample().Build();
        var ui = AssetBundle.LoadFromFile(_tree.OutFile("res/ui/bag.zv"))!;
        // Assert.Single also returns the element, so this both proves that the bag bundle holds
        // one asset and fetches its entry.
        BundleEntry entry = Assert.Single(ui.Entries);
        ui.Unload(false);
        byte[] file = File.ReadAllBytes(_tree.OutFile("res/ui/bag.zv"));
        // Offset and Length locate the asset inside the bundle file itself, so the stored template
        // can be read as UTF-8 JSON without going through the loader.
        string json = Encoding.UTF8.GetString(file, (int)entry.Offset, (int)entry.Length);

        Assert.Equal(AssetKind.Template, entry.Kind);
        // The stored reference must equal the bundle's key, lower case with extension, or a lookup
        // by that name would miss. The search text has no spaces, so it also relies on the JSON
        // being stored compactly.
        Assert.Contains("\"bundle\":\"atlas/icons.zv\"", json);
        Assert.Contains("\"bundle\":\"ui/login.zv\"", json);
    }

    [Fact]
    public void A_second_run_on_unchanged_sources_writes_nothing_and_the_bytes_are_identical()
    {
        _tree.Sample().Build();
        Dictionary<string, byte[]> first = _tree.Snapshot();
        var times = first.Keys.ToDictionary(k => k, k => File.GetLastWriteTimeUtc(_tree.OutFile(k)));
        // Backdating the outputs to 2001 makes a rewrite visible whatever the clock's resolution:
        // a file written again would carry the current year and fail the last check.
        foreach (string file in first.Keys)
        {
            File.SetLastWriteTimeUtc(_tree.OutFile(file), new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        }

        BuildResult second = _tree.Build();

        Assert.Empty(second.Written);
        Assert.Equal(first.Count, second.Unchanged.Count);
        Dictionary<string, byte[]> again = _tree.Snapshot();
        Assert.Equal(first.Keys.Order(), again.Keys.Order());
        Assert.All(first, f => Assert.Equal(f.Value, again[f.Key]));
        Assert.All(first.Keys, f => Assert.Equal(2001, File.GetLastWriteTimeUtc(_tree.OutFile(f)).Year));
    }

    [Fact]
    public void The_same_sources_in_another_folder_give_the_same_bytes()
    {
        _tree.Sample().Build();
        // A second tree has a different root path, so an absolute path or other folder-dependent
        // value leaking into a bundle would make the bytes differ.
        using var other = new SourceTree();
        other.Sample().Build();

        Dictionary<string, byte[]> a = _tree.Snapshot(), b = other.Snapshot();
        Assert.Equal(a.Keys.Order(), b.Keys.Order());
        Assert.All(a, f => Assert.Equal(f.Value, b[f.Key]));
    }

    [Fact]
    public void Changing_one_source_rewrites_only_its_bundle_and_a_dropped_source_removes_its_bundle()
    {
        _tree.Sample().Build();
        _tree.File("Texts/notes.txt", "hello again");

        BuildResult changed = _tree.Build();
        // The manifest res/res is absent from the list: new text inside a bundle changes neither
        // the bundle names nor their dependencies, so the manifest stays as it was.
        Assert.Equal(new[] { "res/texts.zv" }, changed.Written);

        File.Delete(Path.Combine(_tree.Source, "Atlas/Icons/sword.png"));
        // Bag refers to atlas/icons.zv, so it has to go together with the sword image; left in
        // place, it would name a bundle that the build no longer makes.
        File.Delete(Path.Combine(_tree.Source, "UI/Bag.json"));
        BuildResult dropped = _tree.Build();

        Assert.Equal(new[] { "res/atlas/icons.zv", "res/ui/bag.zv" }, dropped.Removed);
        // Only the manifest is rewritten, since its list of bundles shrank; the remaining bundles
        // keep their bytes.
        Assert.Equal(new[] { "res/res" }, dropped.Written);
        Assert.False(File.Exists(_tree.OutFile("res/ui/bag.zv")));
    }

    public static TheoryData<string, string, string> SourceProblems => new()
    {
        { "UI/Broken.json", """{ "name": "B", "x": { "asset": "nothere", "bundle": "atlas/common" } }""", "asset 'nothere' does not exist in bundle atlas/common.zv" },
        { "UI/Broken.json", """{ "name": "B", "x": { "asset": "button", "bundle": "Atlas/Missing" } }""", "names bundle 'Atlas/Missing', which the build does not make" },
        { "UI/Broken.json", """{ "name": "B", """, "UI/Broken.json line 1: template is not valid JSON" },
        { "UI/Broken.json", "{\n  \"name\": \"B\",\n  \"x\": ]\n}", "UI/Broken.json line 3: template is not valid JSON" },
        { "Texts/image.psd", "8BPS", "Texts/image.psd: unknown asset type" },
        { "Atlas/Common/fake.png", "not a png", "Atlas/Common/fake.png: is not a PNG image" },
    };

    [Theory]
    [MemberData(nameof(SourceProblems))]
    public void Source_problems_stop_the_build_and_name_the_file(string file, string content, string message)
    {
        _tree.Sample().File(file, content);

        var e = Assert.Throws<PackException>(() => _tree.Build());
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Built_assets_load_back_through_the_engine()
    {
        _tree.Sample().Build();
        var texts = AssetBundle.LoadFromFile(_tree.OutFile("res/texts.zv"))!;
        var atlas = AssetBundle.LoadFromFile(_tree.OutFile("res/atlas/common.zv"))!;

        Assert.Equal("hello", texts.LoadAsset<TextAsset>("notes")!.Text);
        // Each name appears twice because one PNG yields both a Sprite and a Texture2D under the
        // same name; the type argument of LoadAsset picks between them.
        Assert.Equal(new[] { "button", "button", "frame", "frame" }, atlas.GetAllAssetNames());
        Assert.NotNull(atlas.LoadAsset<Zanvoria.Engine.Rendering.Sprite>("frame"));
        Assert.NotNull(atlas.LoadAsset<Zanvoria.Engine.Rendering.Texture2D>("frame"));
        texts.Unload(true);
        atlas.Unload(true);
    }

    [Fact]
    public void The_sample_game_content_builds()
    {
        // Five steps up lead from the test's output folder (bin, configuration, framework) to the
        // repository root.
        string source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../game/assets"));
        if (!File.Exists("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"))
        {
            return; // The font package is installed by the scripts; without it the font bundle cannot be built.
        }
        // The copied options change only the source folder, so the game's real assets are read
        // while the output still lands in the temporary tree.
        BuildResult result = new ContentBuilder(_tree.Options with { Source = source }).Build();

        Assert.Contains("fonts.zv", result.Bundles.Select(b => b.Key));
        Assert.Contains("audios/hit_attack1.zv", result.Bundles.Select(b => b.Key));
        Assert.Contains("prefabs/object/npcobject.zv", result.Bundles.Select(b => b.Key));
        var fonts = AssetBundle.LoadFromFile(_tree.OutFile("res/fonts.zv"))!;
        var font = fonts.LoadAsset<Zanvoria.Engine.Rendering.Font>("FZZZHONGHJW")!;
        Assert.True(font.HasCharacters("Zanvoria 战斗"));
        fonts.Unload(true);
    }
}

public sealed class AutoBindTests : IDisposable
{
    private readonly SourceTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// Objects whose names start with "#" become bindings without that sign: "#txt_Title" gives
    /// "txt_Title". "Plain" gets none itself, yet its child "#obj_Deep" is still found.
    /// </summary>
    [Fact]
    public void Templates_with_widget_bindings_are_bound_when_built_and_keep_their_asset_references()
    {
        _tree.Sample().File("UI/Shop.json", """
            { "name": "Shop", "rect": {}, "components": [ { "type": "CPrefabVar" } ], "children": [
              { "name": "#txt_Title", "rect": {}, "components": [ { "type": "Text" } ] },
              { "name": "#img_Icon", "rect": {}, "components": [ { "type": "Image", "fields": { "sprite": { "asset": "button", "bundle": "Atlas/Common" } } } ] },
              { "name": "Plain", "children": [ { "name": "#obj_Deep" } ] } ] }
            """);

        BuildResult result = _tree.Build();
        Assert.Equal(new[] { "atlas/common.zv" }, result.Bundles.Single(b => b.Key == "ui/shop.zv").Value);

        ClientComponents.Register();
        // Component types and the resolver must be in place before the template is loaded, as its
        // components and sprite reference are turned into objects then.
        Zanvoria.Engine.Serialization.AssetReferences.Resolver = new BundleAssetResolver();
        var atlas = AssetBundle.LoadFromFile(_tree.OutFile("res/atlas/common.zv"))!;
        var ui = AssetBundle.LoadFromFile(_tree.OutFile("res/ui/shop.zv"))!;
        try
        {
            GameObject shop = ui.LoadAsset<GameObject>("Shop")!;
            var bindings = shop.GetComponent<ZanClient.Component.CPrefabVar>()!;
            Assert.Equal(new[] { "txt_Title", "img_Icon", "obj_Deep" }, bindings.varData.Select(v => v.name));
            Assert.Same(shop.transform.GetChild(0).GetComponent<Zanvoria.Engine.UI.Text>(), bindings.varData[0].txtValue);
            // Assert.Same demands the very Sprite instance that the open atlas returns, not an
            // equal copy.
            Assert.Same(atlas.LoadAsset<Zanvoria.Engine.Rendering.Sprite>("button"), bindings.varData[1].imgValue!.sprite);
        }
        finally
        {
            // The resolver is static, so it is cleared even after a failed assertion; otherwise it
            // would carry over into later tests.
            Zanvoria.Engine.Serialization.AssetReferences.Resolver = null;
            ui.Unload(true);
            atlas.Unload(true);
        }
    }

    [Fact]
    public void A_bound_template_that_does_not_load_cleanly_stops_the_build()
    {
        _tree.Sample().File("UI/Shop.json", """
            { "name": "Shop", "components": [ { "type": "CPrefabVar" }, { "type": "NoSuchWidget" } ] }
            """);

        var e = Assert.Throws<PackException>(() => _tree.Build());
        Assert.Contains("UI/Shop.json: the template does not load cleanly", e.Message);
        Assert.Contains("NoSuchWidget", e.Message);
    }
}
