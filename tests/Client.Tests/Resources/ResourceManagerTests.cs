/*
 * Tests ResourceManager as the entry point for assets: immediate answers in developer mode, bundle
 * loads outside it, built-in resources, and snapshots that record which bundles are open. Bundle
 * loads finish only while the test runs frames, so an assert placed directly after a call shows
 * what happened inside that call. The snapshot tests read the text files that the manager writes
 * to the data folder.
 */
using System.Text;
using ZanClient.Manager;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Rendering;
using Zanvoria.Lua;

namespace Zanvoria.Client.Tests.Resources;

public sealed class ResourceManagerTests
{
    [Fact]
    public void Developer_mode_answers_every_request_inside_the_call_with_an_empty_array()
    {
        using var w = new ResourceWorld(debugMode: true);
        EngineObject?[]? got = null;
        bool ok = false;

        // No frame runs in this test, so both callbacks must come from inside their calls.
        w.Res.LoadAssetAsync<Font>("Anything/AtAll", ["x"], objs => got = objs);
        w.Res.InitResManifest("res", () => ok = true);

        Assert.NotNull(got);
        Assert.Empty(got!);
        Assert.True(ok);
        Assert.False(Directory.Exists(w.DataPath + "res"));
    }

    [Fact]
    public void Requests_before_initialize_say_what_to_call()
    {
        // Built without a ResourceWorld, whose constructor would call Initialize.
        var res = new ResourceManager();
        var e = Assert.Throws<InvalidOperationException>(() => res.LoadAssetAsync<Font>("Fonts", null, _ => { }));
        Assert.Contains("Initialize", e.Message);
    }

    [Fact]
    public void Requests_outside_developer_mode_go_to_the_bundles()
    {
        using var w = new ResourceWorld();
        w.WriteManifest(("fonts.zv", []));
        w.InitManifest();
        var writer = new BundleWriter();
        writer.Add("notes", AssetKind.Text, Encoding.UTF8.GetBytes("n"));
        // The bundle is written after the manifest has loaded, which works because its file is
        // needed only once it is requested.
        w.WriteBundle("fonts.zv", writer);
        EngineObject?[]? got = null;

        // Null names ask for the whole bundle, so its single asset arrives without being named.
        w.Res.LoadAssetAsync<TextAsset>("Fonts", null, objs => got = objs);
        Assert.Null(got);
        w.Settle();

        Assert.Equal("notes", Assert.Single(got!)!.name);
    }

    [Fact]
    public void Built_in_resources_of_another_type_or_missing_give_null()
    {
        using var w = new ResourceWorld();
        // The root is static, so it is pointed at this world's folder and cleared at the end. The
        // file on disk is the asset path plus ".json".
        Zanvoria.Engine.Resources.Root = Path.Combine(w.Root, "Resources");
        Directory.CreateDirectory(Path.Combine(Zanvoria.Engine.Resources.Root, "Prefabs/UI"));
        File.WriteAllText(Path.Combine(Zanvoria.Engine.Resources.Root, "Prefabs/UI/LoadingPanel.json"), "{\"name\": \"LoadingPanel\"}");

        Assert.NotNull(w.Res.LoadResAsset<GameObject>("Prefabs/UI/LoadingPanel"));
        // The file exists but holds a template, so asking for a font gives null and no exception.
        Assert.Null(w.Res.LoadResAsset<Font>("Prefabs/UI/LoadingPanel"));
        Assert.Null(w.Res.LoadResAsset<GameObject>("Prefabs/UI/Missing"));
        Zanvoria.Engine.Resources.Root = null!;
    }

    [Fact]
    public void Snapshots_go_first_then_second_and_the_difference_lists_bundles_opened_between()
    {
        using var w = new ResourceWorld();
        w.WriteManifest(("a.zv", []), ("b.zv", []));
        w.InitManifest();
        foreach (string name in new[] { "a.zv", "b.zv" })
        {
            var writer = new BundleWriter();
            writer.Add("t", AssetKind.Text, [1]);
            w.WriteBundle(name, writer);
        }
        string a = w.DataPath + "snapshot_a.txt", b = w.DataPath + "snapshot_b.txt", diff = w.DataPath + "diff.txt";

        // With no snapshot yet, this fills the first file. Only the manifest bundle "res" is open.
        w.Res.TakeSnapshot();
        Assert.Equal(new[] { "res" }, File.ReadAllLines(a));
        Assert.False(File.Exists(b));

        // The second snapshot is missing, so the comparison takes it first. Both lists are equal,
        // so no difference file is written.
        w.Res.DiffSnapshot();
        Assert.Equal(new[] { "res" }, File.ReadAllLines(b));
        Assert.False(File.Exists(diff));
        Assert.DoesNotContain(w.Capture.Errors, e => e.StartsWith("Remain file:>>>"));

        w.Res.LoadAssetAsync<TextAsset>("a", ["t"], _ => { });
        w.Res.LoadAssetAsync<TextAsset>("b", ["t"], _ => { });
        w.Settle();
        // The first snapshot exists, so the second is overwritten and the first stays as the
        // baseline.
        w.Res.TakeSnapshot();
        Assert.Equal(new[] { "res", "a.zv", "b.zv" }, File.ReadAllLines(b));
        w.Res.DiffSnapshot();

        // The second list minus the first: res, a.zv and b.zv without res leaves a.zv and b.zv,
        // and each is also logged as an error.
        Assert.Equal(new[] { "a.zv", "b.zv" }, File.ReadAllLines(diff));
        Assert.Equal(new[] { "Remain file:>>>a.zv", "Remain file:>>>b.zv" }, w.Capture.Errors.Where(e => e.StartsWith("Remain")));

        w.Res.ClearSnapshot();
        Assert.False(File.Exists(a) || File.Exists(b) || File.Exists(diff));
    }

    [Fact]
    public void Diff_without_any_snapshot_takes_the_first_and_says_there_is_nothing_to_compare()
    {
        using var w = new ResourceWorld();

        w.Res.DiffSnapshot();

        // The missing first snapshot is taken on the spot, and a warning stands in for the
        // comparison.
        Assert.True(File.Exists(w.DataPath + "snapshot_a.txt"));
        Assert.False(File.Exists(w.DataPath + "diff.txt"));
        Assert.Contains(w.Capture.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("snapshot_a.txt was missing"));
    }

    [Fact]
    public void Snapshots_do_nothing_in_developer_mode()
    {
        using var w = new ResourceWorld(debugMode: true);
        w.Res.TakeSnapshot();
        w.Res.DiffSnapshot();
        Assert.False(File.Exists(w.DataPath + "snapshot_a.txt"));
    }

    [Fact]
    public void Developer_mode_calls_the_script_at_once_and_leaves_the_reference_with_the_caller()
    {
        using var dev = new ResourceWorld(debugMode: true);
        // Takes the process's Lua runtime if one is set and LuaJIT otherwise.
        using var lua = new LuaState(LuaState.ProcessRuntime ?? LuaRuntime.LuaJit, new LuaFileLoader());
        lua.DoString("calls = 0; function cb(objs) calls = calls + 1 end");
        LuaFunction func = lua.GetFunction("cb")!;

        dev.Res.LoadAssetAsync("Any", ["x"], typeof(TextAsset), func);

        // Converted first, so the assert does not depend on the numeric type GetGlobal returns.
        Assert.Equal(1L, Convert.ToInt64(lua.GetGlobal("calls")));
        // The manager has not released the function after calling it, so the test disposes of it.
        Assert.True(func.IsAlive);
        func.Dispose();
    }
}
