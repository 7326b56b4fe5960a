using Zanvoria.Engine;

namespace ZanClient.Manager;

public partial class AssetBundleManager
{
    /// <summary>
    /// The bundle name for <paramref name="abName"/>: lower case with the bundle extension; a name without a
    /// folder is looked up by file name in the manifest's list (first match wins). Null when it matches nothing.
    /// </summary>
    private string? GetRealAssetPath(string abName)
    {
        if (abName == AppConst.ResIndexFile)
        {
            return abName;
        }
        string name = abName.ToLowerInvariant();
        if (!name.EndsWith(AppConst.ExtName, StringComparison.Ordinal))
        {
            name += AppConst.ExtName;
        }
        if (name.Contains('/'))
        {
            return name;
        }
        if (m_AllManifest != null)
        {
            foreach (string entry in m_AllManifest)
            {
                int slash = entry.LastIndexOf('/');
                string fileName = slash < 0 ? entry : entry[(slash + 1)..];
                if (fileName == name)
                {
                    return entry;
                }
            }
        }
        Log.Error("GetRealAssetPath Error:>>" + name);
        return null;
    }

    private string GetAssetFullPath(string path) => m_BaseDownloadingURL + "res/" + path;

    /// <summary>The record of an open bundle; null when it is not open or one of its dependencies is not.</summary>
    private AssetBundleInfo? GetLoadedAssetBundle(string abName)
    {
        if (!m_LoadedAssetBundles.TryGetValue(abName, out var bundle))
        {
            return null;
        }
        if (m_Dependencies.TryGetValue(abName, out var dependencies))
        {
            foreach (string dependency in dependencies)
            {
                if (!m_LoadedAssetBundles.ContainsKey(dependency))
                {
                    return null;
                }
            }
        }
        return bundle;
    }
}
