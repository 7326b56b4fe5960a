/*
 * Serves asset requests from coroutines. LoadAsset starts OnLoadAsset for a bundle name that has
 * no entry in m_LoadRequests; that routine opens the bundle through OnLoadAssetBundle when needed,
 * loads what each queued request asks for and hands it to Deliver. An entry in
 * m_AssetBundleLoadingList marks a file as being opened. ReopenIfIdle does nothing while either
 * entry exists, so each routine removes its own entry before calling it.
 */
using System.Collections;
using Zanvoria.Engine;
using Zanvoria.Engine.Bundles;

namespace ZanClient.Manager;

public partial class AssetBundleManager
{
    /// <summary>The serving routine of one bundle: opens it if needed, then serves every queued request in order.</summary>
    private IEnumerator OnLoadAsset(string abName, Type assetType)
    {
        AssetBundleInfo? bundleInfo = GetLoadedAssetBundle(abName);
        if (bundleInfo == null)
        {
            yield return mResMgr.StartRoutine(OnLoadAssetBundle(abName, assetType, FirstOwner(abName)));
            bundleInfo = GetLoadedAssetBundle(abName);
            if (bundleInfo == null)
            {
                DropRequests(abName);
                Log.Error("OnLoadAsset--->>>" + abName);
                if (abName == AppConst.ResIndexFile)
                {
                    mResMgr.ReportManifestFailure($"The resource index {GetAssetFullPath(abName)} is missing or damaged; the game cannot start.");
                }
                yield break;
            }
        }
        if (!m_LoadRequests.TryGetValue(abName, out var requests))
        {
            m_LoadRequests.Remove(abName);
            yield break;
        }
        // The count is read each time: requests queued while this routine waits are served here too.
        for (int i = 0; i < requests.Count; i++)
        {
            LoadAssetRequest request = requests[i];
            AssetBundle bundle = bundleInfo.m_AssetBundle;
            EngineObject?[] result;
            // Without names the request gets what the bundle holds of its type; with names,
            // result[j] answers assetNames[j], so length and order match the request.
            if (request.assetNames == null)
            {
                AssetBundleRequest all = bundle.LoadAllAssetsAsync(request.assetType);
                yield return all;
                result = all.allAssets;
            }
            else
            {
                result = new EngineObject?[request.assetNames.Length];
                for (int j = 0; j < request.assetNames.Length; j++)
                {
                    AssetBundleRequest one = bundle.LoadAssetAsync(request.assetNames[j], request.assetType);
                    yield return one;
                    result[j] = one.asset;
                }
            }
            // The entry in m_LoadRequests still exists during the callbacks, so a callback that
            // asks for this bundle again extends the list and this loop serves it. If a callback
            // throws, the routine ends here and the request adds neither a reference nor a holder.
            Deliver(abName, request, result);
            bundleInfo.m_ReferencedCount++;
            m_Holders?.Add(abName, request.owner ?? "");
        }
        m_LoadRequests.Remove(abName);
        ReopenIfIdle(abName);
    }

    private void Deliver(string abName, LoadAssetRequest request, EngineObject?[] result)
    {
        try
        {
            if (request.sharpFunc != null)
            {
                request.sharpFunc(result);
                request.sharpFunc = null;
            }
            if (request.luaFunc != null)
            {
                // The array is wrapped so that the script receives it as one argument: three
                // assets still make one argument.
                request.luaFunc.Call(new object?[] { result });
                request.luaFunc.Dispose();
                request.luaFunc = null;
            }
        }
        catch
        {
            // The failure ends this serving routine; without its entry gone the bundle would take no request again.
            m_LoadRequests.Remove(abName);
            throw;
        }
    }

    /// <summary>
    /// Removing the entry lets the next LoadAsset of this name start a new routine instead of
    /// joining a list nobody serves. Script functions are disposed without being called, and native
    /// callbacks are not run.
    /// </summary>
    private void DropRequests(string abName)
    {
        if (m_LoadRequests.Remove(abName, out var dropped))
        {
            foreach (LoadAssetRequest request in dropped)
            {
                request.luaFunc?.Dispose();
                request.luaFunc = null;
            }
        }
    }

    /// <summary>
    /// Opens one bundle after its dependencies (one at a time), joining an open of the same file in flight.
    /// <paramref name="opener"/> names who the open start's reference belongs to, for the holders kept in developer mode.
    /// </summary>
    private IEnumerator OnLoadAssetBundle(string abName, Type type, string? opener)
    {
        string url = GetAssetFullPath(abName);
        // The value counts the starts made while the file is being opened; a further start only
        // raises it and opens nothing.
        if (m_AssetBundleLoadingList.TryGetValue(url, out int starts))
        {
            m_AssetBundleLoadingList[url] = starts + 1;
            m_Holders?.Add(abName, opener ?? "");
            yield break;
        }
        m_AssetBundleLoadingList.Add(url, 1);
        m_Holders?.Add(abName, opener ?? "");
        Log.Info(url);
        // The open begins before the dependencies are looked at and is waited for only after them,
        // so the file can load meanwhile, yet the bundle is recorded as open last.
        AssetBundleCreateRequest open = AssetBundle.LoadFromFileAsync(url);

        // The index bundle is where the manifest comes from, so no dependencies are looked up for
        // it.
        if (abName != AppConst.ResIndexFile)
        {
            string[] dependencies = GetDependencies(abName);
            if (dependencies.Length > 0)
            {
                m_Dependencies[abName] = dependencies;
                foreach (string dependency in dependencies)
                {
                    if (m_LoadedAssetBundles.TryGetValue(dependency, out var loaded))
                    {
                        loaded.m_ReferencedCount++;
                        m_Holders?.Add(dependency, BundleHolders.DependencyOf(abName));
                    }
                    else if (!m_LoadRequests.ContainsKey(dependency))
                    {
                        // No count is raised here: the start that this call enters in
                        // m_AssetBundleLoadingList becomes the reference held by abName. Waiting
                        // inside the loop opens the dependencies one after another.
                        yield return mResMgr.StartRoutine(OnLoadAssetBundle(dependency, type, BundleHolders.DependencyOf(abName)));
                    }
                }
            }
        }

        yield return open;
        if (open.assetBundle != null)
        {
            // Templates name the bundles they reference by bundle name; the resolver finds open bundles by it.
            open.assetBundle.name = abName;
            // The starts are read only now, so those that joined during the waits count too: one
            // opener and two joiners give 3.
            m_LoadedAssetBundles[abName] = new AssetBundleInfo(open.assetBundle, m_AssetBundleLoadingList[url]);
        }
        else if (!m_LoadedAssetBundles.ContainsKey(abName))
        {
            // A failed open leaves no record, so the holders noted for its starts go as well. An
            // existing record for the name keeps its holders.
            m_Holders?.Forget(abName);
        }
        m_AssetBundleLoadingList.Remove(url);
        // For a bundle opened only as a dependency this is where a waiting rebuild is taken in;
        // one with queued requests waits for the end of OnLoadAsset.
        ReopenIfIdle(abName);
    }

    private string[] GetDependencies(string abName)
    {
        if (m_AssetBundleManifest == null)
        {
            Log.Warning($"Bundle {abName} is opened before the manifest has loaded: its dependencies are not opened");
            return [];
        }
        return m_AssetBundleManifest.GetAllDependencies(abName);
    }
}
