using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace ZanClient.Manager;

/// <summary>
/// Bundles rebuilt while the game runs (developer mode from a repository): an open bundle whose file was written
/// again is opened again in place, keeping its reference count and holders, so the next request for one of its
/// assets gets the new asset; what was loaded from the old file stays usable. A new manifest is read at once.
/// </summary>
public partial class AssetBundleManager
{
    // Rebuilt bundles whose open must wait until no routine is opening or serving them.
    private readonly SortedSet<string> m_StaleBundles = new(StringComparer.Ordinal);

    /// <summary>Takes in bundles whose files were written again or removed; the manifest ("res") first.</summary>
    public void ReloadBundles(IEnumerable<string> bundleNames)
    {
        foreach (string name in bundleNames)
        {
            if (name == AppConst.ResIndexFile || m_LoadedAssetBundles.ContainsKey(name))
            {
                m_StaleBundles.Add(name);
            }
        }
        if (m_StaleBundles.Remove(AppConst.ResIndexFile))
        {
            ReloadManifest();
        }
        foreach (string name in m_StaleBundles.ToArray())
        {
            ReopenIfIdle(name);
        }
    }

    // The serving and opening routines call this when they are through with a bundle.
    private void ReopenIfIdle(string abName)
    {
        if (!m_StaleBundles.Contains(abName) || m_LoadRequests.ContainsKey(abName) || m_AssetBundleLoadingList.ContainsKey(GetAssetFullPath(abName)))
        {
            return;
        }
        m_StaleBundles.Remove(abName);
        if (m_LoadedAssetBundles.TryGetValue(abName, out AssetBundleInfo? info))
        {
            Reopen(abName, info);
        }
    }

    private void Reopen(string abName, AssetBundleInfo info)
    {
        info.m_AssetBundle.Unload(false);
        string path = GetAssetFullPath(abName);
        AssetBundle? fresh = File.Exists(path) ? AssetBundle.LoadFromFile(path) : null;
        if (fresh == null)
        {
            // Removed by the build (or unreadable): what was loaded from it stays, and a later request tries the file again.
            m_LoadedAssetBundles.Remove(abName);
            m_Dependencies.Remove(abName);
            m_Holders?.Forget(abName);
            Log.Warning($"Bundle {abName} is closed: its file was removed or cannot be opened after the rebuild");
            return;
        }
        fresh.name = abName;
        info.m_AssetBundle = fresh;
        TakeNewDependencies(abName);
        Log.Info($"Bundle {abName} opened again after the rebuild");
    }

    // A rebuilt bundle may reference bundles it did not before: they are held (and opened) as at its first open,
    // and the ones it no longer references are let go.
    private void TakeNewDependencies(string abName)
    {
        string[] before = m_Dependencies.GetValueOrDefault(abName) ?? [];
        string[] now = m_AssetBundleManifest?.GetAllDependencies(abName) ?? before;
        foreach (string dependency in now.Except(before, StringComparer.Ordinal))
        {
            if (m_LoadedAssetBundles.TryGetValue(dependency, out AssetBundleInfo? loaded))
            {
                loaded.m_ReferencedCount++;
                m_Holders?.Add(dependency, BundleHolders.DependencyOf(abName));
            }
            else if (!m_LoadRequests.ContainsKey(dependency) && FindManifestFault(dependency) == null)
            {
                mResMgr.StartRoutine(OnLoadAssetBundle(dependency, typeof(EngineObject), BundleHolders.DependencyOf(abName)));
            }
        }
        foreach (string dependency in before.Except(now, StringComparer.Ordinal))
        {
            UnloadAssetBundleInternal(dependency, false, BundleHolders.DependencyOf(abName));
        }
        if (now.Length > 0)
        {
            m_Dependencies[abName] = now;
        }
        else
        {
            m_Dependencies.Remove(abName);
        }
    }

    // The manifest bundle is open for as long as the game runs: opened again, its manifest asset replaces the old one.
    private void ReloadManifest()
    {
        if (!m_LoadedAssetBundles.TryGetValue(AppConst.ResIndexFile, out AssetBundleInfo? info))
        {
            return;
        }
        info.m_AssetBundle.Unload(false);
        AssetBundle? fresh = AssetBundle.LoadFromFile(GetAssetFullPath(AppConst.ResIndexFile));
        if (fresh?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName) is not { } manifest)
        {
            Log.Error($"Bundle {AppConst.ResIndexFile}: the rebuilt manifest cannot be read; bundles keep the dependencies of the old one");
            m_LoadedAssetBundles.Remove(AppConst.ResIndexFile);
            fresh?.Unload(true);
            return;
        }
        fresh.name = AppConst.ResIndexFile;
        info.m_AssetBundle = fresh;
        m_AssetBundleManifest = manifest;
        m_AllManifest = manifest.GetAllAssetBundles();
        m_ManifestFaults.Clear();
        Log.Info("Bundle manifest read again after the rebuild");
    }
}
