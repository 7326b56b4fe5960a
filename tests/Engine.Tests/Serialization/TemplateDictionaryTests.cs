/*
 * Checks that templates handle dictionaries and sprite sheet frames when read from a bundle,
 * written back, and copied. The constructor packs two clips and a sheet into an art bundle and the
 * template into a prefabs bundle, then loads both from disk. It also sets the static asset
 * resolver and registers ClipSet, and both must be in place before a test reads the template. The
 * tests then compare the ClipSet of the loaded hero with the assets in art, with a round trip and
 * with a copy.
 */
using System.Text;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Clips;
using Zanvoria.Engine.Rendering;
using Zanvoria.Engine.Serialization;
using Zanvoria.Engine.Tests.Bundles;
using Zanvoria.Engine.Tests.Clips;
using Zanvoria.Engine.Tests.Core;

namespace Zanvoria.Engine.Tests.Serialization;

/// <summary>Dictionaries and sheet frames in templates: read from a bundle, written back, and copied.</summary>
public class TemplateDictionaryTests : IDisposable
{
    /// <summary>
    /// The three dictionaries cover the three kinds of value: assets named by bundle, plain
    /// numbers, and a path to an object in the same tree. A single sheet reference fills the whole
    /// frames array.
    /// </summary>
    private const string Template = """
        {"name": "Hero", "components": [{"type": "ClipSet", "fields": {
            "clips": {"hero_idle": {"asset": "idle", "bundle": "art"}, "hero_run": {"asset": "run", "bundle": "art"}},
            "weights": {"a": 1, "b": 2},
            "points": {"hand": {"ref": "Hero/Hand"}},
            "frames": {"asset": "sparks", "bundle": "art"}
        }}], "children": [{"name": "Hand"}]}
        """;

    private readonly TestWorld world = new();
    private readonly BundleFixture files = new();
    private readonly AssetBundle art;
    private readonly AssetBundle prefabs;

    public TemplateDictionaryTests()
    {
        var artWriter = new BundleWriter();
        artWriter.Add("idle", AssetKind.VectorClip, VectorClipCodec.Write(ClipFixtures.TwoSequences("idle")));
        artWriter.Add("run", AssetKind.VectorClip, VectorClipCodec.Write(ClipFixtures.TwoSequences("run")));
        // Two 32x32 frames side by side exactly fill the 64x32 image.
        artWriter.Add("sparks", AssetKind.SpriteSheet, SpriteSheetCodec.Write(ClipFixtures.Png(64, 32),
            [SpriteSheetFrame.Centred(0, 0, 32, 32), SpriteSheetFrame.Centred(32, 0, 32, 32)], 100f));
        var prefabWriter = new BundleWriter();
        prefabWriter.Add("Hero", AssetKind.Template, Encoding.UTF8.GetBytes(Template));
        // The file name art is also the bundle name used by the references in the template.
        art = AssetBundle.LoadFromFile(files.Write("art", artWriter.ToArray()))!;
        prefabs = AssetBundle.LoadFromFile(files.Write("prefabs", prefabWriter.ToArray()))!;
        AssetReferences.Resolver = new BundleAssetResolver();
        // Lets templates name this nested class simply as ClipSet.
        ComponentTypes.Register(typeof(ClipSet));
    }

    public void Dispose()
    {
        art.Unload(true);
        prefabs.Unload(true);
        // The resolver is static, so it is cleared to keep it from serving later tests.
        AssetReferences.Resolver = null;
        files.Dispose();
        world.Dispose();
    }

