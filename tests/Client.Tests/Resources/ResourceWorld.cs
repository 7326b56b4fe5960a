using System.Reflection;
using System.Text;
using ZanClient.Manager;
using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Backends.Headless;
using Zanvoria.Engine.Bundles;

namespace Zanvoria.Client.Tests.Resources;

/// <summary>
/// A headless world with an entry object to run routines on, a data folder in a temporary directory and a
/// resource manager outside developer mode. Frames run only when a test asks.
/// </summary>
internal sealed class ResourceWorld : IDisposable
{
    private readonly string _oldDataPath = Application.DataPath;
    private readonly bool _oldDebugMode = AppConst.DebugMode;

    private readonly bool _registry;

    /// <param name="registry">Build the client's registry too, and use its resource manager.</param>
    public ResourceWorld(bool debugMode = false, bool registry = false)
    {
        _registry = registry;
        Root = Path.Combine(Path.GetTempPath(), "zv-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "game"));
        Application.DataPath = Path.Combine(Root, "game");
        AppConst.DebugMode = debugMode;
        Log.ConsoleOutput = false;
        Capture = Log.Capture();
        Loop = new EngineLoop(new HeadlessPlatformBackend(0.02, 320, 240));
        var entry = new GameObject("GameManager") { tag = "GameManager" };
        entry.AddComponent<EntryStandIn>();
        if (registry)
        {
            BaseBehaviour.ResetRegistries();
            BaseBehaviour.Initialize();
            AppConst.DebugMode = debugMode;
            Res = ManagementCenter.GetManager<ResourceManager>()!;
        }
        else
        {
            Res = new ResourceManager();
        }
        Res.Initialize();
    }

    public string Root { get; }

    public string DataPath => Util.DataPath;

    public EngineLoop Loop { get; }

    public LogCapture Capture { get; }

    public ResourceManager Res { get; }

    public AssetBundleManager Bundles => Field<AssetBundleManager>(Res, "mABMgr");

    /// <summary>Writes a bundle file under the data folder's "res/".</summary>
    public string WriteBundle(string bundleName, BundleWriter writer) => WriteFile(bundleName, writer.ToArray());

    public string WriteFile(string bundleName, byte[] bytes)
    {
        string path = DataPath + "res/" + bundleName;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Writes the manifest bundle "res" listing the bundles with their dependency lists.</summary>
    public void WriteManifest(params (string Name, string[] Dependencies)[] bundles)
    {
        var writer = new BundleWriter();
        var manifest = new AssetBundleManifest(bundles.Select(b => new KeyValuePair<string, string[]>(b.Name, b.Dependencies)));
        writer.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToBytes());
        WriteBundle("res", writer);
    }

    /// <summary>Loads the manifest and runs frames until its callback; fails the test if it never comes.</summary>
    public void InitManifest()
    {
        bool ok = false;
        Res.InitResManifest("res", () => ok = true);
        RunUntil(() => ok);
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Loop.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most 100.</summary>
    public void RunUntil(Func<bool> done)
    {
        for (int i = 0; i < 100 && !done(); i++)
        {
            Loop.RunFrame();
        }
        Assert.True(done(), "the awaited condition did not hold within 100 frames");
    }

    /// <summary>Runs enough frames for every open and load in flight to finish.</summary>
    public void Settle() => Frames(20);

    /// <summary>A bundle of text assets, each holding "text of " and its name.</summary>
    public static BundleWriter Texts(params string[] names)
    {
        var writer = new BundleWriter();
        foreach (string name in names)
        {
            writer.Add(name, AssetKind.Text, Encoding.UTF8.GetBytes("text of " + name));
        }
        return writer;
    }

    /// <summary>Asks the bundle manager for text assets; the list collects every answer.</summary>
    public List<EngineObject?[]> Request(string abName, string[]? names)
    {
        var calls = new List<EngineObject?[]>();
        Bundles.LoadAsset(abName, names, typeof(TextAsset), calls.Add, null);
        return calls;
    }

    public int Count(string bundleName) => Bundles.LoadedAssetBundles[bundleName].m_ReferencedCount;

    public static T Field<T>(object owner, string name) =>
        (T)owner.GetType().GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(owner)!;

    public string? Resolve(string abName) =>
        (string?)typeof(AssetBundleManager).GetMethod("GetRealAssetPath", BindingFlags.NonPublic | BindingFlags.Instance)!
            .Invoke(Bundles, [abName]);

    public void Dispose()
    {
        foreach (AssetBundleInfo info in Res.LoadedBundlesForTests())
        {
            info.m_AssetBundle.Unload(true);
        }
        Loop.Shutdown();
        if (_registry)
        {
            BaseBehaviour.ResetRegistries();
        }
        Capture.Dispose();
        Application.DataPath = _oldDataPath;
        AppConst.DebugMode = _oldDebugMode;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    /// <summary>The entry component without the registry start-up, so routines have their host and nothing else runs.</summary>
    private sealed class EntryStandIn : Main
    {
        protected override void OnAwake()
        {
        }

        protected override void OnUpdate()
        {
        }

        protected override void OnApplicationQuit()
        {
        }
    }
}

internal static class ResourceManagerTestExtensions
{
    public static IEnumerable<AssetBundleInfo> LoadedBundlesForTests(this ResourceManager res)
    {
        var abm = typeof(ResourceManager).GetField("mABMgr", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(res) as AssetBundleManager;
        return abm?.LoadedAssetBundles.Values.ToArray() ?? [];
    }
}
