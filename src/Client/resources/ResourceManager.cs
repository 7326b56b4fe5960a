using ZanClient.Utility;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;
using Zanvoria.Engine.Serialization;
using Zanvoria.Lua;

namespace ZanClient.Manager;

/// <summary>
/// The one entry point for loading assets: forwards to the bundle loader, or in developer mode to the
/// simulated loader that answers at once with nothing. Developer mode run from a repository's sources
/// (<see cref="DevProject"/>) has real assets: the bundles built from them, through the bundle loader.
/// </summary>
public partial class ResourceManager : BaseManager
{
    private SimAssetManager? mSimMgr;
    private AssetBundleManager? mABMgr;

    /// <summary>Creates the loader of the mode in force; called once the resources on disk are final.</summary>
    public override void Initialize()
    {
        if (Simulated)
        {
            mSimMgr = new SimAssetManager(this);
        }
        else
        {
            mABMgr = new AssetBundleManager(this);
            AssetReferences.Resolver ??= new BundleAssetResolver();
        }
        if (AppConst.DebugMode && ManagementCenter.managerObject is { } host)
        {
            host.AddComponent<OpenBundlesOverlay>().Source = this;
            host.AddComponent<Diagnostics.ProfilerOverlay>();
        }
    }

    /// <summary>Raised with a sentence for the player when the manifest bundle cannot be opened; initOK is then never called.</summary>
    public event Action<string>? ManifestLoadFailed;

    /// <summary>Loads the bundle manifest and calls <paramref name="initOK"/> once assets may be requested.</summary>
    public void InitResManifest(string manifestName, Action? initOK)
    {
        if (Simulated)
        {
            initOK?.Invoke();
            return;
        }
        BundleLoader().Initialize(manifestName, initOK);
    }

    public override void OnUpdate(float deltaTime)
    {
        if (!Simulated)
        {
            mABMgr?.Update(deltaTime);
        }
    }

    /// <summary>Loads assets of type <typeparamref name="T"/>; <paramref name="assetNames"/> null loads every asset of the bundle.</summary>
    public void LoadAssetAsync<T>(string abName, string[]? assetNames, Action<EngineObject?[]>? func)
        where T : EngineObject
    {
        if (Simulated)
        {
            SimLoader().LoadAsset(abName, assetNames, typeof(T), func, null);
            return;
        }
        BundleLoader().LoadAsset(abName, assetNames, typeof(T), func, null);
    }

    /// <summary>The script form: the script function receives the array of loaded objects.</summary>
    public void LoadAssetAsync(string abName, string[]? assetNames, Type assetType, LuaFunction? func)
    {
        if (Simulated)
        {
            SimLoader().LoadAsset(abName, assetNames, assetType, null, func);
            return;
        }
        BundleLoader().LoadAsset(abName, assetNames, assetType, null, func);
    }

    /// <summary>
    /// Developer mode from a repository: bundles whose files a rebuild wrote again or removed. Open ones are opened
    /// again, so the next request gets the new assets; the rest are read when first asked for, as always.
    /// </summary>
    public void ReloadBundles(IEnumerable<string> bundleNames) => mABMgr?.ReloadBundles(bundleNames);

    /// <summary>An asset shipped with the application (built-in resources), by path without extension; null when absent or not a <typeparamref name="T"/>.</summary>
    public T? LoadResAsset<T>(string path)
        where T : class => Resources.Load(path, typeof(T)) as T;

    // Developer mode is read on every call, as the mode may only be set at boot.
    private static bool Simulated => AppConst.DebugMode && !DevProject.IsActive;

    internal void ReportManifestFailure(string message) => ManifestLoadFailed?.Invoke(message);

    private AssetBundleManager BundleLoader() =>
        mABMgr ?? throw new InvalidOperationException(
            "ResourceManager: assets were requested before Initialize created the bundle loader; call resMgr.Initialize() first.");

    private SimAssetManager SimLoader() =>
        mSimMgr ?? throw new InvalidOperationException(
            "ResourceManager: assets were requested before Initialize created the developer-mode loader; call resMgr.Initialize() first.");
}