    [Fact]
    public void A_template_reads_dictionaries_of_assets_values_and_tree_references_and_sheet_frames()
    {
        var hero = prefabs.LoadAsset<GameObject>("Hero")!;
        var set = hero.GetComponent<ClipSet>()!;

        // The keys keep the order in which the template lists them.
        Assert.Equal(["hero_idle", "hero_run"], set.clips.Keys);
        // Loading the asset directly gives the same instance, so the template refers to the shared
        // clip and not to a copy.
        Assert.Same(art.LoadAsset<VectorClip>("idle"), set.clips["hero_idle"]);
        Assert.Same(art.LoadAsset<VectorClip>("run"), set.clips["hero_run"]);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, set.weights);
        Assert.Same(hero.transform.GetChild(0).gameObject, set.points["hand"]);
        var sheet = art.LoadAsset<SpriteSheet>("sparks")!;
        Assert.Equal(sheet.frames, set.frames);
        // The sprites match those of the sheet, but the array is separate, so replacing an element
        // in the component leaves the sheet as it was.
        Assert.NotSame(sheet.frames, set.frames);
        Assert.Empty(world.Capture.Errors);
    }

    [Fact]
    public void A_written_template_reads_back_the_same()
    {
        var hero = prefabs.LoadAsset<GameObject>("Hero")!;

        string json = TemplateSerializer.Write(hero);
        var again = TemplateSerializer.Read(json, "round trip")!;

        var before = hero.GetComponent<ClipSet>()!;
        var after = again.GetComponent<ClipSet>()!;
        Assert.Equal(before.clips, after.clips);
        Assert.Equal(before.weights, after.weights);
        // The reference must point into the newly read tree, not back to the hero it was written
        // from.
        Assert.Same(again.transform.GetChild(0).gameObject, after.points["hand"]);
        Assert.Equal(before.frames, after.frames);
        // The frames are written as a reference to their sheet by name.
        Assert.Contains("\"sparks\"", json);
        Assert.Empty(world.Capture.Errors);
        Assert.Empty(world.Capture.OfLevel(LogLevel.Warning));
    }

    [Fact]
    public void A_copy_has_its_own_dictionaries_with_shared_assets_and_remapped_references()
    {
        var hero = prefabs.LoadAsset<GameObject>("Hero")!;
        var original = hero.GetComponent<ClipSet>()!;

        var copy = EngineObject.Instantiate(hero).GetComponent<ClipSet>()!;

        Assert.NotSame(original.clips, copy.clips);
        Assert.NotSame(original.weights, copy.weights);
        // Assets lie outside the copied tree, so both dictionaries hold the same clip.
        Assert.Same(original.clips["hero_run"], copy.clips["hero_run"]);
        Assert.Same(copy.transform.GetChild(0).gameObject, copy.points["hand"]);
        // Removing an entry from the copy shows in practice that the dictionaries are independent.
        copy.clips.Remove("hero_run");
        Assert.True(original.clips.ContainsKey("hero_run"));
    }

    /// <summary>
    /// The first two cases put a value of the wrong kind under a key, and the error names field and
    /// key. In the third, idle exists but is a vector clip, so the error names the asset and the
    /// kind that was wanted.
    /// </summary>
    [Theory]
    [InlineData("""{"clips": {"x": 5}}""", "ClipSet.clips[\"x\"]")]
    [InlineData("""{"weights": {"a": "many"}}""", "ClipSet.weights[\"a\"]")]
    [InlineData("""{"frames": {"asset": "idle", "bundle": "art"}}""", "'idle' (SpriteSheet)")]
    public void A_bad_entry_is_an_error_naming_it_and_the_rest_loads(string fields, string named)
    {
        // With two dollar signs, doubled braces insert the value and single ones stay plain JSON.
        var hero = TemplateSerializer.Read($$"""{"name": "H", "components": [{"type": "ClipSet", "fields": {{fields}}}]}""", "bad")!;

        // The component is still there, so a bad entry does not cost the object its component.
        Assert.NotNull(hero.GetComponent<ClipSet>());
        Assert.Contains(world.Capture.Errors, e => e.Contains(named));
    }

    public sealed class ClipSet : Behaviour
    {
        [SerializeField]
        public Dictionary<string, VectorClip> clips = new();

        public Dictionary<string, int> weights = new();

        public Dictionary<string, GameObject> points = new();

        /// <summary>
        /// Starts as an empty array, so it can be read without a null check when a template gives
        /// no frames.
        /// </summary>
        public Sprite[] frames = [];
    }
}
