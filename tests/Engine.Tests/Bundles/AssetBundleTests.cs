/*
 * Exercises asset bundles end to end: a test writes bundle bytes into a temporary folder, opens
 * them with AssetBundle.LoadFromFile, loads assets by name and type, and unloads. The bytes come
 * from BundleFixture.ThreeTexts or from a BundleWriter filled in the test. Failures are expected
 * as a null result plus a logged message, so tests of bad input start Log.Capture before the call
 * that should fail. A path can be open in one bundle at a time, which is why a bundle is unloaded
 * before its path is opened again.
 */
using System.Text;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Rendering;

namespace Zanvoria.Engine.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so every run has
    /// its own folder and "texts.zv" can be reused as a name.
    /// </summary>
    private readonly BundleFixture _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Loads_a_named_asset_once_and_hands_back_the_same_object()
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write("texts.zv", BundleFixture.ThreeTexts()))!;

        var b = bundle.LoadAsset<TextAsset>("b");
        Assert.NotNull(b);
        Assert.Equal("b", b!.name);
        Assert.StartsWith("bbbb", b.Text);
        // Asking through the base type EngineObject must reach the object already loaded as a
        // TextAsset, not decode a second one.
        Assert.Same(b, bundle.LoadAsset("b", typeof(EngineObject)));
        bundle.Unload(false);
    }

    [Fact]
    public void Wrong_type_or_missing_name_gives_null_without_an_error()
    {
        using var log = Log.Capture();
        var bundle = AssetBundle.LoadFromFile(_files.Write("texts.zv", BundleFixture.ThreeTexts()))!;

        Assert.Null(bundle.LoadAsset("a", typeof(Font)));
        Assert.Null(bundle.LoadAsset("zzz", typeof(TextAsset)));
        // A lookup that finds nothing is an ordinary answer, unlike a damaged file, so null comes
        // back with the error log still empty.
        Assert.Empty(log.Errors);
        bundle.Unload(false);
    }

    [Fact]
    public void A_name_stored_under_two_types_loads_the_one_asked_for()
    {
        var writer = new BundleWriter();
        // "icon" is stored first and third with "other" between, so finding the texture means
        // going on past an entry whose name already matches.
        writer.Add("icon", AssetKind.Text, Encoding.UTF8.GetBytes("the icon's notes"));
        writer.Add("other", AssetKind.Text, Encoding.UTF8.GetBytes("other"));
        // The payload is a real PNG because loading decodes it: 4 x 4 pixels of 4 bytes, 64 bytes
        // in.
        writer.Add("icon", AssetKind.Texture, Zanvoria.Engine.Backends.Headless.PngEncoder.Encode(new byte[4 * 4 * 4], 4, 4));
        var bundle = AssetBundle.LoadFromFile(_files.Write("pair.zv", writer.ToArray()))!;

        Assert.IsType<Texture2D>(bundle.LoadAsset("icon", typeof(Texture2D)));
        Assert.Equal("the icon's notes", bundle.LoadAsset<TextAsset>("icon")!.Text);
        // Any engine object: the first of the name in file order.
        Assert.IsType<TextAsset>(bundle.LoadAsset("icon", typeof(EngineObject)));
        Assert.True(bundle.Contains("icon"));
        // Names are compared with case.
        Assert.False(bundle.Contains("Icon"));
        // The name exists here but only as text, so the type alone decides the null.
        Assert.Null(bundle.LoadAsset("other", typeof(Texture2D)));
        bundle.Unload(true);
    }

    [Fact]
    public void Load_all_gives_every_asset_of_the_type_in_file_order()
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write("texts.zv", BundleFixture.ThreeTexts()))!;

        Assert.Equal(new[] { "a", "b", "c" }, bundle.LoadAllAssets(typeof(TextAsset)).Select(a => a.name));
        Assert.Empty(bundle.LoadAllAssets(typeof(Font)));
        bundle.Unload(false);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Unload_destroys_loaded_objects_only_when_asked(bool unloadAll, bool aliveAfter)
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write("texts.zv", BundleFixture.ThreeTexts()))!;
        var a = bundle.LoadAsset<TextAsset>("a")!;

        // The flag governs the loaded objects only: true destroys the text, false leaves it alive,
        // and the bundle is closed either way.
        bundle.Unload(unloadAll);

        Assert.Equal(aliveAfter, a.IsAlive);
        Assert.False(bundle.IsOpen);
    }

    [Fact]
    public void A_file_opens_in_one_bundle_at_a_time()
    {
        string path = _files.Write("texts.zv", BundleFixture.ThreeTexts());
        using var log = Log.Capture();
        var first = AssetBundle.LoadFromFile(path)!;

        // The refusal depends on the first bundle still being open; once it is unloaded, the same
        // path opens again below.
        Assert.Null(AssetBundle.LoadFromFile(path));
        Assert.Contains(log.Errors, e => e.Contains("already open"));

        first.Unload(false);
        var again = AssetBundle.LoadFromFile(path);
        Assert.NotNull(again);
        again!.Unload(false);
    }

    [Fact]
    public void Missing_file_logs_and_gives_null()
    {
        using var log = Log.Capture();
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(_files.Folder, "nope.zv")));
        Assert.Contains(log.Errors, e => e.Contains("nope.zv") && e.Contains("cannot open"));
    }

    [Fact]
    public void Assets_small_and_large_load_whole_in_any_order_past_the_first_read()
    {
        // Small payloads spread over several 64 KB reads, and ones too large for a shared read, between them.
        var writer = new BundleWriter();
        var payloads = new List<byte[]>();
        // The fixed seed gives the same payloads on every run, so a failure can be repeated.
        var rng = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            // Indices ending in 9 give 40,009 to 40,059 bytes; the others grow from 3,000 at i = 0
            // to 5,146 at i = 58.
            var payload = new byte[i % 10 == 9 ? 40_000 + i : 3_000 + i * 37];
            rng.NextBytes(payload);
            payloads.Add(payload);
            writer.Add("p" + i, AssetKind.Text, payload);
        }
        var bundle = AssetBundle.LoadFromFile(_files.Write("mixed.zv", writer.ToArray()))!;

        // Loads 59 down to 0, against file order, then 0, 7, 14 up to 56 a second time, which must
        // still give the right bytes.
        int[] order = Enumerable.Range(0, 60).Reverse().Concat(Enumerable.Range(0, 60).Where(i => i % 7 == 0)).ToArray();
        foreach (int i in order)
        {
            Assert.Equal(payloads[i], bundle.LoadAsset<TextAsset>("p" + i)!.Bytes);
        }
        bundle.Unload(true);
    }

    [Fact]
    public void A_file_cut_after_opening_fails_the_loads_past_the_cut_and_names_them()
    {
        var writer = new BundleWriter();
        for (int i = 0; i < 40; i++)
        {
            // Forty payloads of 4,000 bytes make 160,000 bytes, so a cut at 100,000 falls among
            // the payloads and leaves the table whole.
            writer.Add("p" + i, AssetKind.Text, Enumerable.Repeat((byte)i, 4_000).ToArray());
        }
        string path = _files.Write("cut.zv", writer.ToArray());
        var bundle = AssetBundle.LoadFromFile(path)!;
        // FileShare.ReadWrite lets this handle coexist with one the open bundle may hold on the
        // same file.
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.SetLength(100_000);
        }
        using var log = Log.Capture();

        // p39 has 39 payloads, 156,000 bytes, before it and so lies past the cut. It is loaded
        // first to show that a failed read does not spoil the later load of p20, which lies before
        // the cut.
        Assert.Null(bundle.LoadAsset<TextAsset>("p39"));
        Assert.Equal(4_000, bundle.LoadAsset<TextAsset>("p20")!.Bytes.Length);
        Assert.Contains(log.Errors, e => e.Contains("'p39'") && e.Contains("ends inside the payload"));
        bundle.Unload(true);
    }

    [Fact]
    public void Damaged_payload_loads_as_null_and_names_the_asset()
    {
        byte[] file = BundleFixture.ThreeTexts();
        var entry = BundleFormat.ReadTable(new MemoryStream(file), out _)![1];
        // Inverts the third byte of b's payload, 0x62 to 0x9D. Header and table stay intact, so
        // the file still opens and the damage shows only when b is loaded.
        file[entry.Offset + 2] ^= 0xFF;
        var bundle = AssetBundle.LoadFromFile(_files.Write("texts.zv", file))!;
        using var log = Log.Capture();

        Assert.Null(bundle.LoadAsset<TextAsset>("b"));
        Assert.NotNull(bundle.LoadAsset<TextAsset>("c"));
        Assert.Contains(log.Errors, e => e.Contains("'b'") && e.Contains("checksum"));
        bundle.Unload(false);
    }

    [Fact]
    public void A_kind_without_a_loader_is_a_clear_error()
    {
        var writer = new BundleWriter();
        writer.Add("clip", AssetKind.VectorClip, [1, 2, 3]);
        var bundle = AssetBundle.LoadFromFile(_files.Write("clips.zv", writer.ToArray()))!;
        using var log = Log.Capture();

        // The error is expected only while no type is registered for this kind. With one
        // registered, the test just opens and closes the bundle.
        if (AssetDecoders.TypeOf(AssetKind.VectorClip) == null)
        {
            Assert.Null(bundle.LoadAsset("clip", typeof(EngineObject)));
            Assert.Contains(log.Errors, e => e.Contains("no loader for asset type VectorClip"));
        }
        bundle.Unload(false);
    }

    /// <summary>Every corruption of a real bundle either fails to open or loads what is intact, never throws.</summary>
    [Fact]
    public void Hundreds_of_damaged_variants_never_crash()
    {
        byte[] good = BundleFixture.ThreeTexts();
        var rng = new Random(1234);
        var variants = new List<byte[]>();
        // Prefixes of 0, 3, 6 and so on bytes, all shorter than the good file.
        for (int cut = 0; cut < good.Length; cut += 3)
        {
            variants.Add(good[..cut]);
        }
        for (int i = 0; i < 400; i++)
        {
            byte[] v = (byte[])good.Clone();
            int flips = 1 + rng.Next(4);
            for (int f = 0; f < flips; f++)
            {
                // Flips one of the eight bits of a randomly chosen byte, one to four times per
                // variant.
                v[rng.Next(v.Length)] ^= (byte)(1 << rng.Next(8));
            }
            variants.Add(v);
        }
        // Values at the edges of 64-bit arithmetic: the largest ulong is -1 when cast to long, and
        // long.MaxValue overflows a long once anything is added. Each is tried as offset and as
        // length with the checksums re-sealed, so the range check has to catch it.
        foreach (ulong huge in new[] { ulong.MaxValue, (ulong)long.MaxValue, 1UL << 40, (ulong)good.Length })
        {
            variants.Add(BundleFormatTests.RewriteFirstEntry(good, huge, null));
            variants.Add(BundleFormatTests.RewriteFirstEntry(good, null, huge));
        }
        Assert.True(variants.Count >= 400);

        using var log = Log.Capture();
        int opened = 0;
        for (int i = 0; i < variants.Count; i++)
        {
            string path = _files.Write($"v{i}.zv", variants[i]);
            var bundle = AssetBundle.LoadFromFile(path);
            if (bundle == null)
            {
                continue;
            }
            opened++;
            // An asset that fails to load has to be left out of the result, as a null element
            // would fail the type check.
            foreach (var asset in bundle.LoadAllAssets(typeof(EngineObject)))
            {
                Assert.IsType<TextAsset>(asset);
            }
            bundle.Unload(true);
        }
        // Cuts always fail (the last payload ends at the end of the file); only payload flips may still open.
        Assert.True(opened < variants.Count / 2, $"{opened} of {variants.Count} damaged variants opened");
    }
}
