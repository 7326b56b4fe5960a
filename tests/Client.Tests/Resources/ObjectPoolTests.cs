/*
 * Covers the pools of ObjectManager: named pools that copy a template object, with a start size
 * and a maximum, and typed pools of plain objects such as PacketData. The first class creates a
 * manager directly and builds each pool by hand, while the second takes the registered manager and
 * lets Initialize build pools from bundled templates. Log texts are compared word for word and
 * private fields are read by name through ResourceWorld.Field, so rewording a message or renaming
 * such a field breaks these tests.
 */
using System.Text;
using ZanClient.Component;
using ZanClient.Define;
using ZanClient.Manager;
using ZanClient.Network;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Client.Tests.Resources;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly ResourceWorld _w = new();
    private readonly ObjectManager _pools = new();
    /// <summary>
    /// Initializers run in the order they are written, so the world above already exists when this
    /// template is created.
    /// </summary>
    private readonly GameObject _template = Template("Carrier");

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The name goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static GameObject Template(string name) =>
        Zanvoria.Engine.Serialization.TemplateSerializer.Read($"{{\"name\": \"{name}\", \"children\": [{{\"name\": \"Body\"}}]}}", name)!;

    private List<string> Lines(LogLevel level) => _w.Capture.OfLevel(level).Select(l => l.Text).ToList();

    [Fact]
    public void A_fixed_pool_hands_out_parked_objects_then_grows_to_its_maximum_then_refuses()
    {
        _pools.CreatePool("Bullet", 5, 10, _template, selfGrowing: false);
        Assert.Equal(5, _pools.PoolRootObject.childCount);
        // Drops whatever creating the pool logged, so the asserts see only the messages of Get.
        _w.Capture.Clear();

        var taken = new List<GameObject?>();
        for (int i = 0; i < 5; i++)
        {
            taken.Add(_pools.Get("Bullet"));
        }
        // Get neither activates nor unparents a parked object; that is left to the caller.
        Assert.All(taken, go => Assert.False(go!.activeSelf));
        Assert.All(taken, go => Assert.Same(_pools.PoolRootObject, go!.transform.parent));
        Assert.Empty(_w.Capture.Lines);

        for (int i = 0; i < 5; i++)
        {
            taken.Add(_pools.Get("Bullet"));
        }
        // The pool starts with five objects, so five growths report the sizes 6, 7, 8, 9 and 10.
        Assert.Equal(Enumerable.Range(6, 5).Select(n => $"Growing pool Bullet. New size: {n}"), Lines(LogLevel.Info));
        // An object made by growth has no parent, unlike the parked ones taken before it.
        Assert.Null(taken[^1]!.transform.parent);

        // The eleventh request finds all ten objects out and the maximum reached, which gives
        // null, one error and one warning.
        Assert.Null(_pools.Get("Bullet"));
        Assert.Equal(new[] { "No object available & cannot grow pool: Bullet" }, Lines(LogLevel.Error));
        Assert.Equal(new[] { "No object available in pool. Consider setting fixedSize to false.: Bullet" }, Lines(LogLevel.Warning));
        Assert.Equal(10, taken.Distinct().Count());
    }

    [Fact]
    public void A_self_growing_pool_raises_its_maximum_with_a_warning()
    {
        _pools.CreatePool("NPCObject", 5, 10, _template, selfGrowing: true);
        for (int i = 0; i < 10; i++)
        {
            _pools.Get("NPCObject");
        }
        // Growth from five to ten is within the maximum, so its messages are cleared and only
        // requests eleven and twelve are judged.
        _w.Capture.Clear();

        Assert.NotNull(_pools.Get("NPCObject"));
        Assert.NotNull(_pools.Get("NPCObject"));

        Assert.Equal(new[] { "Growing pool NPCObject. New size: 11", "Growing pool NPCObject. New size: 12" }, Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_released_object_is_parked_and_is_the_next_one_taken()
    {
        _pools.CreatePool("Effect", 2, 2, _template, selfGrowing: false);
        GameObject go = _pools.Get("Effect")!;
        // Imitates a caller using the object. Release has to undo the parent, the active state and
        // the name, but the position stays at (3, 4, 0).
        go.transform.SetParent(null);
        go.SetActive(true);
        go.name = "in use";
        go.transform.localPosition = new System.Numerics.Vector3(3, 4, 0);

        _pools.Release(go);

        Assert.False(go.activeSelf);
        Assert.Equal("Effect", go.name);
        Assert.Same(_pools.PoolRootObject, go.transform.parent);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), go.transform.localPosition);
        Assert.True(go.GetComponent<PoolObject>()!.isPooled);
        // The pool holds a second parked object, so getting this one back shows that the last
        // released is the first taken.
        Assert.Same(go, _pools.Get("Effect"));
    }

    [Fact]
    public void Releases_that_do_not_belong_do_nothing_or_say_why()
    {
        _pools.CreatePool("Effect", 1, 1, _template, selfGrowing: false);
        var plain = new GameObject("plain");
        // An object without a PoolObject component is ignored silently, and so is null.
        _pools.Release(plain);
        _pools.Release(null);
        Assert.Empty(_w.Capture.Lines);

        var stray = new GameObject("stray");
        stray.AddComponent<PoolObject>().poolName = "Gone";
        _pools.Release(stray);
        Assert.Equal(new[] { "No pool available with name: Gone" }, Lines(LogLevel.Warning));

        var pool = _pools.CreatePool("Other", 0, 1, _template, selfGrowing: false);
        // Handing the object straight to a pool skips the lookup by name, so the pool itself must
        // notice that "Gone" is not "Other".
        pool.ReturnObjectToPool(stray.GetComponent<PoolObject>()!);
        Assert.Equal(new[] { "Trying to add object to incorrect pool Other " }, Lines(LogLevel.Error));

        GameObject taken = _pools.Get("Effect")!;
        taken.transform.SetParent(null);
        taken.SetActive(true);
        // While the application is exiting, Release leaves the object as it is. The state is
        // static, so the finally block resets it for later tests.
        AppConst.AppState = AppState.Exiting;
        try
        {
            _pools.Release(taken);
            Assert.True(taken.activeSelf);
            Assert.Null(taken.transform.parent);
        }
        finally
        {
            AppConst.AppState = AppState.None;
        }
    }

    [Fact]
    public void A_pool_without_a_template_is_reported_and_hands_out_nothing()
    {
        // Without a template even a self-growing pool cannot grow, so the fault is logged at
        // creation and again on Get.
        _pools.CreatePool("Empty", 5, 10, null, selfGrowing: true);
        Assert.Contains("Pool Empty has no object template; it cannot create objects", Lines(LogLevel.Error));

        Assert.Null(_pools.Get("Empty"));
        Assert.Contains("No object available & cannot grow pool: Empty", Lines(LogLevel.Error));
        Assert.Null(_pools.Get("Missing"));
        Assert.Contains("Invalid pool name specified: Missing", Lines(LogLevel.Error));
    }

    [Fact]
    public void Releasing_the_element_on_top_twice_is_reported_and_still_pushed()
    {
        int resets = 0;
        // The second callback runs on each release, also on the repeated one, so the counter
        // reaches 2.
        var pool = _pools.CreatePool<PacketData>(null, _ => resets++);
        var packet = new PacketData();

        pool.Release(packet);
        pool.Release(packet);

        Assert.Equal(2, resets);
        Assert.Equal(new[] { "Internal error. Trying to destroy object that is already released to pool." }, Lines(LogLevel.Error));
        // The same packet now sits on the stack twice.
        Assert.Equal(2, ResourceWorld.Field<Stack<PacketData>>(pool, "m_Stack").Count);
    }

    [Fact]
    public void The_pool_root_is_made_once_under_the_manager_object()
    {
        // ResourceWorld creates the "GameManager" object that the root is placed under.
        Transform root = _pools.PoolRootObject;
        Assert.Equal("ObjectPool", root.name);
        Assert.Equal("GameManager", root.parent!.name);
        Assert.Same(root, _pools.PoolRootObject);
    }
}

