/*
 * Loads bundles from Lua and from C#, then compares BundleAssetManager-side counts with the holder
 * names kept beside them. The constructor turns DebugMode on, writes two panel bundles that share
 * common/atlas.zv, and initialises a separate AssetBundleManager on the world's files. ScriptState
 * exposes that manager to Lua as the global "bundles". The tests then read Holders directly, or
 * through the leak check and the overlay report.
 */
using System.Text;
using ZanClient.Manager;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Input;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Resources;

/// <summary>
/// Developer mode with real bundles keeps, for every open bundle, who holds each of its references, so a bundle
/// left open names its owner: the script lines of the request, the native caller, or the bundle that depends on it.
/// </summary>
public sealed class BundleOwnerTests : IDisposable
{
    private readonly ResourceWorld _w = new();
    private readonly AssetBundleManager _bundles;

    public BundleOwnerTests()
    {
        // Developer mode run from sources: the flag is set and the bundle loader is the real one (on developer mode's data folder).
        AppConst.DebugMode = true;
        _w.WriteManifest(("ui/shop.zv", ["common/atlas.zv"]), ("ui/bag.zv", ["common/atlas.zv"]), ("common/atlas.zv", []));
        _w.WriteBundle("ui/shop.zv", Texts("ShopPanel"));
        _w.WriteBundle("ui/bag.zv", Texts("BagPanel"));
        _w.WriteBundle("common/atlas.zv", Texts("Icons"));
        // DebugMode has to be set before this line: a manager built while the flag is off has no
        // Holders at all.
        _bundles = new AssetBundleManager(_w.Res);
        bool ok = false;
        _bundles.Initialize("res", () => ok = true);
        _w.RunUntil(() => ok);
    }

    public void Dispose()
    {
        // These bundles belong to the manager made by this class, so they are closed here before
        // the world is disposed.
        foreach (AssetBundleInfo info in _bundles.LoadedAssetBundles.Values)
            info.m_AssetBundle.Unload(true);
        _w.Dispose();
    }

    [Fact]
    public void Every_reference_of_an_open_bundle_is_named_by_who_took_it()
    {
        using var lua = ScriptState();
        lua.DoString("""
            Loader = {}
            function Loader.Load(bundle, name)
              bundles:LoadAsset(bundle, { name }, typeof("GameObject"), nil, function(objs) end)
            end
            """, "game/lua/Game/Loader.lua");
        lua.DoString("""
            function OpenShop()
              Loader.Load("ui/shop", "ShopPanel")
            end
            """, "game/lua/UI/Shop.lua");

        lua.CallFunction("OpenShop");
        _bundles.LoadAsset("ui/bag", ["BagPanel"], typeof(TextAsset), _ => { }, null);
        _w.Settle();

        string script = "game/lua/Game/Loader.lua:3 < game/lua/UI/Shop.lua:2";
        // A native holder is named by class and method, followed by file and line. The line number
        // is left out of the check so that edits to this class do not break it.
        string native = nameof(BundleOwnerTests) + "." + nameof(Every_reference_of_an_open_bundle_is_named_by_who_took_it);
        BundleHolders holders = _bundles.Holders!;
        // Opened for one request, a bundle holds two references: its open start and the request served from it.
        Assert.Equal(new[] { (script, 2) }, holders.Of("ui/shop.zv"));
        var bag = Assert.Single(holders.Of("ui/bag.zv"));
        Assert.StartsWith(native + " (BundleOwnerTests.cs:", bag.Holder);
        Assert.Equal(2, bag.References);
        // The atlas was not requested by anyone directly; each panel that depends on it accounts
        // for one reference.
        Assert.Equal(new[] { ("dependency of ui/shop.zv", 1), ("dependency of ui/bag.zv", 1) }, holders.Of("common/atlas.zv"));
        // The holder records must add up to the real reference count for every open bundle, the
        // manifest bundle included.
        foreach (var (name, info) in _bundles.LoadedAssetBundles)
            Assert.Equal(info.m_ReferencedCount, holders.Of(name).Sum(h => h.References));

        string line = OpenBundleLine.Of("ui/shop.zv", _bundles.LoadedAssetBundles["ui/shop.zv"], holders);
        Assert.Equal($"ui/shop.zv: 2 references, held by 2 × {script}", line);
    }

