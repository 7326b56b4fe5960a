using System.Collections;
using Zanvoria.Engine;

namespace ZanClient.Manager;

public partial class AssetBundleManager
{
    // The verdict per bundle name for the manifest now loaded (null: the bundle and its dependencies can be opened).
    private readonly Dictionary<string, string?> m_ManifestFaults = new();

    /// <summary>
    /// What keeps <paramref name="abName"/> from being opened: a name, its own or a dependency's, that leaves the
    /// bundle folder, or a dependency cycle through it. Null when nothing does. The manifest is downloaded content,
    /// so neither may be trusted: a cycle would leave the request waiting for ever, a ".." name would open a file
    /// outside the data folder.
    /// </summary>
    private string? FindManifestFault(string abName)
    {
        if (abName == AppConst.ResIndexFile)
        {
            return null;
        }
        if (m_ManifestFaults.TryGetValue(abName, out string? known))
        {
            return known;
        }
        string? fault = IsInsideBundleFolder(abName)
            ? CheckDependencies(abName, new List<string>(), new HashSet<string>())
            : $"Bundle {abName} is refused: its name leaves the data folder";
        m_ManifestFaults[abName] = fault;
        return fault;
    }

    private string? CheckDependencies(string abName, List<string> path, HashSet<string> checkedNames)
    {
        int at = path.IndexOf(abName);
        if (at >= 0)
        {
            return "Bundle dependency cycle in the manifest: " + string.Join(" -> ", path.Skip(at).Append(abName));
        }
        if (m_AssetBundleManifest == null || !checkedNames.Add(abName))
        {
            return null;
        }
        path.Add(abName);
        foreach (string dependency in m_AssetBundleManifest.GetAllDependencies(abName))
        {
            if (!IsInsideBundleFolder(dependency))
            {
                return $"Bundle {abName} is refused: its dependency {dependency} leaves the data folder";
            }
            string? fault = CheckDependencies(dependency, path, checkedNames);
            if (fault != null)
            {
                return fault;
            }
        }
        path.RemoveAt(path.Count - 1);
        return null;
    }

    private bool IsInsideBundleFolder(string bundleName) => ResPath.Resolve(GetAssetFullPath(""), bundleName) != null;

    /// <summary>Answers a refused request in the next frame, as a served one would be: with nothing at every asset's place.</summary>
    private IEnumerator AnswerRefused(string abName, LoadAssetRequest request)
    {
        yield return null;
        var nothing = new EngineObject?[request.assetNames?.Length ?? 0];
        Deliver(abName, request, nothing);
    }
}
