using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// Loads assets out of the bundles under the data folder: resolves bundle names, opens each bundle after its
/// dependencies, serves every request for one bundle from one routine, and keeps a reference count per open
/// bundle so that an unload closes it only when its last holder lets go.
/// </summary>
public partial class AssetBundleManager
{
    private readonly ResourceManager mResMgr;
    private string[]? m_AllManifest;
    private AssetBundleManifest? m_AssetBundleManifest;
    private readonly Dictionary<string, string[]> m_Dependencies;
    private readonly Dictionary<string, AssetBundleInfo> m_LoadedAssetBundles;
    private readonly Dictionary<string, List<LoadAssetRequest>> m_LoadRequests;
    private readonly Dictionary<string, int> m_AssetBundleLoadingList;
    private readonly Dictionary<string, UnloadAssetBundleRequest> m_AssetBundleUnloadingList;
    private readonly string m_BaseDownloadingURL;

    public AssetBundleManager(ResourceManager manager)
    {
        m_Dependencies = new Dictionary<string, string[]>();
        m_LoadedAssetBundles = new Dictionary<string, AssetBundleInfo>();
        m_LoadRequests = new Dictionary<string, List<LoadAssetRequest>>();
        m_AssetBundleLoadingList = new Dictionary<string, int>();
        m_AssetBundleUnloadingList = new Dictionary<string, UnloadAssetBundleRequest>();
        m_BaseDownloadingURL = Util.DataPath;
        mResMgr = manager;
    }

    /// <summary>The open bundles by name.</summary>
    public Dictionary<string, AssetBundleInfo> LoadedAssetBundles => m_LoadedAssetBundles;

    /// <summary>
    /// Loads the manifest asset of <paramref name="manifestName"/> (releasing the hold of an earlier load first)
    /// and then calls <paramref name="initOK"/>. When the manifest bundle cannot be opened the error is logged
    /// and <paramref name="initOK"/> is not called.
    /// </summary>
    public void Initialize(string manifestName, Action? initOK)
    {
        UnloadAssetBundle(manifestName, true);
        m_ManifestFaults.Clear();
        LoadAsset(manifestName, [AssetBundleManifest.AssetName], typeof(AssetBundleManifest), objs =>
        {
            if (objs.Length > 0)
            {
                m_AssetBundleManifest = objs[0] as AssetBundleManifest;
                m_ManifestFaults.Clear();
                if (m_AssetBundleManifest != null)
                {
                    m_AllManifest = m_AssetBundleManifest.GetAllAssetBundles();
                }
                else
                {
                    Log.Error($"Bundle {manifestName} holds no {AssetBundleManifest.AssetName}: bare bundle names and dependencies cannot be resolved");
                }
            }
            initOK?.Invoke();
        }, null);
    }

    /// <summary>Queues one request and returns; the callbacks run later from the bundle's serving routine.</summary>
    public void LoadAsset(string abName, string[]? assetNames, Type assetType, Action<EngineObject?[]>? action, LuaFunction? func)
    {
        string? name = GetRealAssetPath(abName);
        if (name == null)
        {
            // Nothing will ever call the script back; give its reference up now rather than leak it.
            func?.Dispose();
            return;
        }
        var request = new LoadAssetRequest
        {
            assetType = assetType,
            assetNames = assetNames,
            luaFunc = func,
            sharpFunc = action,
            owner = OwnerOf(func),
        };
        string? fault = FindManifestFault(name);
        if (fault != null)
        {
            Log.Error(fault);
            mResMgr.StartRoutine(AnswerRefused(name, request));
            return;
        }
        if (m_LoadRequests.TryGetValue(name, out var requests))
        {
            requests.Add(request);
            return;
        }
        m_LoadRequests.Add(name, [request]);
        mResMgr.StartRoutine(OnLoadAsset(name, assetType));
    }

    /// <summary>Carries out unloads that had to wait for a file to finish opening. The time is not used.</summary>
    public void Update(float deltaTime)
    {
        TryUnloadAssetBundle();
    }
}