    [Fact]
    public void A_request_made_inside_a_script_routine_is_named_by_where_its_callback_was_written()
    {
        using var lua = ScriptState();
        lua.DoString("""
            local function onLoaded(objs) end
            routine = coroutine.create(function()
              bundles:LoadAsset("ui/shop", { "ShopPanel" }, typeof("GameObject"), nil, onLoaded)
            end)
            """, "game/lua/UI/Shop.lua");

        lua.DoString("assert(coroutine.resume(routine))");
        _w.Settle();

        Assert.Equal(new[] { ("callback at game/lua/UI/Shop.lua:1", 2) }, _bundles.Holders!.Of("ui/shop.zv"));
    }

    [Fact]
    public void A_script_request_without_a_callback_is_named_as_a_script_not_as_the_binding()
    {
        using var lua = ScriptState();
        lua.DoString("bundles:LoadAsset('ui/shop', { 'ShopPanel' }, typeof('GameObject'), nil, nil)", "game/lua/UI/Shop.lua");
        _w.Settle();

        // With no callback there is no place of writing to report, so the name falls back to a
        // general one; the check leaves its remainder open.
        Assert.StartsWith("a script", Assert.Single(_bundles.Holders!.Of("ui/shop.zv")).Holder);
    }

    [Fact]
    public void An_unload_gives_up_the_dependents_references_and_a_closed_bundle_has_no_holders()
    {
        _bundles.LoadAsset("ui/shop", ["ShopPanel"], typeof(TextAsset), _ => { }, null);
        _bundles.LoadAsset("ui/bag", ["BagPanel"], typeof(TextAsset), _ => { }, null);
        _w.Settle();

        // Two unloads take ui/shop from 2 to 0, but the atlas loses a single reference, from 2 to
        // 1, because ui/bag still depends on it.
        _bundles.UnloadAssetBundle("ui/shop", true);
        _bundles.UnloadAssetBundle("ui/shop", true);

        Assert.False(_bundles.LoadedAssetBundles.ContainsKey("ui/shop.zv"));
        Assert.Empty(_bundles.Holders!.Of("ui/shop.zv"));
        Assert.Equal(new[] { ("dependency of ui/bag.zv", 1) }, _bundles.Holders.Of("common/atlas.zv"));
        Assert.Equal(1, _bundles.LoadedAssetBundles["common/atlas.zv"].m_ReferencedCount);
    }

    [Fact]
    public void A_bundle_that_cannot_be_opened_keeps_no_holders()
    {
        // The bundle is damaged after the manifest was read, so the name is known and its
        // dependency still opens, while the bundle itself fails.
        File.WriteAllBytes(_w.DataPath + "res/ui/bag.zv", Encoding.UTF8.GetBytes("not a bundle"));

        _bundles.LoadAsset("ui/bag", ["BagPanel"], typeof(TextAsset), _ => { }, null);
        _w.Settle();

        Assert.Empty(_bundles.Holders!.Of("ui/bag.zv"));
        // Whatever the failed request left on the atlas, its holders must still match its count.
        Assert.Equal(_bundles.LoadedAssetBundles["common/atlas.zv"].m_ReferencedCount, _bundles.Holders.Of("common/atlas.zv").Sum(h => h.References));
    }

