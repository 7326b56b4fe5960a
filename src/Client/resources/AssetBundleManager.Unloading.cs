/*
 * Gives back references on open bundles and closes a bundle when its count reaches zero.
 * UnloadAssetBundle releases the bundle and then its recorded dependencies, both through
 * UnloadAssetBundleInternal. A close that falls while the file is being opened is parked in
 * m_AssetBundleUnloadingList, and Update carries it out through TryUnloadAssetBundle.
 */
using Zanvoria.Engine;

namespace ZanClient.Manager;

public partial class AssetBundleManager
{
    /// <summary>Releases one hold on a bundle and one on each of its dependencies.</summary>
    public void UnloadAssetBundle(string abName, bool isThorough)
    {
        string? name = GetRealAssetPath(abName);
        if (name == null)
        {
            return;
        }
        // The bundle goes before its dependencies: GetLoadedAssetBundle gives null once a
        // dependency is closed, and the bundle's own release would then be skipped.
        UnloadAssetBundleInternal(name, isThorough);
        UnloadDependencies(name, isThorough);
        Log.Info(m_LoadedAssetBundles.Count + " assetbundle(s) in memory after unloading " + name);
    }

    // releasedHolder: whose reference goes (a dependent bundle's), for the holders kept in developer mode; null for the latest.
    private void UnloadAssetBundleInternal(string abName, bool unloadNow, string? releasedHolder = null)
    {
        AssetBundleInfo? bundle = GetLoadedAssetBundle(abName);
        if (bundle == null)
        {
            return;
        }
        m_Holders?.Release(abName, releasedHolder);
        // A count of 2 drops to 1 and the bundle stays open; 1 drops to 0 and it is closed below.
        if (--bundle.m_ReferencedCount > 0)
        {
            return;
        }
        if (m_AssetBundleLoadingList.ContainsKey(GetAssetFullPath(abName)))
        {
            // Keyed by name, so a later request for the same bundle replaces this one.
            m_AssetBundleUnloadingList[abName] = new UnloadAssetBundleRequest
            {
                abName = abName,
                unloadNow = unloadNow,
                abInfo = bundle,
            };
            return;
        }
        bundle.m_AssetBundle.Unload(unloadNow);
        m_LoadedAssetBundles.Remove(abName);
        m_Holders?.Forget(abName);
        Log.Info(abName + " has been unloaded successfully");
    }

    private void UnloadDependencies(string abName, bool isThorough)
    {
        if (!m_Dependencies.TryGetValue(abName, out var dependencies))
        {
            return;
        }
        foreach (string dependency in dependencies)
        {
            // The same holder text was recorded when the reference was taken, so Release finds
            // that entry instead of dropping the latest.
            UnloadAssetBundleInternal(dependency, isThorough, BundleHolders.DependencyOf(abName));
        }
        // With the entry gone, a second unload of this bundle releases no dependency again.
        m_Dependencies.Remove(abName);
    }

    private void TryUnloadAssetBundle()
    {
        if (m_AssetBundleUnloadingList.Count == 0)
        {
            return;
        }
        var ready = new List<UnloadAssetBundleRequest>();
        foreach (UnloadAssetBundleRequest request in m_AssetBundleUnloadingList.Values)
        {
            // A request whose file is still being opened stays queued for a later Update.
            if (!m_AssetBundleLoadingList.ContainsKey(GetAssetFullPath(request.abName)))
            {
                ready.Add(request);
            }
        }
        foreach (UnloadAssetBundleRequest request in ready)
        {
            request.abInfo?.m_AssetBundle.Unload(true);
            m_AssetBundleUnloadingList.Remove(request.abName);
            m_LoadedAssetBundles.Remove(request.abName);
            m_Holders?.Forget(request.abName);
            Log.Info(request.abName + " has been unloaded successfully");
        }
    }
}