/// <summary>
/// Needs a world with the registry, because the manager comes from ManagementCenter and its
/// templates are loaded through the bundles.
/// </summary>
public sealed class ObjectManagerInitializeTests
{
    [Fact]
    public void Initialize_makes_the_carrier_pools_when_their_templates_arrive_and_fills_the_packet_pool()
    {
        using var w = new ResourceWorld(registry: true);
        var bundles = new List<(string, string[])>();
        foreach (string name in new[] { "NPCObject", "BulletObject", "EffectObject" })
        {
            var writer = new BundleWriter();
            writer.Add(name, AssetKind.Template, Encoding.UTF8.GetBytes($"{{\"name\": \"{name}\"}}"));
            // The bundle path is in lower case while the asset inside keeps its own: NPCObject
            // lies in prefabs/object/npcobject.zv.
            string bundle = $"prefabs/object/{name.ToLowerInvariant()}.zv";
            w.WriteBundle(bundle, writer);
            bundles.Add((bundle, []));
        }
        w.WriteManifest(bundles.ToArray());
        w.InitManifest();
        var objects = ManagementCenter.GetManager<ObjectManager>()!;

        objects.Initialize();
        // No frame has run since Initialize, so the templates have not arrived and the pool is
        // still unknown by name.
        Assert.Null(objects.Get("BulletObject"));
        Assert.Contains("Invalid pool name specified: BulletObject", w.Capture.Errors);
        w.Settle();

        foreach (string name in new[] { "NPCObject", "BulletObject", "EffectObject" })
        {
            GameObject go = objects.Get(name)!;
            Assert.Equal(name, go.name);
            Assert.Equal(name, go.GetComponent<PoolObject>()!.poolName);
        }
        // The pool of plain objects is stored under its type name, in the same dictionary as the
        // named pools.
        var pools = ResourceWorld.Field<Dictionary<string, object>>(objects, "m_ObjectPools");
        var packets = ResourceWorld.Field<Stack<PacketData>>(pools["PacketData"], "m_Stack");
        Assert.Equal(100, packets.Count);
        // Rules out one packet pushed a hundred times.
        Assert.Equal(100, packets.Distinct().Count());
        Assert.All(packets, p => Assert.Equal(0, p.writer.Length));
    }
}