    [Fact]
    public void The_leak_check_and_the_F9_report_name_who_holds_each_bundle_left_open()
    {
        // Puts this class's manager into the ResourceManager's private field, so that the snapshot
        // and the overlay report on the bundles loaded here. Renaming mABMgr makes GetField return
        // null and the test fail.
        typeof(ResourceManager).GetField("mABMgr", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(_w.Res, _bundles);
        var input = new HeadlessInputSource();
        _w.Loop.Register(FramePhase.Input, new InputService(input));
        var overlay = new GameObject("Reports").AddComponent<OpenBundlesOverlay>();
        overlay.Source = _w.Res;

        _w.Res.ClearSnapshot();
        // The manifest bundle is open when the snapshot is taken, so the diff lists just the atlas
        // and the shop panel as left over.
        _w.Res.TakeSnapshot();
        _bundles.LoadAsset("ui/shop", ["ShopPanel"], typeof(TextAsset), _ => { }, null);
        _w.Settle();
        _w.Res.DiffSnapshot();

        string owner = $"{nameof(BundleOwnerTests)}.{nameof(The_leak_check_and_the_F9_report_name_who_holds_each_bundle_left_open)} (BundleOwnerTests.cs:";
        // Both sides are compared in sorted order, so the check does not depend on the order in
        // which the leak check walks the bundles.
        Assert.Equal(new[] { "Remain file:>>>common/atlas.zv", "Remain file:>>>ui/shop.zv" }, _w.Capture.Errors.Where(e => e.StartsWith("Remain")).Order());
        Assert.Contains(_w.Capture.Lines, l => l.Text.StartsWith("    ui/shop.zv: 2 references, held by 2 × " + owner));
        Assert.Contains(_w.Capture.Lines, l => l.Text == "    common/atlas.zv: 1 reference, held by 1 × dependency of ui/shop.zv");
        Assert.Equal(new[] { "common/atlas.zv", "ui/shop.zv" }, File.ReadAllLines(_w.DataPath + "diff.txt").Order());

        input.Press(OpenBundlesOverlay.Key);
        _w.Frames();
        // The release needs a frame as well, so that the second press further down counts as a new
        // one and hides the overlay.
        input.Release(OpenBundlesOverlay.Key);
        _w.Frames();

        Assert.True(overlay.Showing);
        string[] shown = overlay.ReportText.Split('\n');
        Assert.StartsWith(OpenBundlesOverlay.Title, shown[0]);
        // After the title the bundles come sorted by name, which puts res between the atlas and
        // the shop panel.
        Assert.Equal("common/atlas.zv: 1 reference, held by 1 × dependency of ui/shop.zv", shown[1]);
        Assert.StartsWith("res: 2 references, held by 2 × ", shown[2]);
        Assert.StartsWith("ui/shop.zv: 2 references, held by 2 × " + owner, shown[3]);
        Assert.Contains(_w.Capture.Lines, l => l.Text.StartsWith(OpenBundlesOverlay.Title + ":\n    common/atlas.zv: 1 reference"));

        input.Press(OpenBundlesOverlay.Key);
        _w.Frames();
        Assert.False(overlay.Showing);
    }

    [Fact]
    public void Players_mode_keeps_no_holders()
    {
        AppConst.DebugMode = false;
        // The manager from the constructor was built with the flag on, so a fresh one is needed to
        // see the effect of turning it off.
        Assert.Null(new AssetBundleManager(_w.Res).Holders);
    }

    /// <summary>
    /// Builds a Lua state whose bundle class offers LoadAsset and nothing else, bound to this
    /// class's manager. The caller owns the state and disposes it.
    /// </summary>
    private LuaState ScriptState()
    {
        var lua = new LuaState(LuaState.ProcessRuntime ?? LuaRuntime.LuaJit, new LuaFileLoader());
        LuaBinder.Bind(lua);
        lua.RegisterClass(typeof(AssetBundleManager), "ZanClient.Manager.AssetBundleManager").Method(nameof(AssetBundleManager.LoadAsset));
        lua.SetGlobal("bundles", _bundles);
        return lua;
    }

    /// <summary>
    /// Makes a bundle with a single text asset under the given name, which is the name the requests
    /// must ask for.
    /// </summary>
    private static BundleWriter Texts(string name)
    {
        var writer = new BundleWriter();
        writer.Add(name, AssetKind.Text, Encoding.UTF8.GetBytes("text of " + name));
        return writer;
    }
}
