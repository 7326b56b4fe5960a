using ZanClient.Utility;
using Zanvoria.Engine;

namespace ZanClient.Manager;

/// <summary>The leak check: which bundles stay open across a piece of game flow.</summary>
public partial class ResourceManager
{
    private const string SnapshotA = "snapshot_a.txt";
    private const string SnapshotB = "snapshot_b.txt";
    private const string DiffFile = "diff.txt";

    /// <summary>
    /// Writes the open bundle names to the first snapshot, or to the second once the first exists. Developer mode
    /// with the simulated loader opens no bundle, so there the leak check does nothing; developer mode with real
    /// bundles checks them as players' mode does.
    /// </summary>
    public void TakeSnapshot()
    {
        if (mABMgr == null)
        {
            return;
        }
        string first = Util.DataPath + SnapshotA;
        string target = File.Exists(first) ? Util.DataPath + SnapshotB : first;
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllLines(target, mABMgr.LoadedAssetBundles.Keys);
    }

    /// <summary>
    /// Logs and writes to "diff.txt" every bundle open now (second snapshot) that was not open at the first; in
    /// developer mode each is followed by its reference count and who holds it.
    /// </summary>
    public void DiffSnapshot()
    {
        if (mABMgr == null)
        {
            return;
        }
        string first = Util.DataPath + SnapshotA;
        string second = Util.DataPath + SnapshotB;
        if (!File.Exists(second))
        {
            TakeSnapshot();
        }
        if (!File.Exists(second))
        {
            // There was no first snapshot either: the one just taken is the first, nothing to compare yet.
            Log.Warning($"DiffSnapshot: {SnapshotA} was missing and has been taken now; call DiffSnapshot again for the difference");
            return;
        }
        var before = new HashSet<string>(File.ReadAllLines(first).Where(l => l.Length > 0), StringComparer.Ordinal);
        var remain = File.ReadAllLines(second).Where(l => l.Length > 0 && !before.Contains(l)).ToList();
        if (remain.Count == 0)
        {
            return;
        }
        foreach (string name in remain)
        {
            Log.Error("Remain file:>>>" + name);
            if (mABMgr.Holders != null && mABMgr.LoadedAssetBundles.TryGetValue(name, out var info))
            {
                Log.Info("    " + OpenBundleLine.Of(name, info, mABMgr.Holders));
            }
        }
        File.WriteAllLines(Util.DataPath + DiffFile, remain);
    }

    /// <summary>Deletes the two snapshots and the difference.</summary>
    public void ClearSnapshot()
    {
        if (mABMgr == null)
        {
            return;
        }
        foreach (string file in new[] { SnapshotA, SnapshotB, DiffFile })
        {
            string path = Util.DataPath + file;
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
    }

    /// <summary>Every open bundle with its reference count and, in developer mode, who holds it; one line each.</summary>
    public IReadOnlyList<string> DescribeOpenBundles()
    {
        if (mABMgr == null)
        {
            return ["No bundle is open: this developer mode answers asset requests without opening any."];
        }
        if (mABMgr.LoadedAssetBundles.Count == 0)
        {
            return ["No bundle is open."];
        }
        return mABMgr.LoadedAssetBundles.OrderBy(b => b.Key, StringComparer.Ordinal)
            .Select(b => OpenBundleLine.Of(b.Key, b.Value, mABMgr.Holders)).ToList();
    }
}
