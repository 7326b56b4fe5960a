/*
 * Exercises AssetBundleManager over real files in a ResourceWorld: name resolution, reference
 * counts, dependencies, unloading, manifest start-up and damaged input. Request queues a load and
 * returns the list that its callbacks fill; nothing arrives until Settle or RunUntil runs frames.
 * The counting rule behind most numbers is that opening a bundle for a request gives one hold and
 * each served request adds another, while a bundle that depends on it adds one more. Some tests
 * read private fields by name through ResourceWorld.Field, so renaming those fields breaks them.
 */
using ZanClient.Manager;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Client.Tests.Resources;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly ResourceWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Counts how often a bundle file was opened by matching the info line that consists of its
    /// full path. A change to that log text would make the count zero.
    /// </summary>
    private int OpensOf(string bundleName) =>
        _w.Capture.Lines.Count(l => l.Level == LogLevel.Info && l.Text == _w.DataPath + "res/" + bundleName);

    [Fact]
    public void Names_resolve_as_the_client_spells_them()
    {
        _w.WriteManifest(("ui/login.zv", []), ("fonts.zv", []), ("other/login.zv", []));
        // Before the manifest is read, a name with a slash is just lower-cased and given the .zv
        // ending, and the exact name "res" passes through unchanged.
        Assert.Equal("ui/panel.zv", _w.Resolve("UI/Panel"));
        Assert.Equal("res", _w.Resolve("res"));
        _w.InitManifest();

        // A bare name is matched against the last path segment of the manifest entries. Two
        // entries end in login.zv here, and the one listed first wins.
        Assert.Equal("ui/login.zv", _w.Resolve("Login"));
        Assert.Equal("ui/login.zv", _w.Resolve("Login.ZV"));
        // A name with a slash is not checked against the manifest, so an unknown bundle still
        // resolves, and an ending already present is not added twice.
        Assert.Equal("ui/never.zv", _w.Resolve("UI/Never.ZV"));
        Assert.Equal("fonts.zv", _w.Resolve("Fonts"));

        _w.Capture.Clear();
        // The manifest name is compared with its case: "RES" is treated as a bare name, becomes
        // res.zv and is not found.
        Assert.Null(_w.Resolve("RES"));
        Assert.Null(_w.Resolve("Nowhere"));
        Assert.Equal(new[] { "GetRealAssetPath Error:>>res.zv", "GetRealAssetPath Error:>>nowhere.zv" }, _w.Capture.Errors);
    }

    [Fact]
    public void A_bare_name_before_the_manifest_is_an_error_and_no_callback_runs()
    {
        // With no manifest there is nothing to match a bare name against, so the request ends with
        // the error and its callback is left uncalled.
        var calls = _w.Request("Login", ["a"]);
        _w.Settle();

        Assert.Empty(calls);
        Assert.Contains("GetRealAssetPath Error:>>login.zv", _w.Capture.Errors);
    }

    [Fact]
    public void One_request_opens_the_bundle_once_and_leaves_its_count_at_two()
    {
        _w.WriteManifest(("ui/login.zv", []));
        _w.InitManifest();
        _w.WriteBundle("ui/login.zv", ResourceWorld.Texts("a", "b"));

        var calls = _w.Request("UI/Login", ["b"]);
        // The load is asynchronous: right after the request, no callback may have run.
        Assert.Empty(calls);
        _w.Settle();

        var only = Assert.Single(calls);
        Assert.Equal("b", Assert.Single(only)!.name);
        // One hold from the opening plus one from the served request makes 2.
        Assert.Equal(2, _w.Count("ui/login.zv"));
        Assert.Equal(1, OpensOf("ui/login.zv"));
    }

    [Fact]
    public void Two_early_requests_share_one_open_are_served_in_order_and_leave_three()
    {
        _w.WriteManifest(("ui/login.zv", []));
        _w.InitManifest();
        _w.WriteBundle("ui/login.zv", ResourceWorld.Texts("a", "b"));
        var order = new List<string>();

        // Both spellings resolve to ui/login.zv, so the second request joins the open already
        // under way. The count is then 1 for the opening plus 2 requests, which makes 3.
        _w.Bundles.LoadAsset("ui/login", ["a"], typeof(TextAsset), objs => order.Add("first " + objs[0]!.name), null);
        _w.Bundles.LoadAsset("Login", ["b"], typeof(TextAsset), objs => order.Add("second " + objs[0]!.name), null);
        _w.Settle();

        Assert.Equal(new[] { "first a", "second b" }, order);
        Assert.Equal(3, _w.Count("ui/login.zv"));
        Assert.Equal(1, OpensOf("ui/login.zv"));
    }

    [Fact]
    public void Null_names_give_every_asset_and_a_missing_name_gives_a_null_in_its_place()
    {
        _w.WriteManifest(("ui/login.zv", []));
        _w.InitManifest();
        _w.WriteBundle("ui/login.zv", ResourceWorld.Texts("a", "b", "c"));

        var all = _w.Request("ui/login", null);
        var some = _w.Request("ui/login", ["a", "missing", "b"]);
        _w.Settle();

        Assert.Equal(new[] { "a", "b", "c" }, Assert.Single(all).Select(o => o!.name));
        // The result keeps the length and order of the requested names, so a caller can pair them
        // by index even when one asset is missing.
        EngineObject?[] result = Assert.Single(some);
        Assert.Equal(3, result.Length);
        Assert.Equal("a", result[0]!.name);
        Assert.Null(result[1]);
        Assert.Equal("b", result[2]!.name);
    }

    [Fact]
    public void Dependencies_open_first_an_open_one_gains_a_hold_and_the_list_is_kept()
    {
        _w.WriteManifest(("a.zv", ["c.zv", "d.zv"]), ("c.zv", []), ("d.zv", []));
        _w.InitManifest();
        _w.WriteBundle("a.zv", ResourceWorld.Texts("x"));
        _w.WriteBundle("c.zv", ResourceWorld.Texts("y"));
        _w.WriteBundle("d.zv", ResourceWorld.Texts("z"));
        // Opening d.zv beforehand gives it a count of 2, so the later load of a.zv meets one
        // dependency that is open and one that is not.
        _w.Request("d", ["z"]);
        _w.Settle();
        Assert.Equal(2, _w.Count("d.zv"));

        var recorded = new List<string>();
        var calls = _w.Request("a", ["x"]);
        _w.RunUntil(() =>
        {
            // The name a.zv is tried first on purpose-relevant grounds: if both bundles appeared
            // between two polls, it would be recorded ahead of c.zv and the order check would
            // fail. The test passes when c.zv is open at an earlier poll.
            foreach (string name in new[] { "a.zv", "c.zv" })
            {
                if (_w.Bundles.LoadedAssetBundles.ContainsKey(name) && !recorded.Contains(name))
                {
                    recorded.Add(name);
                }
            }
            return calls.Count == 1;
        });

        Assert.Equal(new[] { "c.zv", "a.zv" }, recorded);
        // The open d.zv goes from 2 to 3 through the new dependent. c.zv was opened purely as a
        // dependency and has 1, while a.zv has the usual 2 for its opening and its request.
        Assert.Equal(3, _w.Count("d.zv"));
        Assert.Equal(1, _w.Count("c.zv"));
        Assert.Equal(2, _w.Count("a.zv"));
        var deps = ResourceWorld.Field<Dictionary<string, string[]>>(_w.Bundles, "m_Dependencies");
        Assert.Equal(new[] { "c.zv", "d.zv" }, deps["a.zv"]);
    }

    [Fact]
    public void A_shared_dependency_of_two_bundles_asked_in_one_frame_opens_once_and_counts_both_starts()
    {
        _w.WriteManifest(("a.zv", ["s.zv"]), ("b.zv", ["s.zv"]), ("s.zv", []));
        _w.InitManifest();
        _w.WriteBundle("a.zv", ResourceWorld.Texts("x"));
        _w.WriteBundle("b.zv", ResourceWorld.Texts("y"));
        _w.WriteBundle("s.zv", ResourceWorld.Texts("z"));

        var a = _w.Request("a", ["x"]);
        var b = _w.Request("b", ["y"]);
        _w.Settle();

        Assert.Single(a);
        Assert.Single(b);
        // The first dependent starts the open and the second adds its hold to it, giving one open
        // and a count of 2.
        Assert.Equal(1, OpensOf("s.zv"));
        Assert.Equal(2, _w.Count("s.zv"));
    }

    [Fact]
    public void Unload_releases_one_hold_on_the_bundle_and_each_dependency_and_forgets_the_list()
    {
        _w.WriteManifest(("a.zv", ["c.zv"]), ("c.zv", []));
        _w.InitManifest();
        _w.WriteBundle("a.zv", ResourceWorld.Texts("x"));
        _w.WriteBundle("c.zv", ResourceWorld.Texts("y"));
        _w.Request("c", ["y"]);
        _w.Settle();
        _w.Request("a", ["x"]);
        _w.Settle();
        // c.zv holds 2 from its own request and 1 from a.zv, which makes 3.
        Assert.Equal((2, 3), (_w.Count("a.zv"), _w.Count("c.zv")));

        _w.Bundles.UnloadAssetBundle("a", false);

        Assert.Equal((1, 2), (_w.Count("a.zv"), _w.Count("c.zv")));
        var deps = ResourceWorld.Field<Dictionary<string, string[]>>(_w.Bundles, "m_Dependencies");
        // The dependency list goes with the first unload, although a.zv is still open with a count
        // of 1.
        Assert.False(deps.ContainsKey("a.zv"));
        Assert.Contains(_w.Bundles.LoadedAssetBundles.Count + " assetbundle(s) in memory after unloading a.zv",
            _w.Capture.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Unload_to_zero_closes_the_bundle_and_destroys_its_objects_only_when_thorough(bool thorough, bool aliveAfter)
    {
        _w.WriteManifest(("ui/login.zv", []));
        _w.InitManifest();
        _w.WriteBundle("ui/login.zv", ResourceWorld.Texts("a"));
        var calls = _w.Request("ui/login", ["a"]);
        _w.Settle();
        EngineObject asset = calls[0][0]!;
        AssetBundle bundle = _w.Bundles.LoadedAssetBundles["ui/login.zv"].m_AssetBundle;

        // A served bundle stands at 2, so the first unload leaves it open at 1 and the second one
        // closes it.
        _w.Bundles.UnloadAssetBundle("ui/login", thorough);
        Assert.True(bundle.IsOpen);
        _w.Bundles.UnloadAssetBundle("ui/login", thorough);

        Assert.False(bundle.IsOpen);
        Assert.False(_w.Bundles.LoadedAssetBundles.ContainsKey("ui/login.zv"));
        Assert.Equal(aliveAfter, asset.IsAlive);
        Assert.Contains("ui/login.zv has been unloaded successfully", _w.Capture.Lines.Select(l => l.Text));
    }

    [Fact]
    public void An_unload_to_zero_while_the_file_is_opening_waits_for_the_open_to_finish()
    {
        _w.WriteManifest(("ui/login.zv", []));
        _w.InitManifest();
        _w.WriteBundle("ui/login.zv", ResourceWorld.Texts("a"));
        var calls = _w.Request("ui/login", ["a"]);
        _w.Settle();
        EngineObject asset = calls[0][0]!;
        AssetBundle bundle = _w.Bundles.LoadedAssetBundles["ui/login.zv"].m_AssetBundle;
        // This list is keyed by the full file path, whereas the list of deferred unloads is keyed
        // by the bundle name.
        var loading = ResourceWorld.Field<Dictionary<string, int>>(_w.Bundles, "m_AssetBundleLoadingList");
        var deferred = ResourceWorld.Field<Dictionary<string, UnloadAssetBundleRequest>>(_w.Bundles, "m_AssetBundleUnloadingList");
        string url = _w.DataPath + "res/ui/login.zv";

        loading[url] = 1; // as if a second open of the same file were in flight
        // The two unloads bring the count from 2 to 0, but with the path still marked as loading
        // the close is put on the deferred list.
        _w.Bundles.UnloadAssetBundle("ui/login", false);
        _w.Bundles.UnloadAssetBundle("ui/login", false);
        Assert.True(deferred.ContainsKey("ui/login.zv"));
        _w.Bundles.Update(0f);
        Assert.True(bundle.IsOpen);

        // With the mark gone, the next Update carries out the deferred close and empties the list.
        loading.Remove(url);
        _w.Bundles.Update(0f);

        Assert.Empty(deferred);
        Assert.False(bundle.IsOpen);
        // The deferred close destroys the loaded asset even though both calls passed false; a
        // direct close with false leaves its objects alive.
        Assert.False(asset.IsAlive);
        Assert.False(_w.Bundles.LoadedAssetBundles.ContainsKey("ui/login.zv"));
        Assert.Contains("ui/login.zv has been unloaded successfully", _w.Capture.Lines.Select(l => l.Text));
    }

    [Fact]
    public void First_and_second_manifest_initialisations_keep_the_manifest_bundle_at_two()
    {
        _w.WriteManifest(("ui/login.zv", []));
        int ok = 0;

        _w.Res.InitResManifest("res", () => ok++);
        // Initialisation unloads the old manifest bundle before it loads, so even the first run
        // logs an unload, with 0 bundles in memory.
        Assert.Equal("0 assetbundle(s) in memory after unloading res", _w.Capture.Lines[0].Text);
        _w.RunUntil(() => ok == 1);
        Assert.Equal(2, _w.Count("res"));
        var first = ResourceWorld.Field<AssetBundleManifest>(_w.Bundles, "m_AssetBundleManifest");

        _w.Res.InitResManifest("res", () => ok++);
        // The second initialisation drops the count from 2 to 1 at once, and its own request
        // brings it back to 2. Without that unload each run would leave the count one higher.
        Assert.Equal(1, _w.Count("res"));
        _w.RunUntil(() => ok == 2);

        Assert.Equal(2, _w.Count("res"));
        Assert.Same(first, ResourceWorld.Field<AssetBundleManifest>(_w.Bundles, "m_AssetBundleManifest"));
        Assert.Equal(new[] { "ui/login.zv" }, ResourceWorld.Field<string[]>(_w.Bundles, "m_AllManifest"));
    }

    [Fact]
    public void A_missing_manifest_bundle_is_logged_and_init_ok_never_runs()
    {
        bool ok = false;
        string? told = null;
        _w.Res.ManifestLoadFailed += message => told = message;
        _w.Res.InitResManifest("res", () => ok = true);
        _w.Settle();

        Assert.False(ok);
        // The failure is passed to ManifestLoadFailed, so a waiting caller learns of it although
        // its success callback does not run.
        Assert.Equal($"The resource index {_w.DataPath}res/res is missing or damaged; the game cannot start.", told);
        Assert.Contains("OnLoadAsset--->>>res", _w.Capture.Errors);
        // Leftover entries in either list would make a later attempt wait for an open that has
        // already failed.
        Assert.Empty(ResourceWorld.Field<Dictionary<string, int>>(_w.Bundles, "m_AssetBundleLoadingList"));
        Assert.Empty(ResourceWorld.Field<Dictionary<string, List<LoadAssetRequest>>>(_w.Bundles, "m_LoadRequests"));
    }

    [Fact]
    public void A_missing_dependency_drops_the_requests_and_a_later_request_succeeds_once_it_is_there()
    {
        _w.WriteManifest(("a.zv", ["c.zv"]), ("c.zv", []));
        _w.InitManifest();
        _w.WriteBundle("a.zv", ResourceWorld.Texts("x"));

        var first = _w.Request("a", ["x"]);
        _w.Settle();
        // The file a.zv is fine, but a dependency that cannot be opened fails the whole request.
        Assert.Empty(first);
        Assert.Contains("OnLoadAsset--->>>a.zv", _w.Capture.Errors);

        _w.WriteBundle("c.zv", ResourceWorld.Texts("y"));
        _w.Request("c", ["y"]);
        _w.Settle();
        // The failed attempt must have left nothing behind that blocks a.zv, so the same request
        // now gets its single callback.
        var second = _w.Request("a", ["x"]);
        _w.Settle();
        Assert.Single(second);
    }

    /// <summary>Hundreds of damaged copies of a real bundle go through the loader without a crash.</summary>
    [Fact]
    public void Damaged_bundle_files_take_the_error_path_and_never_crash()
    {
        _w.WriteManifest();
        _w.InitManifest();
        byte[] good = ResourceWorld.Texts("a", "b", "c").ToArray();
        // The fixed seed gives the same damage in each run, so a failing variant can be reproduced
        // by its number.
        var rng = new Random(99);
        var variants = new List<byte[]>();
        // Truncated copies of 0, 2, 4 and so on bytes, up to just short of the full length.
        for (int cut = 0; cut < good.Length; cut += 2)
        {
            variants.Add(good[..cut]);
        }
        for (int i = 0; i < 300; i++)
        {
            byte[] v = (byte[])good.Clone();
            // Damage the header and table mostly: payload damage is covered by the checksum per asset.
            v[rng.Next(Math.Min(v.Length, 120))] ^= (byte)(1 << rng.Next(8));
            variants.Add(v);
        }
        Assert.True(variants.Count >= 300);

        var served = new int[variants.Count];
        for (int i = 0; i < variants.Count; i++)
        {
            _w.WriteFile($"bad/v{i}.zv", variants[i]);
            // A for loop shares its variable between closures, so each callback needs this copy to
            // count for its own variant.
            int index = i;
            _w.Bundles.LoadAsset($"bad/v{i}", ["a", "b", "c"], typeof(TextAsset), _ => served[index]++, null);
        }
        _w.Settle();

        int failed = 0;
        for (int i = 0; i < variants.Count; i++)
        {
            bool error = _w.Capture.Errors.Contains($"OnLoadAsset--->>>bad/v{i}.zv");
            // A variant must either log an error or be served once. Neither outcome, or both
            // together, fails the check, as does a callback that runs twice without an error.
            Assert.True(error ^ (served[i] == 1), $"variant {i}: error logged {error}, served {served[i]} times");
            failed += error ? 1 : 0;
        }
        // Up to 60 variants may still be served; out of 400, for example, at least 340 would have
        // to be refused.
        Assert.True(failed >= variants.Count - 60, $"only {failed} of {variants.Count} damaged files were refused");
        Assert.Empty(ResourceWorld.Field<Dictionary<string, List<LoadAssetRequest>>>(_w.Bundles, "m_LoadRequests"));
    }
}
